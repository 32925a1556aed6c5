using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// The whole journey of a child, through the real pointer: from the main menu a cabin and a letter, then every
/// activity of the navigation chain once, in the order the next-activity exits give (each played by its own
/// autoplayer for one letter), and home. The journey is complete when the menu is back and every scene of the
/// chain was played; a scene of the chain left out is an error line.
/// </summary>
public sealed class JourneyAutoplayer : IAutoplayer, IAutoplayTarget
{
    public const string Name = "Journey";

    private readonly List<string> chain = [];
    private readonly List<string> played = [];
    private Scene? scene;
    private bool leftMenu;
    private bool tapping;
    private Vector2 tapScreen;
    private IAutoplayer? activity;
    private int activityStart;

    public string StartScene => MainScene.Name;

    public int Completed { get; private set; }

    /// <summary>The activities of the chain, in order, as the catalog gives them when the journey begins.</summary>
    public IReadOnlyList<string> Chain => chain;

    public IReadOnlyList<string> Played => played;

    public void Begin(AutoplayContext context)
    {
        scene = context.Runtime.Scenes.Active;
        chain.Clear();
        var catalog = context.Runtime.Services.Require<GameSettings>();
        if (catalog == null) return;
        var next = catalog.GetNextSceneName(LetterSelectionScene.Name, 0);
        while (next != null && IsActivity(next) && context.Runtime.Scenes.IsRegistered(next) && !chain.Contains(next))
        {
            chain.Add(next);
            next = Exit(catalog, next);
        }
        Log.Info("Journey: " + string.Join(" → ", chain));
    }

    private static bool IsActivity(string name) => name is not (MainScene.Name or LetterSelectionScene.Name);

    private static string? Exit(GameSettings catalog, string scene)
    {
        foreach (var row in catalog.sceneNavigations)
            if (row.startScene == scene && row.index == 0) return row.nextScene;
        return null;
    }

    public void Tick(AutoplayContext context)
    {
        var rt = context.Runtime;
        if (tapping)
        {
            context.Host.LiftScreen(tapScreen);
            tapping = false;
            return;
        }
        var active = rt.Scenes.Active;
        if (active != scene)
        {
            scene = active;
            activity = null;
            if (active.name == MainScene.Name && leftMenu) Finish();
        }
        if (rt.Time.time - active.LoadTime < MainSceneAutoplayer.SettleSeconds) return;
        var transitions = rt.Services.Require<SceneTransitionManager>();
        if (transitions != null && (transitions.State != 0 || transitions.IsBlockingTouches)) return;
        if (active.name == MainScene.Name) PlayMenu(context, active);
        else if (active.name == LetterSelectionScene.Name) PlayLetters(context, active);
        else PlayActivity(context, active);
    }

    private void Finish()
    {
        leftMenu = false;
        var missed = chain.Where(s => !played.Contains(s)).ToList();
        if (missed.Count > 0) Log.Error("Journey: not played: " + string.Join(", ", missed));
        Log.Info("Journey done: " + string.Join(" → ", played));
        played.Clear();
        Completed++;
    }

    private void PlayMenu(AutoplayContext context, Scene active)
    {
        var scroller = active.FindFirst<SceneScroller>();
        if (scroller == null || scroller.scrolling) return;
        if (scroller.sceneIndex > 0)
        {
            if (scroller.goToPrevSceneButton != null) TapUI(context, scroller.goToPrevSceneButton);
            return;
        }
        var cabin = active.FindAll<CabinView>().FirstOrDefault(c => c.index == Completed % 2);
        var box = cabin?.GetComponent<Collider2D>();
        if (box == null) return;
        leftMenu = true;
        Tap(context, context.Runtime.Camera.WorldToScreen(box.bounds.Center));
    }

    private void PlayLetters(AutoplayContext context, Scene active)
    {
        // Back at the letters after the chain: the journey ends at the menu.
        if (played.Count > 0)
        {
            GoHome(context, active);
            return;
        }
        var views = active.FindAll<LetterSelectionView>();
        if (views.Count == 0) return;
        var pick = views[(Completed * 7 + 2) % views.Count];
        if (pick.button != null) TapUI(context, pick.button);
    }

    private void PlayActivity(AutoplayContext context, Scene active)
    {
        var registry = AutoplayRegistry.Of(context.Runtime);
        if (activity == null && !played.Contains(active.name) && registry.Has(active.name))
        {
            activity = registry.Create(active.name);
            if (activity != null)
            {
                activity.Begin(context);
                activityStart = activity.Completed;
            }
        }
        if (activity != null && activity.Completed == activityStart)
        {
            activity.Tick(context);
            return;
        }
        if (!played.Contains(active.name)) played.Add(active.name);
        // One letter done: on to the next activity of the chain, or home where the chain ends.
        var next = active.FindAll<SceneNavigationView>().FirstOrDefault(v => v.navigationIndex == 0 && v.button != null && v.gameObject.activeInHierarchy);
        var catalog = context.Runtime.Services.Require<GameSettings>();
        if (next != null && catalog != null && MenuUi.HasExit(catalog, context.Runtime, active.name, 0)) TapUI(context, next.button!);
        else GoHome(context, active);
    }

    private void GoHome(AutoplayContext context, Scene active)
    {
        var home = active.FindFirst<BackToMainScene>();
        if (home?.button != null) TapUI(context, home.button);
    }

    private void TapUI(AutoplayContext context, Component target) =>
        Tap(context, context.Host.CanvasToScreen(NavigationButtons.CanvasCentre(target)));

    private void Tap(AutoplayContext context, Vector2 screen)
    {
        tapScreen = screen;
        context.Host.PressScreen(screen);
        tapping = true;
    }
}
