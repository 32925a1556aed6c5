/*
 * Plays the demo as a small state machine that takes at most one pointer action per Tick. Begin
 * looks up the scene's flow; Tick counts each entry into the showcase, then either lifts the
 * pointer pressed on the tick before, waits out a rest, or presses the star or the next button.
 * The press and its lift share the stored point and the liftInWorld flag.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.DevScenes.Demo;

/// <summary>
/// Plays the demo through the pointer: taps the star wherever it stands and, on the celebration screen, the next
/// button. A completed activity is the flow controller entering its showcase.
/// </summary>
public sealed class FrameworkDemoAutoplayer : IAutoplayer
{
    // Frames between taps and before pressing next, so the play looks like a quick child's.
    private const int RestFrames = 8;
    private const int CelebrationFrames = 40;

    private SceneState? flow;
    private SceneState.State last;
    private bool wasStarted;
    private bool lifting;
    private Vector2 liftWorld;
    private Vector2 liftCanvas;
    private bool liftInWorld;
    private int rest;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) => flow = context.Runtime.Scenes.Active.FindFirst<SceneState>();

    public void Tick(AutoplayContext context)
    {
        flow ??= context.Runtime.Scenes.Active.FindFirst<SceneState>();
        if (flow == null) return;
        var s = flow.state;
        // Counts on entry only, not on each tick spent in the showcase. The wasStarted test also
        // counts a showcase already recorded in last before the flow had started.
        if (flow.HasStarted && s == SceneState.State.SHOWCASE && (!wasStarted || last != SceneState.State.SHOWCASE))
        {
            Completed++;
            rest = CelebrationFrames;
        }
        last = s;
        wasStarted = flow.HasStarted;

        var host = context.Host;
        if (lifting)
        {
            if (liftInWorld) host.LiftWorld(liftWorld);
            else host.LiftCanvas(liftCanvas);
            lifting = false;
            // Max keeps a longer rest: if the tap won, rest was set to 40 just above and must not
            // drop to 8.
            rest = Math.Max(rest, RestFrames);
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;

        if (s == SceneState.State.PLAYING)
        {
            var star = context.Runtime.Scenes.Active.FindFirst<DemoStarTarget>();
            if (star == null || star.view?.state != SceneViewBase.State.PLAYING) return;
            // The press makes the star hop, so its place is stored first and the lift lands where
            // the press did.
            liftWorld = star.transform.position;
            liftInWorld = true;
            host.PressWorld(liftWorld);
            lifting = true;
        }
        else if (s == SceneState.State.SHOWCASE)
        {
            var next = context.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
            if (next == null || !next.gameObject.activeInHierarchy || next.Resting || next.transform is not RectTransform rt) return;
            liftCanvas = rt.TransformPoint(rt.rect.Center);
            liftInWorld = false;
            host.PressCanvas(liftCanvas);
            lifting = true;
        }
    }
}
