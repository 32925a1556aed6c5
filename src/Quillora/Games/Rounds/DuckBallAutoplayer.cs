using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Games.Rounds;

/// <summary>
/// Plays the ball toy through the pointer: presses the ball on its stand and slides off it in a new direction
/// each time (or lifts on it), sometimes catches the flying ball and slides off it again, waits for the ball to
/// rest and presses the reset button. A cycle is complete when the ball is back on the stand.
/// </summary>
public sealed class DuckBallAutoplayer : IAutoplayer
{
    // Frames to look at the ball before touching it, and at the resting ball before resetting it.
    private const int LookFrames = 20;
    private const int SlideFrames = 6;

    private enum Step { Wait, Slide, Lift, Lifted, Catch, WaitRest, Reset, Home }

    private DuckBallSceneView? scene;
    private DuckBallView? view;
    private Step step;
    private int frames;
    private int slide;
    private Vector2 from;
    private Vector2 direction;
    private int throwsAtStart;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) => Find(context);

    private void Find(AutoplayContext context)
    {
        var active = context.Runtime.Scenes.Active;
        scene ??= active.FindFirst<DuckBallSceneView>();
        view ??= active.FindFirst<DuckBallView>();
    }

    public void Tick(AutoplayContext context)
    {
        Find(context);
        if (scene == null || view == null) return;
        var host = context.Host;
        frames++;
        switch (step)
        {
            case Step.Wait:
                // A ball that is not on its stand (thrown by a stray touch) is played on from where it is.
                if (scene.phase != DuckBallSceneView.Phase.ON_STAND) { Next(Step.WaitRest); return; }
                if (frames < LookFrames) return;
                if (context.Runtime.Services.Require<SceneTransitionManager>() is { IsBlockingTouches: true }) return;
                // A new direction each cycle, a golden angle apart; every fourth throw is a tap that lifts on the ball.
                var angle = Completed * 2.39996f;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                from = view.ScreenPosition;
                throwsAtStart = scene.Throws;
                host.PressWorld(from);
                Next(Completed % 4 == 3 ? Step.Lift : Step.Slide);
                return;
            case Step.Slide:
                slide++;
                host.MoveWorld(from + direction * (view.ScreenRadius * 2.5f * slide / SlideFrames));
                if (slide >= SlideFrames) Next(Step.Lift);
                return;
            case Step.Lift:
                host.LiftScreen();
                Next(Step.Lifted);
                return;
            case Step.Lifted:
                // A touch that missed the ball: look again and try once more.
                if (scene.Throws == throwsAtStart) { Next(Step.Wait); return; }
                // Every third cycle the flying ball is caught and sent on again.
                Next(Completed % 3 == 1 && scene.Throws == throwsAtStart + 1 ? Step.Catch : Step.WaitRest);
                return;
            case Step.Catch:
                if (frames < 12) return;
                if (scene.phase != DuckBallSceneView.Phase.FLYING) { Next(Step.WaitRest); return; }
                from = view.ScreenPosition;
                direction = new Vector2(0f, -1f);
                host.PressWorld(from);
                Next(Step.Slide);
                return;
            case Step.WaitRest:
                if (scene.phase == DuckBallSceneView.Phase.AT_REST && frames >= LookFrames)
                {
                    var button = scene.resetButton;
                    if (button == null) return;
                    host.PressCanvas(NavigationButtons.CanvasCentre(button));
                    Next(Step.Reset);
                }
                return;
            case Step.Reset:
                host.LiftScreen();
                Next(Step.Home);
                return;
            case Step.Home:
                if (scene.phase == DuckBallSceneView.Phase.ON_STAND)
                {
                    Completed++;
                    Next(Step.Wait);
                }
                else if (frames > LookFrames) Next(Step.WaitRest);
                return;
        }
    }

    private void Next(Step s)
    {
        step = s;
        frames = 0;
        slide = 0;
    }
}
