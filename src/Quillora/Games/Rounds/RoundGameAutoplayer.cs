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
    /// <summary>Frames of the celebration before the next button is pressed.</summary>
    private const int CelebrationFrames = 90;

    private readonly ScriptedAdvertisingService ads = new() { AutoComplete = true, AutoRewardResult = true };
    private SceneState? flow;
    private RoundBasedSceneView? view;
    private SceneState.State last;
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

    protected HeadlessHost? Host { get; private set; }

    protected bool Stroking => strokeFrame >= 0;

    public void Begin(AutoplayContext context)
    {
        Host = context.Host;
        var root = Singleton.Of(context.Runtime);
        if (root?.adManager != null)
        {
            root.adManager.service = ads;
            root.adManager.monetizationMode = MonetizationMode.ADS;
        }
        ScriptAds();
        rest = 30;
    }

    private void ScriptAds()
    {
        var offered = OfferPlan != 2;
        ads.RewardedReady = offered;
        ads.InterstitialReady = offered;
    }

    public void Tick(AutoplayContext context)
    {
        var rt = context.Runtime;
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
        last = flow.state;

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

        if (showcase)
        {
            var end = view.endGameDialogView;
            // Once in a while the child shares the result first.
            if (!shared && OfferPlan == 2 && end?.shareButton is { } share && end.IsShown)
            {
                shared = true;
                TapCanvas(share);
                return;
            }
            var next = rt.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
            if (next != null && next.gameObject.activeInHierarchy) TapCanvas(next);
            return;
        }
        var dialog = view.continueDialogView;
        if (view.gameState == RoundBasedSceneView.GameState.CONFIRMATION && dialog != null && dialog.IsShown)
        {
            // Plan 0 takes the extra time; any other answers no.
            var button = OfferPlan == 0 ? dialog.watchAdButton : dialog.closeButton;
            if (button != null) TapCanvas(button);
            return;
        }
        if (view.gameState is RoundBasedSceneView.GameState.PLAYING or RoundBasedSceneView.GameState.OVERTIME) Play(rt, view);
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
        if (canvas) Host!.PressCanvas(from);
        else Host!.PressWorld(from);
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
        var host = Host!;
        if (strokeFrame < strokeFrames)
        {
            var p = Vector2.Lerp(strokeFrom, strokeTo, strokeFrame / (float)strokeFrames);
            if (strokeInCanvas) host.MoveCanvas(p);
            else host.MoveWorld(p);
            return;
        }
        if (strokeInCanvas) host.LiftCanvas(strokeTo);
        else host.LiftWorld(strokeTo);
        strokeFrame = -1;
        Rest(4);
    }
}
