using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

/// <summary>
/// A real word-game scene of one edition on the headless host, with recorded sound, waiting until play has
/// started; and a child's hand that presses, drags and lifts through the pointer.
/// </summary>
internal sealed class WordTable : IDisposable
{
    public readonly SceneTestBed Bed;
    public readonly RecordingAudioDevice Audio;

    public WordTable(Language language, string scene, Action<Runtime> build)
    {
        Bed = new SceneTestBed(language);
        Audio = new RecordingAudioDevice(Bed.Runtime.Time);
        Bed.Runtime.Services.Set<IAudioDevice>(Audio);
        Bed.Load(scene, _ => build(Bed.Runtime));
        Assert.True(Host.StepUntil(() => Bed.Runtime.Scenes.Active.FindFirst<SceneViewBase>()?.state == SceneViewBase.State.PLAYING, 4f),
            "play never started");
    }

    public HeadlessHost Host => Bed.Host;

    public Runtime Runtime => Bed.Runtime;

    public T Find<T>() where T : class => Runtime.Scenes.Active.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public Singleton Root => Singleton.Of(Runtime) ?? throw new InvalidOperationException("no application root");

    /// <summary>How often the clip has been started so far.</summary>
    public int Played(AudioClip? clip) => clip == null ? 0 : Audio.Plays.Count(p => p.Clip == clip);

    public int MatchSounds => Played(Root.soundManager.cardMatchSoundSuccess);

    public void Drag(Vector2 from, Vector2 to, bool lift = true) => Host.DragWorld(from, to, 10, lift);

    public void Tap(Vector2 at)
    {
        Host.PressWorld(at);
        Host.Step(3);
        Host.LiftWorld(at);
        Host.Step(2);
    }

    public void Steps(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Asserts two world points lie within a thousandth of a unit.</summary>
    public static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    public void Dispose() => Bed.Dispose();
}
