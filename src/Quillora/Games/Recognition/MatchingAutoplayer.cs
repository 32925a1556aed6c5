using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Plays matching like a child, through the pointer: presses a balloon, drags the line over to another and lifts
/// there. Every game it first drops a line on a balloon of another letter on purpose, later drags from a balloon
/// that is already matched (which draws nothing), and joins the pairs. On the celebration it presses next.
/// </summary>
public sealed class MatchingAutoplayer : IAutoplayer
{
    /// <summary>Frames of a drag from one balloon to the other, then frames held there before lifting.</summary>
    public const int DragFrames = 14, HoldFrames = 3;

    private const int RestFrames = 10;
    private const int CelebrationFrames = 40;

    private readonly PairPlayerFlow game = new();
    private MatchingSceneView? view;
    private bool wrongDropDone;
    private bool inertDragDone;
    private int rest;

    // The gesture under way: -1 none; 0 pressed; 1..DragFrames moving; then holding; then the lift.
    private int frame = -1;
    private Vector2 from, to;
    private bool buttonPressed;
    private Vector2 buttonAt;

    public int Completed => game.Completed;

    public void Begin(AutoplayContext context) => view = context.Runtime.Scenes.Active.FindFirst<MatchingSceneView>();

    public void Tick(AutoplayContext context)
    {
        view ??= context.Runtime.Scenes.Active.FindFirst<MatchingSceneView>();
        var entered = game.Observe(context.Runtime);
        var flow = game.Flow;
        if (flow == null || view == null) return;
        if (entered == SceneState.State.SHOWCASE) rest = CelebrationFrames;
        if (entered == SceneState.State.PLAYING) wrongDropDone = inertDragDone = false;
        var s = flow.state;

        var host = context.Host;
        if (buttonPressed)
        {
            host.LiftCanvas(buttonAt);
            buttonPressed = false;
            rest = RestFrames;
            return;
        }
        if (frame >= 0)
        {
            Drag(host);
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;
        if (s == SceneState.State.SHOWCASE) buttonPressed = PairPlayerFlow.PressNext(context, out buttonAt);
        else if (s == SceneState.State.PLAYING && view.state == MatchingSceneView.State.MATCHING) StartGesture(host, view.balloons);
    }

    private void StartGesture(HeadlessHost host, BalloonView[] balloons)
    {
        int a = -1, b = -1;
        if (!wrongDropDone)
        {
            // On purpose: a line to a balloon of another letter, which is not counted.
            for (var i = 0; i < balloons.Length && b < 0; i++)
                for (var j = 0; j < balloons.Length && b < 0; j++)
                    if (!balloons[i].Matched && !balloons[j].Matched && balloons[i].letter != balloons[j].letter) (a, b) = (i, j);
            wrongDropDone = true;
        }
        else if (!inertDragDone && MatchedCount(balloons) >= 2)
        {
            // A drag from a popped balloon, which draws no line.
            for (var i = 0; i < balloons.Length && a < 0; i++)
                if (balloons[i].Matched) a = i;
            for (var j = 0; j < balloons.Length && b < 0; j++)
                if (!balloons[j].Matched) b = j;
            inertDragDone = true;
        }
        if (a < 0 || b < 0)
        {
            (a, b) = (-1, -1);
            for (var i = balloons.Length - 1; i >= 0 && b < 0; i--)
                for (var j = 0; j < balloons.Length && b < 0; j++)
                    if (i != j && !balloons[i].Matched && !balloons[j].Matched && balloons[i].letter == balloons[j].letter) (a, b) = (i, j);
        }
        if (a < 0 || b < 0) return;
        from = balloons[a].transform.position;
        to = balloons[b].transform.position;
        host.PressWorld(from);
        frame = 0;
    }

    private void Drag(HeadlessHost host)
    {
        frame++;
        if (frame <= DragFrames) host.MoveWorld(Vector2.Lerp(from, to, frame / (float)DragFrames));
        else if (frame <= DragFrames + HoldFrames) host.MoveWorld(to);
        else
        {
            host.LiftWorld(to);
            frame = -1;
            rest = RestFrames;
        }
    }

    private static int MatchedCount(BalloonView[] balloons)
    {
        var n = 0;
        foreach (var b in balloons)
            if (b.Matched) n++;
        return n;
    }
}
