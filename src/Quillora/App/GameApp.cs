using Quillora.App.Demo;
using Quillora.Engine;
using Quillora.Core;
using Quillora.Gallery;

namespace Quillora.App;

/// <summary>Wires the game into a runtime: seeds the generators, registers the scenes and picks the first one.</summary>
public static class GameApp
{
    /// <summary>The scene shown when none is asked for (until the main menu exists).</summary>
    public const string DefaultScene = RuntimeDemoScene.Name;

    /// <summary>Registers every scene and autoplayer; returns the name of the scene to load first.</summary>
    public static string Configure(Runtime runtime, GameOptions options)
    {
        if (options.Seed is int seed) GameRandom.Reseed(seed);
        runtime.MakeCurrent();
        SetUpEnvironment(runtime, options);
        runtime.Scenes.Register(RuntimeDemoScene.Name, RuntimeDemoScene.Build);
        AutoplayRegistry.Register(RuntimeDemoScene.Name, static () => new RuntimeDemoAutoplayer());
        ArtGalleryScene.Register(runtime, options.Edition ?? "farsi");
        SoundGalleryScene.Register(runtime, () => AppEnvironment.Of(runtime)?.Resources);
        Games.Tracing.TracingCalibrationScene.Register(runtime, options.Edition ?? "farsi");
        Games.Tracing.LetterTracingScene.Register(runtime);
        return options.Scene ?? options.Autoplay ?? DefaultScene;
    }

    /// <summary>Loads the edition's catalog and opens the stores; returns null (with error lines) when the catalog is unusable.</summary>
    public static AppEnvironment? SetUpEnvironment(Runtime runtime, GameOptions options)
    {
        var contentRoot = ContentResources.LocateContentRoot();
        if (contentRoot == null)
        {
            Log.Error("No content folder found next to the game");
            return null;
        }
        var paths = new DataPaths(options.DataDir);
        if (options.ResetProgress) paths.ResetProgress();
        var prefs = paths.OpenPreferences();
        var language = (options.Edition ?? "farsi") switch
        {
            "arabic" => Language.ARABIC,
            "english" => Language.ENGLISH,
            _ => Language.FARSI,
        };
        if (!GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(language), out var catalog, out var problems, prefs.SetInt) || catalog == null)
        {
            foreach (var p in problems) Log.Error(p);
            return null;
        }
        GameSettings.Preferences = prefs;
        ContentRoot.Path = contentRoot;
        ContentRoot.OverridesDir = paths.OverridesDir;
        var env = new AppEnvironment
        {
            Catalog = catalog,
            Resources = new ContentResources(contentRoot, paths.OverridesDir),
            Preferences = prefs,
            Options = options,
            Paths = paths,
        };
        runtime.Services.Set(env);
        return env;
    }
}
