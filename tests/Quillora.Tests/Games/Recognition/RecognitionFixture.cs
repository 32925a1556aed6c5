using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Recognition;

/// <summary>The app on a headless host with a recording audio device, for opening the recognition scenes of one edition.</summary>
internal sealed class RecognitionFixture : IDisposable
{
    private readonly OwnedFolder dataDir = new("quillora-recognition-");
    private readonly LogCapture log = new();

    public RecognitionFixture(string edition)
    {
        Host = dataDir.Owns(new HeadlessHost());
        Host.Runtime.MakeCurrent();
        Audio = new RecordingAudioDevice(Host.Runtime.Time);
        Host.Runtime.Services.Set<IAudioDevice>(Audio);
        Assert.NotNull(GameApp.SetUpEnvironment(Host.Runtime, new GameOptions { Edition = edition, DataDir = dataDir.Path }));
        RecognitionScenes.Register(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public RecordingAudioDevice Audio { get; }

    public CaptureLogSink Log => log.Sink;

    public GameSettings Catalog => Singleton.Of(Host.Runtime)!.gameSettings;

    public SceneState Flow => Host.Runtime.Scenes.Active.FindFirst<SceneState>()!;

    /// <summary>Loads the scene; <paramref name="configure"/> may change the view before its start step.</summary>
    public T Open<T>(string scene, Action<T>? configure = null) where T : RegonitionSceneViewBase
    {
        Host.Runtime.Scenes.LoadSceneNow(scene);
        var view = Host.Runtime.Scenes.Active.FindFirst<T>()!;
        configure?.Invoke(view);
        Assert.True(Host.StepUntil(() => Log.Contains("OnPlayStartAnimationDone"), 5f), "the play-start animation never ended");
        return view;
    }

    /// <summary>Presses on the balloon where it is now, and lifts a frame later.</summary>
    public void Tap(BalloonTouchView balloon)
    {
        var at = balloon.transform.position;
        Host.PressWorld(at);
        Host.Step();
        Host.LiftWorld(at);
        Host.Step();
    }

    /// <summary>How often the clip of this name started since the last <see cref="RecordingAudioDevice.Clear"/>.</summary>
    public int Effects(string clipName) => Audio.Plays.Count(p => p.Clip.name == clipName);

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }
}
