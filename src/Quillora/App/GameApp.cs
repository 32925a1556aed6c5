using Quillora.App.Demo;
using Quillora.Engine;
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
        runtime.Scenes.Register(RuntimeDemoScene.Name, RuntimeDemoScene.Build);
        AutoplayRegistry.Register(RuntimeDemoScene.Name, static () => new RuntimeDemoAutoplayer());
        ArtGalleryScene.Register(runtime, options.Edition ?? "farsi");
        return options.Scene ?? options.Autoplay ?? DefaultScene;
    }
}
