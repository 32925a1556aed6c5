using System.Text.Json;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.App;

/// <summary>Wires the game into a runtime: seeds the generators, loads the edition, registers the scenes and picks the first one.</summary>
public static class GameApp
{
    /// <summary>The scene shown when none is asked for: the main menu.</summary>
    public const string DefaultScene = SceneNames.MainScene;

    /// <summary>The file in the config folder that names the edition to start with.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>Registers every scene and autoplayer; returns the name of the scene to load first.</summary>
    /// <remarks>When the catalog cannot be used the first scene is the content error screen, whatever was asked for.</remarks>
    /// <remarks>
    /// A scene or autoplay target that no one registered is returned at once, before any file is opened or
    /// written, so the host can refuse it without touching the player's data.
    /// </remarks>
    /// <param name="contentRoot">The content folder; found next to the program when null.</param>
    /// <param name="moreScenes">registers the host's own scenes (the developer scenes) beside the game's</param>
    public static string Configure(Runtime runtime, GameOptions options, string? contentRoot = null, Action<Runtime>? moreScenes = null) =>
        RegisterScenes(runtime, options, moreScenes) ?? ChooseFirstScene(runtime, options, contentRoot);

    /// <summary>
    /// The first half of <see cref="Configure"/>: seeds the generators and registers every scene and autoplayer.
    /// Returns the scene or autoplay target asked for when no one registered it, else null. Cheap and touches no
    /// file, so a host can refuse a wrong name before it opens a window.
    /// </summary>
    public static string? RegisterScenes(Runtime runtime, GameOptions options, Action<Runtime>? moreScenes = null)
    {
        if (options.Seed is int seed) runtime.Reseed(seed);
        runtime.MakeCurrent();
        Games.Tracing.LetterTracingScene.Register(runtime);
        Games.Recognition.RecognitionScenes.Register(runtime);
        Games.Recognition.PairGames.Register(runtime);
        Games.Recognition.DrawingScene.Register(runtime);
        Games.Words.SpellingScene.Register(runtime);
        MenuScenes.Register(runtime);
        Services.ParentArea.Register(runtime);
        Voices.ParentVoicesAutoplayer.Register(runtime);
        Games.Rounds.DuckBallScene.Register(runtime);
        Games.Words.SpellingScene.Register(runtime);
        Games.Words.WordToPicAndOrderingScenes.Register(runtime);
        Games.Rounds.RoundScenes.Register(runtime);
        Menus.Editions.EditionPickerScene.Register(runtime);
        Profiles.ProfilePickerScene.Register(runtime);
        moreScenes?.Invoke(runtime);
        // A scene that cannot be set up takes the child home instead of leaving a broken screen.
        runtime.Scenes.FallbackScene = DefaultScene;
        var asked = options.Scene ?? options.Autoplay;
        return asked != null && !runtime.Scenes.IsRegistered(asked) && !AutoplayRegistry.Of(runtime).Has(asked) ? asked : null;
    }

    /// <summary>
    /// The names <c>--scene</c> and <c>--autoplay</c> take, for <c>--help</c>: the children's scenes in the order they
    /// are met, the parents' and checking scenes the host registers, and the targets only autoplay plays.
    /// </summary>
    public static string SceneList(Action<Runtime>? moreScenes = null)
    {
        var runtime = new Runtime();
        RegisterScenes(runtime, new GameOptions(), moreScenes);
        var children = SceneNames.All.Where(runtime.Scenes.IsRegistered).Append(Menus.Editions.EditionPickerScene.Name).ToList();
        var others = runtime.Scenes.RegisteredNames.Where(n => !children.Contains(n)).Order(StringComparer.Ordinal).ToList();
        var autoplayOnly = AutoplayRegistry.Of(runtime).Scenes.Where(n => !runtime.Scenes.IsRegistered(n)).Order(StringComparer.Ordinal).ToList();
        var lines = new List<string> { "scenes (for --scene NAME and --autoplay NAME):" };
        Wrap(lines, "for children: ", children);
        Wrap(lines, "for parents and for checking the game: ", others);
        if (autoplayOnly.Count > 0) Wrap(lines, "for --autoplay only: ", autoplayOnly);
        return string.Join('\n', lines);
    }

    private static void Wrap(List<string> lines, string head, List<string> names)
    {
        var line = "  " + head;
        for (var i = 0; i < names.Count; i++)
        {
            var word = names[i] + (i < names.Count - 1 ? "," : "");
            if (line.Length + word.Length + 1 > 100 && line.Trim().Length > 0)
            {
                lines.Add(line.TrimEnd());
                line = "    ";
            }
            line += (line.EndsWith(' ') ? "" : " ") + word;
        }
        lines.Add(line.TrimEnd());
    }

    /// <summary>
    /// The second half of <see cref="Configure"/>: opens the stores and loads the edition (the slow part, which may
    /// run on a worker while the window is made, as long as nothing else uses the runtime meanwhile); returns the
    /// scene to load first.
    /// </summary>
    public static string ChooseFirstScene(Runtime runtime, GameOptions options, string? contentRoot = null)
    {
        var failure = new StartFailure();
        var env = SetUpEnvironment(runtime, options, failure, contentRoot);

        if (env == null)
        {
            ContentErrorScene.Register(runtime, failure.File, failure.Problems, new DataPaths(options.DataDir).LogFile);
            return ContentErrorScene.Name;
        }
        // A family's first window opens on the edition picker; tests, autoplay and named scenes keep the default.
        if (options.Scene == null && options.Autoplay == null && !options.RunsHeadless && !env.EditionChosen) return Menus.Editions.EditionPickerScene.Name;
        // With two or more children the game asks who is playing, unless the command line named the child.
        if (options.Scene == null && options.Autoplay == null && options.Profile == null && env.Profiles?.Children.Count > 1) return Profiles.ProfilePickerScene.Name;
        return options.Scene ?? options.Autoplay ?? DefaultScene;
    }

    /// <summary>
    /// Finds the content, opens the stores and loads the edition's catalog; registers the result as the
    /// <see cref="AppEnvironment"/> service. Returns null (every problem logged) when the catalog is unusable.
    /// </summary>
    /// <param name="keepCurrentLetter">a child taking their turn carries on at their own letter, which a start sets back to the first</param>
    public static AppEnvironment? SetUpEnvironment(Runtime runtime, GameOptions options, StartFailure? failure = null, string? contentRoot = null, bool keepCurrentLetter = false)
    {
        failure ??= new StartFailure();
        var paths = new DataPaths(options.DataDir);
        // Each child keeps their own preferences, records and edition in a folder of their own.
        var profiles = Profiles.ProfileStore.Open(paths, keepsNothing: options.UnwritableData != null);
        var child = profiles.Current;
        if (options.Profile is int wanted)
        {
            child = profiles.Find(wanted) ?? child;
            if (child?.Id != wanted) Log.Warning("--profile " + wanted + ": there is no such profile; playing as " + child);
        }
        var stored = options.Edition == null && child?.Edition == null ? EditionFromSettingsFile(paths.ConfigDir) : null;
        var edition = options.Edition ?? child?.Edition ?? stored ?? "farsi";
        var language = LanguageOf(edition);
        failure.Edition = edition;
        failure.File = ContentPaths.CatalogPath(language);

        contentRoot ??= ContentResources.LocateContentRoot();
        if (contentRoot == null)
        {
            failure.File = "content/";
            failure.Problems = ["No content folder was found next to the game."];
            Log.Error("No content folder found next to the game");
            return null;
        }
        var keepsNothing = options.UnwritableData != null;
        if (options.ResetProgress && !keepsNothing)
        {
            if (child != null) Profiles.ProfileStore.Reset(child);
            else paths.ResetProgress();
        }
        var prefs = child?.OpenPreferences() ?? paths.OpenPreferences();
        prefs.KeepsNothing = keepsNothing;
        if (!GameSettings.TryLoadFile(contentRoot, failure.File, out var catalog, out var problems, keepCurrentLetter ? null : prefs.SetInt) || catalog == null)
        {
            // The loader has logged each problem with its path.
            Log.Error("The catalog " + failure.File + " cannot be used; showing the content error screen");
            failure.Problems = problems;
            return null;
        }
        // Pictures and fonts load through the run's content; the parent's override folder comes first.
        var resources = new ContentResources(contentRoot, paths.OverridesDir);
        runtime.Services.Set(new PictureRasterStore(paths.PictureCacheDir, paths.CacheDir) { KeepsNothing = keepsNothing, Shipped = Path.Combine(contentRoot, ContentPaths.RenderedPictures) });
        var env = new AppEnvironment
        {
            Catalog = catalog,
            Resources = resources,
            SceneAssets = new SceneAssetCache(runtime, resources),
            Preferences = prefs,
            Options = options,
            Paths = paths,
            Profiles = profiles,
            Child = child,
            EditionChosen = options.Edition != null || child?.Edition != null || stored != null,
        };
        return env.Install(runtime);
    }

    /// <summary>The edition named by settings.json in <paramref name="configDir"/>; null when absent or unreadable (a warning).</summary>
    public static string? EditionFromSettingsFile(string configDir)
    {
        var file = Path.Combine(configDir, SettingsFileName);
        if (!File.Exists(file)) return null;
        if (!OwnFile.CanRead(file))
        {
            Log.Warning(SettingsFileName + " is not a plain file; using the default edition");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("edition", out var e) && e.ValueKind == JsonValueKind.String)
            {
                var v = e.GetString()!.Trim().ToLowerInvariant();
                if (Array.IndexOf(GameOptions.Editions, v) >= 0) return v;
                Log.Warning(SettingsFileName + ": unknown edition '" + v + "'; using the default");
                return null;
            }
            Log.Warning(SettingsFileName + ": no \"edition\" text; using the default");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(SettingsFileName + " could not be read (" + ex.Message + "); using the default edition");
        }
        return null;
    }

    public static Language LanguageOf(string edition) => edition switch
    {
        "arabic" => Language.ARABIC,
        "english" => Language.ENGLISH,
        _ => Language.FARSI,
    };

    /// <summary>What went wrong at start-up, for the error screen.</summary>
    public sealed class StartFailure
    {
        public string Edition { get; set; } = "farsi";

        public string File { get; set; } = "";

        public IReadOnlyList<string> Problems { get; set; } = [];
    }
}
