/*
 * Pairs a scene builder with an autoplayer factory under the same scene name for each recognition
 * game; only delegates are handed over, so this code itself builds no scene or player.
 */
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>Registers the recognition games and their autoplayers.</summary>
public static class RecognitionScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(BalloonScene.Name, _ => BalloonScene.Build(runtime));
        AutoplayRegistry.Of(runtime).Register(BalloonScene.Name, static () => new BalloonSceneAutoplayer());
        runtime.Scenes.Register(LineupScene.Name, _ => LineupScene.Build(runtime));
        AutoplayRegistry.Of(runtime).Register(LineupScene.Name, static () => new LineupSceneAutoplayer());
    }
}
