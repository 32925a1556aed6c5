using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.Core;

namespace Quillora.Tests.App;

/// <summary>
/// A headless run of the app over one edition's real catalog and in-memory stores. Scenes registered through
/// <see cref="Scene"/> carry the application root, as every scene of the game does.
/// </summary>
internal sealed class AppFixture : IDisposable
{
    public AppFixture(Language language = Language.FARSI)
    {
        Log = new LogCapture();
        Runtime = new Runtime();
        Runtime.MakeCurrent();
        Host = new HeadlessHost(1920, 1080, Runtime);
        data.Owns(Runtime);
        Prefs = new MemoryPreferences();
        Assert.True(GameSettings.TryLoadFile(TestContent.Root, ContentPaths.CatalogPath(language), out var catalog, out var problems, Prefs.SetInt),
            string.Join("\n", problems));
        Catalog = catalog!;

        Env = new AppEnvironment
        {
            Catalog = Catalog,
            Resources = new ContentResources(TestContent.Root),
            Preferences = Prefs,
            Options = new GameOptions(),
            Paths = new DataPaths(DataDir),
        };
        Env.Install(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public GameSettings Catalog { get; }

    public AppEnvironment Env { get; }

    public LogCapture Log { get; }

    private readonly OwnedFolder data = new();

    public string DataDir => data.Path;

    public Singleton Root => Singleton.Of(Runtime) ?? throw new InvalidOperationException("no application root");

    public SceneTransitionManager Transitions => Root.sceneTransitionManager;

    public CaptureLogSink Lines => Log.Sink;

    /// <summary>Registers a scene that builds the root first, then <paramref name="build"/>.</summary>
    public AppFixture Scene(string name, Action<Runtime>? build = null)
    {
        Runtime.Scenes.Register(name, _ =>
        {
            AppRoot.Build(Runtime);
            build?.Invoke(Runtime);
        });
        return this;
    }

    /// <summary>Loads the scene at once and steps until the overlay's first opening has signalled it ready.</summary>
    public void Start(string scene)
    {
        Runtime.Scenes.LoadSceneNow(scene);
        Assert.True(Host.StepUntil(() => Lines.Contains("Scene transition done"), 3f), "the first scene never became ready");
    }

    /// <summary>A big button in the middle of the canvas.</summary>
    public static Button CentreButton(Runtime rt, Action onClick)
    {
        var go = new GameObject(rt, "CentreButton", null, true);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var img = go.AddComponent(new Image());
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick += onClick;
        return b;
    }

    public void Dispose()
    {
        Log.Dispose();
        data.Dispose();
    }
}
