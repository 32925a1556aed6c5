using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Scenes;

/// <summary>A headless runtime with the app environment of one edition, a fresh application root and a captured log.</summary>
internal sealed class SceneTestBed : IDisposable
{
    private readonly LogCapture log = new();
    private readonly OwnedFolder data = new("quillora-scene-tests-");

    public SceneTestBed(Language language = Language.FARSI)
    {
        Runtime = data.Owns(new Runtime());
        Runtime.MakeCurrent();
        Host = new HeadlessHost(1920, 1080, Runtime);
        Catalog = TestContent.Load(language);
        Preferences = new MemoryPreferences();
        new AppEnvironment
        {
            Catalog = Catalog,
            Resources = new ContentResources(TestContent.Root),
            Preferences = Preferences,
            Options = new GameOptions(),
            Paths = new DataPaths(data.Path),
        }.Install(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameSettings Catalog { get; }

    public MemoryPreferences Preferences { get; }

    public CaptureLogSink Log => log.Sink;

    /// <summary>Registers and loads a scene now.</summary>
    public void Load(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadSceneNow(name);
    }

    /// <summary>Loads a scene with the kit and a <see cref="TestSceneView"/>; returns both once the flow is playing.</summary>
    public (ActivityScene Kit, TestSceneView View) LoadKitScene(ActivitySceneOptions? options = null)
    {
        ActivityScene? kit = null;
        TestSceneView? view = null;
        Load("KitTest", _ =>
        {
            kit = ActivitySceneKit.Build(Runtime, options);
            view = kit.AddView<TestSceneView>();
        });
        Assert.True(Host.StepUntil(() => kit!.Flow.HasStarted, 2f), "the flow never started");
        return (kit!, view!);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Taps a UI element at the centre of its rectangle through the pointer.</summary>
    public void TapUI(Component element)
    {
        AwaitButton(Host, element);
        var rt = (RectTransform)element.transform;
        Host.TapCanvas(rt.TransformPoint(rt.rect.Center));
    }

    /// <summary>As a child would, waits to touch a button that has only just appeared until it answers touches.</summary>
    public static void AwaitButton(HeadlessHost host, Component element)
    {
        if (element.GetComponent<Button>() is { } b) host.StepUntil(() => !b.Resting, 5f);
    }

    public int Lines(string message) => Log.Count(message);

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }
}

/// <summary>A scene view whose play is done when the test says so; it records its calls.</summary>
internal sealed class TestSceneView : SceneViewBase
{
    public int resets;
    public int sceneIndex = SceneIndexes.Balloon;
    public Vector3[] points = [new(1f, 1f, 0f)];

    public override void Reset()
    {
        resets++;
        SceneIndex = sceneIndex;
        IsIdle = true;
    }

    public override Vector3[] GetHelpingHandWaypoints() => points;

    public void Complete() => sceneState.OnPlayDone();
}
