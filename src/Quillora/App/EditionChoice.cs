using System.Text.Json;
using System.Text.Json.Nodes;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.App;

/// <summary>
/// The family's choice of edition: stored as <c>"edition"</c> in settings.json in the config folder (the file's
/// other keys are kept), and applied to a running game by loading that edition's catalog and opening its menu.
/// </summary>
public static class EditionChoice
{
    /// <summary>Writes <paramref name="edition"/> into settings.json; false (with a warning) when it cannot be written.</summary>
    public static bool Store(string configDir, string edition)
    {
        if (Array.IndexOf(GameOptions.Editions, edition) < 0)
        {
            Log.Error("EditionChoice: unknown edition '" + edition + "'");
            return false;
        }
        var file = Path.Combine(configDir, GameApp.SettingsFileName);
        var settings = ReadObject(file) ?? [];
        settings["edition"] = edition;
        return AtomicFile.WriteText(file, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    // The settings other parts keep in the file survive a change of edition; a damaged file is started afresh.
    private static JsonObject? ReadObject(string file)
    {
        if (!File.Exists(file) || !OwnFile.CanRead(file)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(GameApp.SettingsFileName + " could not be read (" + e.Message + "); writing it anew");
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="edition"/> and switches the running game to it: the application root of the old
    /// edition goes, the new edition's catalog is loaded and its main menu is asked for (it opens at the end of
    /// the frame). False (with an error line) when the new catalog cannot be used; the game stays as it was.
    /// </summary>
    public static bool SwitchTo(Runtime runtime, string edition)
    {
        var env = AppEnvironment.Of(runtime);
        if (env == null)
        {
            Log.Error("EditionChoice: the app environment is not set up");
            return false;
        }
        if (!env.KeepsNothing) Store(env.Paths.ConfigDir, edition);
        // The child who chose keeps this edition; a brother or sister keeps their own.
        var forChild = env.Child != null && !env.KeepsNothing && Profiles.ProfileChoice.StoreEdition(env.Child, edition);
        var options = env.Options with { Edition = forChild ? null : edition, Profile = env.Child?.Id, ResetProgress = false, Scene = null };
        var next = GameApp.SetUpEnvironment(runtime, options);
        if (next == null)
        {
            Log.Error("EditionChoice: the " + edition + " edition cannot be used; staying with " + env.Edition);
            env.Install(runtime);
            return false;
        }
        env.SceneAssets?.Dispose();
        // The root carries the old catalog and its managers; the menu builds a new one from the new environment.
        Singleton.Of(runtime)?.gameObject.DestroyImmediate();
        Log.Info("Edition chosen: " + edition);
        return runtime.Scenes.LoadScene(GameApp.DefaultScene);
    }
}
