using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// Plays the letter path from the main menu like a child, through the real pointer: a cabin, then a letter, then
/// the letter's first activity (played by that scene's own autoplayer when it has one, else left at once by its
/// home button), and home again. One cycle is counted each time the menu is back.
/// </summary>
public sealed class MainSceneAutoplayer : IAutoplayer
{
    /// <summary>Time a new scene is given to open before the first touch.</summary>
    public const float SettleSeconds = 0.5f;

    private Scene? scene;
    private bool leftMenu;
    private bool tapping;
    private int liftFrames;
    private Vector2 tapScreen;
    private Func<Vector2>? tapTarget;
    private IAutoplayer? activity;
    private int activityStart;
    private bool toldNoExit;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) => scene = context.Runtime.Scenes.Active;

    public void Tick(AutoplayContext context)
    {
        var rt = context.Runtime;
        var host = context.Host;
        if (tapping)
        {
            // Lift on the next frame, over the target's current place (a cabin keeps turning).
            if (liftFrames-- > 0) return;
            host.LiftScreen(tapTarget != null ? tapTarget() : tapScreen);
            tapping = false;
            return;
        }
        var active = rt.Scenes.Active;
        if (active != scene)
        {
            scene = active;
            activity = null;
            if (active.name == MainScene.Name && leftMenu)
            {
                Completed++;
                leftMenu = false;
            }
        }
        if (rt.Time.time - active.LoadTime < SettleSeconds) return;
        // A child's touch during a scene change does nothing but earn a refusal: wait for the overlay to open.
        var transitions = rt.Services.Require<SceneTransitionManager>();
        if (transitions != null && (transitions.State != 0 || transitions.IsBlockingTouches)) return;
        switch (active.name)
        {
            case MainScene.Name: PlayMenu(context, active); break;
            case LetterSelectionScene.Name: PlayLetters(context, active); break;
            default: PlayActivity(context, active); break;
        }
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
        var want = Completed % 2;
        foreach (var cabin in active.FindAll<CabinView>())
        {
            if (cabin.index != want) continue;
            var box = cabin.GetComponent<Collider2D>();
            if (box == null) return;
            leftMenu = true;
            var rt = context.Runtime;
            TapAt(context, () => rt.Camera.WorldToScreen(box.bounds.Center));
            return;
        }
    }

    private void PlayLetters(AutoplayContext context, Scene active)
    {
        var catalog = context.Runtime.Services.Require<GameSettings>();
        if (catalog != null && !MenuUi.HasExit(catalog, context.Runtime, LetterSelectionScene.Name, 0))
        {
            // The letters lead nowhere in this build yet: the cycle goes home from here.
            if (!toldNoExit) Log.Info("autoplay: no scene behind the letters yet; going home from the letter selection");
            toldNoExit = true;
            PlayActivity(context, active);
            return;
        }
        var views = active.FindAll<LetterSelectionView>();
        if (views.Count == 0) return;
        // Walk through the alphabet, a few letters apart each cycle.
        var pick = views[(Completed * 5 + 4) % views.Count];
        if (pick.button != null) TapUI(context, pick.button);
    }

    private void PlayActivity(AutoplayContext context, Scene active)
    {
        if (activity == null && AutoplayRegistry.Of(context.Runtime).Has(active.name) && active.name != MainScene.Name)
        {
            activity = AutoplayRegistry.Of(context.Runtime).Create(active.name);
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
        var home = active.FindFirst<BackToMainScene>();
        if (home?.button != null) TapUI(context, home.button);
    }

    private void TapUI(AutoplayContext context, Component target)
    {
        var host = context.Host;
        TapAt(context, () => host.CanvasToScreen(NavigationButtons.CanvasCentre(target)));
    }

    private void TapAt(AutoplayContext context, Func<Vector2> where)
    {
        tapTarget = where;
        tapScreen = where();
        context.Host.PressScreen(tapScreen);
        tapping = true;
        liftFrames = 0;
    }
}
