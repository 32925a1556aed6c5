using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Services;

namespace Quillora.Tests.Scenes;

/// <summary>
/// The scene test bed for the round games, with a recording audio device and advertising switched on over a
/// scripted service, so the continue offer can be answered by the test.
/// </summary>
internal sealed class RoundGameWorld : IDisposable
{
    private readonly SceneTestBed bed;

    public RoundGameWorld(Language language = Language.FARSI, bool calm = false, bool adsReady = true)
    {
        bed = new SceneTestBed(language);
        Catalog.monetizationMode = MonetizationMode.ADS;
        if (calm) Preferences.SetInt(RoundGameCalm.PreferenceKey, 1);
        Audio = new RecordingAudioDevice(Runtime.Time);
        Runtime.Services.Set<IAudioDevice>(Audio);
        Ads.RewardedReady = adsReady;
        Ads.InterstitialReady = adsReady;
        Runtime.Services.Set<IAdvertisingService>(Ads);
    }

    public Runtime Runtime => bed.Runtime;

    public HeadlessHost Host => bed.Host;

    public GameSettings Catalog => bed.Catalog;

    public MemoryPreferences Preferences => bed.Preferences;

    public RecordingAudioDevice Audio { get; }

    public ScriptedAdvertisingService Ads { get; } = new();

    public CaptureLogSink Log => bed.Log;

    public SceneState Flow => Runtime.Scenes.Active.FindFirst<SceneState>()!;

    /// <summary>Builds a scene with <paramref name="build"/> and steps until its flow is playing.</summary>
    public T Load<T>(string name, Func<Runtime, T> build) where T : RoundBasedSceneView
    {
        T? view = null;
        bed.Load(name, _ => view = build(Runtime));
        Assert.True(Host.StepUntil(() => Flow.HasStarted, 3f), "the flow never started");
        return view!;
    }

    /// <summary>Steps until the game reaches <paramref name="state"/>.</summary>
    public void StepUntil(RoundBasedSceneView view, RoundBasedSceneView.GameState state, float seconds = 120f) =>
        Assert.True(Host.StepUntil(() => view.gameState == state, seconds), "never reached " + state + "; stuck in " + view.gameState);

    public void TapUI(Component element) => bed.TapUI(element);

    /// <summary>How often an effect clip of this name was played.</summary>
    public int Played(string clip) => Audio.Plays.Count(p => Path.GetFileNameWithoutExtension(p.Clip.name) == clip);

    public void Dispose() => bed.Dispose();
}

/// <summary>A round whose increment and doneness the test decides; it counts what the frame asked of it.</summary>
internal sealed class ScriptedRound(int increment) : IRoundBasedRound
{
    public int increment = increment;
    public bool done = true;
    public int enables;
    public int incrementsAsked;
    public float ticked;

    public override void Reset() { }

    public override void Tick(float delta) => ticked += delta;

    public override bool IsDone => done;

    public override int GetNextRoundIncrement()
    {
        incrementsAsked++;
        return increment;
    }

    public override void Enable() => enables++;

    public override void Disable() { }
}

/// <summary>A round game with scripted rounds on the real kit (HUD, dialogs, view animation).</summary>
internal sealed class ScriptedRoundView : RoundBasedSceneView
{
    public ScriptedRound[] rounds = [];
    public bool offerContinue = true;

    public override string GameSceneName => "ScriptedRounds";

    public override IRoundBasedRound[] GameRounds => rounds;

    public override bool ShouldDisplayContinueDialog() => offerContinue;

    public override Vector3[] GetHelpingHandWaypoints() => [];

    public override void Reset()
    {
        base.Reset();
        SceneIndex = SceneIndexes.Whack;
        IsIdle = false;
    }

    public static ScriptedRoundView Build(Runtime rt, float playing, float warmup, params int[] increments)
    {
        var view = RoundGameKit.Build<ScriptedRoundView>(rt, SceneTheme.Meadow, true, out _);
        view.playingTime = playing;
        view.warmupTime = warmup;
        view.iconName = nameof(GameSettings.PoppingGameIcon);
        view.rounds = [.. increments.Select(i => new ScriptedRound(i))];
        return view;
    }
}
