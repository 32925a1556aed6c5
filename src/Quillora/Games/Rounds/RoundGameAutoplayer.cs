using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>
/// What the three round games' autoplayers share: the pointer strokes, the continue offer (accepted in one
/// cycle, declined in the next, not offered in the third, by scripting what the advertising service has ready),
/// and the next button of the celebration. A completed cycle is the flow entering its showcase.
/// </summary>
public abstract class RoundGameAutoplayer : IAutoplayer
{
    /// <summary>Where the moves go: the headless host's pointer, or the window's own pointer queue.</summary>
    public readonly record struct Pointer(Action<Vector2> PressWorld, Action<Vector2> MoveWorld, Action<Vector2> LiftWorld,
        Action<Vector2> PressCanvas, Action<Vector2> MoveCanvas, Action<Vector2> LiftCanvas)
    {
        public static Pointer Of(HeadlessHost host) =>
            new(host.PressWorld, host.MoveWorld, host.LiftWorld, host.PressCanvas, host.MoveCanvas, host.LiftCanvas);

        /// <summary>Moves queued on the runtime's input, as a window's mouse would.</summary>
        public static Pointer Of(Runtime rt) => new(
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), true),
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), true),
            w => rt.Input.QueuePointer(rt.Camera.WorldToScreen(w), false),
            c => rt.Input.QueuePointer(rt.Canvas.CanvasToScreen(c), true),
            c => rt.Input.QueuePointer(rt.Canvas.CanvasToScreen(c), true),
            c => rt.Input.QueuePointer(rt.Canvas.CanvasToScreen(c), false));
    }

    /// <summary>Frames of the celebration before the next button is pressed.</summary>
    private const int CelebrationFrames = 90;

    private readonly ScriptedAdvertisingService ads = new() { AutoComplete = true, AutoRewardResult = true };
    private SceneState? flow;
    private RoundBasedSceneView? view;
    private bool wasShowcase;
    private int rest;

    // One stroke of the pointer: press at the start, move along, lift at the end.
    private Vector2 strokeFrom;
    private Vector2 strokeTo;
    private int strokeFrames;
    private int strokeFrame = -1;
    private bool strokeInCanvas;
    private bool shared;

    public int Completed { get; private set; }

    /// <summary>What happens to the continue offer in the cycle being played: 0 accept, 1 decline, 2 no offer.</summary>
    public int OfferPlan => Completed % 3;

    private Pointer pointer;

    /// <summary>Plays only while the game runs: the dialogs and the celebration are left for a screenshot.</summary>
    public bool playOnly;

    protected bool Stroking => strokeFrame >= 0;

    public void Begin(AutoplayContext context)
    {
        Begin(context.Runtime, Pointer.Of(context.Host));
        var root = Singleton.Of(context.Runtime);
        if (root?.adManager != null)
        {
            root.adManager.service = ads;
            root.adManager.monetizationMode = MonetizationMode.ADS;
        }
        ScriptAds();
    }

    /// <summary>Starts playing through <paramref name="through"/>, leaving the advertising as the run set it up.</summary>
    public void Begin(Runtime rt, Pointer through)
    {
        pointer = through;
        rest = 30;
    }

    private void ScriptAds()
    {
        var offered = OfferPlan != 2;
        ads.RewardedReady = offered;
        ads.InterstitialReady = offered;
    }

    public void Tick(AutoplayContext context) => Tick(context.Runtime);

    public void Tick(Runtime rt)
    {
        flow ??= rt.Scenes.Active.FindFirst<SceneState>();
        view ??= rt.Scenes.Active.FindFirst<RoundBasedSceneView>();
        if (flow == null || view == null) return;
        var showcase = flow.HasStarted && flow.state == SceneState.State.SHOWCASE;
        if (showcase && !wasShowcase)
        {
            Completed++;
            ScriptAds();
            rest = CelebrationFrames;
            shared = false;
        }
        wasShowcase = showcase;

        if (Stroking)
        {
            StepStroke();
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;
        var playing = view.gameState is RoundBasedSceneView.GameState.PLAYING or RoundBasedSceneView.GameState.OVERTIME;
        if (playOnly && !playing) return;

        if (showcase)
        {
            var end = view.endGameDialogView;
            // A child cannot read the lock's words: the share asks for it, and the child closes it again.
            if (end?.childLockDialog is { IsShowing: true, closeButton: { } closeLock })
            {
                TapCanvas(closeLock);
                return;
            }
            // Once in a while the child shares the result first.
            if (!shared && OfferPlan == 2 && end?.shareButton is { Resting: false } share && end.IsShown)
            {
                shared = true;
                TapCanvas(share);
                return;
            }
            var next = rt.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
            if (next != null && next.gameObject.activeInHierarchy && !next.Resting) TapCanvas(next);
            return;
        }
        var dialog = view.continueDialogView;
        if (view.gameState == RoundBasedSceneView.GameState.CONFIRMATION && dialog != null && dialog.IsShown)
        {
            // Plan 0 takes the extra time; any other answers no.
            var button = OfferPlan == 0 ? dialog.watchAdButton : dialog.closeButton;
            if (button is { Resting: false }) TapCanvas(button);
            return;
        }
        if (playing) Play(rt, view);
    }

    /// <summary>One look at the game while it plays; start a stroke or a tap when there is something to do.</summary>
    protected abstract void Play(Runtime rt, RoundBasedSceneView view);

    /// <summary>Frames to wait before looking again.</summary>
    protected void Rest(int frames) => rest = Math.Max(rest, frames);

    protected void TapWorld(Vector2 world) => Stroke(world, world, 1, false);

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, lift.</summary>
    protected void Stroke(Vector2 from, Vector2 to, int frames, bool canvas)
    {
        strokeFrom = from;
        strokeTo = to;
        strokeFrames = Math.Max(1, frames);
        strokeFrame = 0;
        strokeInCanvas = canvas;
        if (canvas) pointer.PressCanvas(from);
        else pointer.PressWorld(from);
    }

    private void TapCanvas(Component c)
    {
        if (c.transform is not RectTransform r) return;
        var at = r.TransformPoint(r.rect.Center);
        Stroke(at, at, 1, true);
        Rest(12);
    }

    private void StepStroke()
    {
        strokeFrame++;
        if (strokeFrame < strokeFrames)
        {
            var p = Vector2.Lerp(strokeFrom, strokeTo, strokeFrame / (float)strokeFrames);
            if (strokeInCanvas) pointer.MoveCanvas(p);
            else pointer.MoveWorld(p);
            return;
        }
        if (strokeInCanvas) pointer.LiftCanvas(strokeTo);
        else pointer.LiftWorld(strokeTo);
        strokeFrame = -1;
        Rest(4);
    }
}
