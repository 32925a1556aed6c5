using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>Who is playing: switches the running game to another child by rebuilding the per-child services from their folder.</summary>
public static class ProfileChoice
{
    /// <summary>Keeps <paramref name="edition"/> as <paramref name="child"/>'s alphabet; false when it could not be written.</summary>
    public static bool StoreEdition(ChildProfile child, string edition)
    {
        if (child.Edition == edition) return true;
        var before = child.Edition;
        child.Edition = edition;
        if (child.Save()) return true;
        child.Edition = before;
        return false;
    }

    /// <summary>
    /// Makes <paramref name="child"/> the one who plays: the root of the child before goes (their play time and
    /// records are written as it goes), this child's preferences, records and edition are opened, and the main menu
    /// is asked for. False (the game stays as it was) when the child's edition cannot be used.
    /// </summary>
    public static bool SwitchTo(Runtime runtime, ChildProfile child, string scene = GameApp.DefaultScene)
    {
        var env = AppEnvironment.Of(runtime);
        if (env?.Profiles == null)
        {
            Log.Error("ProfileChoice: the app environment is not set up");
            return false;
        }
        env.Profiles.SetCurrent(child);
        // The child already playing (the first start's guess, or a touch on one's own picture): nothing to rebuild.
        if (child.Id == env.Child?.Id && child.Edition != null)
        {
            Log.Info("Profile chosen: " + child.Id + " " + child.Avatar.Key + " (" + env.Edition + ")");
            return runtime.Scenes.LoadScene(scene);
        }
        // A child made before any alphabet was chosen for them starts with the one being played.
        if (child.Edition == null) StoreEdition(child, env.Edition);
        // Saved now: the next environment reads this child's files, and the one before must not write over them later.
        env.Preferences.Save();
        Singleton.Of(runtime)?.gameObject.DestroyImmediate();
        var options = env.Options with { Edition = null, Profile = child.Id, ResetProgress = false, Scene = null };
        var next = GameApp.SetUpEnvironment(runtime, options, keepCurrentLetter: true);
        if (next == null)
        {
            Log.Error("ProfileChoice: " + child + " cannot be opened; staying with " + env.Child);
            if (env.Child != null) env.Profiles.SetCurrent(env.Child);
            env.Install(runtime);
            return runtime.Scenes.LoadScene(scene);
        }
        if (!ReferenceEquals(next.SceneAssets, env.SceneAssets)) env.SceneAssets?.Dispose();
        Log.Info("Profile chosen: " + child.Id + " " + child.Avatar.Key + " (" + next.Edition + ")");
        return runtime.Scenes.LoadScene(scene);
    }
}
