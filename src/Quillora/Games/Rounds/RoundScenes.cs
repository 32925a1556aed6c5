/*
 * Ties each round game's scene name to a scene builder and an autoplayer factory, using the same
 * name as key for both.
 */
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>Registers the timed round games and their autoplayers.</summary>
public static class RoundScenes
{
    public static void Register(Runtime runtime)
    {
        // The builder ignores its argument and builds on the captured runtime.
        runtime.Scenes.Register(NinjaScene.Name, _ => NinjaScene.Build(runtime));
        runtime.Scenes.Register(WhackScene.Name, _ => WhackScene.Build(runtime));
        runtime.Scenes.Register(PoppingScene.Name, _ => PoppingScene.Build(runtime));
        // Each call makes a new autoplayer, since one keeps its own cycle count and stroke state.
        AutoplayRegistry.Of(runtime).Register(NinjaScene.Name, static () => new NinjaAutoplayer());
        AutoplayRegistry.Of(runtime).Register(WhackScene.Name, static () => new WhackAutoplayer());
        AutoplayRegistry.Of(runtime).Register(PoppingScene.Name, static () => new PoppingAutoplayer());
    }
}
