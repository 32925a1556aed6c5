using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;

namespace Quillora.Tests.Games.Recognition;

/// <summary>The recognition games' app fixture with matching and memory registered, and helpers to play them through the pointer.</summary>
internal sealed class PairGameFixture : IDisposable
{
    private readonly RecognitionFixture app;

    public PairGameFixture(string edition = "farsi")
    {
        app = new RecognitionFixture(edition);
        // Deals that repeat from run to run.
        Host.Runtime.Reseed(7);
        PairGames.Register(Host.Runtime);
    }

    public HeadlessHost Host => app.Host;

    public RecordingAudioDevice Audio => app.Audio;

    public CaptureLogSink Log => app.Log;

    public Singleton Root => Singleton.Of(Host.Runtime)!;

    public GameSettings Catalog => Quillora.App.AppEnvironment.Of(Host.Runtime)!.Catalog;

    public SceneState Flow => app.Flow;

    public SceneHelpingHand Hand => Flow.helpingHand!;

    /// <summary>Loads the scene and steps until its first play has started.</summary>
    public T Open<T>(string scene) where T : Component
    {
        Host.Runtime.Scenes.LoadSceneNow(scene);
        Assert.True(Host.StepUntil(() => Log.Contains("OnPlayingStart"), 5f), "play never started");
        // Let the play-start pop settle so everything stands where it will be touched.
        Host.StepSeconds(0.5f);
        return Host.Runtime.Scenes.Active.FindFirst<T>()!;
    }

    public void Tap(Vector2 world)
    {
        Host.PressWorld(world);
        Host.Step();
        Host.LiftWorld(world);
        Host.Step();
    }

    /// <summary>Presses at one point, drags to the other a few frames, holds there and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Host.PressWorld(from);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.MoveWorld(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
        Host.Step(2);
        Host.LiftWorld(to);
        Host.Step();
    }

    /// <summary>Presses the next button of the celebration and steps until the next game plays.</summary>
    public void Next()
    {
        var next = (RectTransform)Host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!.nextButton!.transform;
        var plays = Log.Count("OnPlayingStart");
        Host.TapCanvas(next.TransformPoint(next.rect.Center));
        Assert.True(Host.StepUntil(() => Log.Count("OnPlayingStart") > plays, 5f), "the next game never started");
        Host.StepSeconds(0.5f);
    }

    public int Plays(AudioClip? clip) => clip == null ? 0 : Audio.Plays.Count(p => p.Clip == clip);

    public void Dispose() => app.Dispose();
}
