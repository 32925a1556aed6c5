using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

/// <summary>
/// One run of the app on the headless host: the real catalog and content, the root built by the app's builder
/// in a scene, a recording audio device, recording analytics and scripted advertising. A restart is a new world
/// over the same preferences.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public const string SceneName = SceneNames.BalloonScene;

    private readonly LogCapture log = new();

    // A data folder of its own: worlds built at once by parallel tests must not share the files the app writes there.
    private readonly OwnedFolder data = new("quillora-services-tests-");

    public ServiceWorld(
        MemoryPreferences? prefs = null,
        GameOptions? options = null,
        Action<GameSettings>? catalog = null,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer,
        IAdvertisingService? ads = null,
        IAnalyticsService? analytics = null,
        bool houseAds = false,
        bool start = true)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Catalog = TestContent.Load(Language.FARSI);
        catalog?.Invoke(Catalog);
        Host = data.Owns(new HeadlessHost());
        Runtime.MakeCurrent();
        Audio = new RecordingAudioDevice(Runtime.Time);
        Runtime.Services.Set<IAudioDevice>(Audio);
        Runtime.Services.Set<IDevice>(new FixedPlatformDevice(platform));
        Runtime.Services.Set(analytics ?? Analytics);
        // Without a registered service the app falls back to its house cards.
        if (!houseAds) Runtime.Services.Set(ads ?? Scripted);
        new AppEnvironment
        {
            Catalog = Catalog,
            // Content of its own: a run's content cache is the run's alone, and worlds built at once by parallel tests
            // that shared one corrupted its clip table, after which every world came up without its root.
            Resources = new ContentResources(TestContent.Root),
            Preferences = Prefs,
            Options = options ?? new GameOptions(),
            Paths = new DataPaths(data.Path),
        }.Install(Runtime);
        Runtime.Scenes.Register(SceneName, _ => Root = AppRoot.Build(Runtime)!);
        Runtime.Scenes.Register("OtherScene", _ => { });
        Runtime.Scenes.LoadSceneNow(SceneName);
        Assert.True(Root != null, "the app root was not built:\n" + string.Join("\n", log.Sink.Lines.Select(l => l.Level + " " + l.Message)));
        if (start) Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryPreferences Prefs { get; }

    public GameSettings Catalog { get; }

    public RecordingAudioDevice Audio { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public ScriptedAdvertisingService Scripted { get; } = new();

    /// <summary>The advertising service the manager was given.</summary>
    public IAdvertisingService Ads => Ad.service;

    public Singleton Root { get; private set; } = null!;

    public SoundManager Sound => Root.soundManager;

    public AnalyticsManager Analytic => Root.analyticsManager;

    public AdManager Ad => Root.adManager;

    public CaptureLogSink Log => log.Sink;

    /// <summary>The plays started on one source, in order.</summary>
    public List<PlayRecord> PlaysOn(AudioSource source) => [.. Audio.Plays.Where(p => p.Source == source)];

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>A short silent clip of the given length (1 kHz mono).</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1, 1000);

    private sealed class FixedPlatformDevice(RuntimePlatform platform) : IDevice
    {
        public bool KeepScreenAwake { get; set; }

        public RuntimePlatform Platform => platform;

        public string SystemLanguage => "fa";

        public void Quit() { }

        public bool CanOpenUrl(string url) => false;

        public Task<bool> OpenUrl(string url) => Task.FromResult(false);
    }
}
