using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Tests.Core;

namespace Quillora.Tests.Menus;

/// <summary>
/// The whole app on a headless host, started the way the executable starts it, with a throw-away data folder
/// and a captured log. Touches go through the real pointer path.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly OwnedFolder? ownData;
    private readonly string dataDir;
    private readonly LogCapture log = new();

    /// <param name="data">A folder the test keeps across runs; by default the world has one of its own.</param>
    public MenuWorld(string edition = "farsi", Action<GameSettings>? authorCatalog = null, OwnedFolder? data = null, bool standInTracing = true)
    {
        if (data == null) data = ownData = new OwnedFolder("quillora-menus-");
        dataDir = data.Path;
        Runtime = data.Owns(new Runtime());
        Host = new HeadlessHost(1920, 1080, Runtime);
        First = GameApp.Configure(Runtime, new GameOptions { Edition = edition, DataDir = dataDir });
        Env = AppEnvironment.Of(Runtime) ?? throw new InvalidOperationException("no app environment");
        authorCatalog?.Invoke(Env.Catalog);
        if (standInTracing && !Runtime.Scenes.IsRegistered(SceneNames.LetterTracingScene))
            Runtime.Scenes.Register(SceneNames.LetterTracingScene, _ => BuildStandInTracing(Runtime));
        Runtime.Scenes.LoadSceneNow(First);
        Settle();
    }

    public string DataDir => dataDir;

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public AppEnvironment Env { get; }

    public GameSettings Catalog => Env.Catalog;

    public string First { get; }

    public CaptureLogSink Log => log.Sink;

    public Scene Active => Runtime.Scenes.Active;

    public string ActiveName => Active.name;

    public SceneScroller Scroller => Active.FindFirst<SceneScroller>() ?? throw new InvalidOperationException("no scroller in " + ActiveName);

    /// <summary>Lets a transition run to its end: the overlay closes, the scene loads and the overlay opens.</summary>
    public void Settle() => Host.StepSeconds(1.5f);

    public CabinView Cabin(int index) => Active.FindAll<CabinView>().Single(c => c.index == index);

    /// <summary>Taps the middle of a world touch area, following it if it moves between press and lift.</summary>
    public void TapCollider(Collider2D area)
    {
        Host.PressWorld(area.bounds.Center);
        Host.Step();
        Host.LiftWorld(area.bounds.Center);
        Host.Step();
    }

    public void TapCabin(int index) => TapCollider(Cabin(index).GetComponent<Collider2D>()!);

    public void TapUI(Component target)
    {
        Quillora.Tests.Scenes.SceneTestBed.AwaitButton(Host, target);
        Host.TapCanvas(NavigationButtons.CanvasCentre(target));
    }

    public void PressBack()
    {
        Runtime.Input.QueueBack();
        Host.Step();
    }

    /// <summary>The letter buttons that are on screen, in the order their letters stand in the alphabet.</summary>
    public List<LetterSelectionView> VisibleLetters() =>
        [.. Active.FindAll<LetterSelectionView>().OrderBy(v => v.index)];

    /// <summary>A minimal tracing scene until the real one exists: the root and a home button.</summary>
    private static void BuildStandInTracing(Runtime rt)
    {
        AppRoot.Build(rt);
        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        NavigationButtons.AddHome(canvas.transform);
    }

    public void Dispose()
    {
        log.Dispose();
        // A folder the test lent is ended by the test, after this run's work: the run lets its lane go now.
        if (ownData != null) ownData.Dispose();
        else Runtime.Background.Close(TimeSpan.FromSeconds(30));
    }

    public static Vector2 WorldCentre(Collider2D c) => c.bounds.Center;
}
