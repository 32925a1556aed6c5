using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Plays the dot-to-dot pictures like a child: first touches a wrong dot (which only shakes), then presses on the
/// first dot and drags from dot to dot around the ring and back to the first, and at the celebration presses next.
/// Everything goes through the pointer; one completed cycle is one picture revealed.
/// </summary>
public sealed class DrawingSceneAutoplayer : IAutoplayer
{
    private readonly DrawingPlayer player = new();
    private TracingPlayer.Pointer pointer;

    public int Completed => player.Completed;

    public void Begin(AutoplayContext context)
    {
        pointer = TracingPlayer.Pointer.OfHost(context.Host);
        player.Reset();
    }

    public void Tick(AutoplayContext context) => player.Tick(context.Runtime, pointer);
}

/// <summary>The child's moves, one frame at a time, shared by the autoplayer and the screenshot aid.</summary>
internal sealed class DrawingPlayer
{
    /// <summary>World units the finger travels per frame: an unhurried drag.</summary>
    public const float Step = 0.22f;

    private const int CelebrationFrames = 40, WrongTouchFrames = 4;

    private enum Phase { Idle, WrongTouch, Drawing }

    private Phase phase;
    private DrawingScenePictureView? current;
    private bool wrongDone;
    private bool pressingButton;
    private bool wasShowcase;
    private int frame;
    private int rest;
    private Vector2 finger;
    private Vector2 buttonAt;

    public int Completed { get; private set; }

    /// <summary>Stop at the celebration instead of pressing next (for screenshots of the revealed picture).</summary>
    public bool StayOnCelebration { get; set; }

    public void Reset()
    {
        Completed = 0;
        phase = Phase.Idle;
        current = null;
        pressingButton = wasShowcase = false;
        rest = 20;
    }

    public void Tick(Runtime rt, in TracingPlayer.Pointer pointer)
    {
        var view = rt.Scenes.Active.FindFirst<DrawingSceneView>();
        var showcase = view != null && view.state == SceneViewBase.State.SHOWCASE;
        if (showcase && !wasShowcase)
        {
            Completed++;
            rest = Math.Max(rest, CelebrationFrames);
        }
        wasShowcase = showcase;

        if (pressingButton)
        {
            pointer.LiftCanvas(buttonAt);
            pressingButton = false;
            rest = 20;
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (view == null) return;
        if (showcase)
        {
            if (phase != Phase.Idle) Lift(pointer);
            if (StayOnCelebration) return;
            var next = TracingPlayer.NextButton(rt);
            if (next == null) return;
            buttonAt = next.TransformPoint(next.rect.Center);
            pointer.PressCanvas(buttonAt);
            pressingButton = true;
            return;
        }

        var picture = view.picture;
        if (picture != current)
        {
            current = picture;
            wrongDone = false;
        }
        if (view.state != SceneViewBase.State.PLAYING || picture == null || !picture.IsDrawingEnabled)
        {
            if (phase != Phase.Idle) Lift(pointer);
            return;
        }

        switch (phase)
        {
            case Phase.Idle:
                if (!wrongDone && FarthestFromReady(picture) is { } wrong)
                {
                    finger = wrong.transform.position;
                    pointer.PressWorld(finger);
                    phase = Phase.WrongTouch;
                    frame = 0;
                    return;
                }
                if (Ready(picture) is not { } first) return;
                finger = first.transform.position;
                pointer.PressWorld(finger);
                phase = Phase.Drawing;
                return;
            case Phase.WrongTouch:
                if (++frame < WrongTouchFrames) return;
                wrongDone = true;
                Lift(pointer);
                rest = 10;
                return;
            case Phase.Drawing:
                if (Ready(picture) is not { } target)
                {
                    Lift(pointer);
                    return;
                }
                var to = (Vector2)target.transform.position - finger;
                var length = to.Length();
                finger = length <= Step ? target.transform.position : finger + to * (Step / length);
                pointer.MoveWorld(finger);
                return;
        }
    }

    private void Lift(in TracingPlayer.Pointer pointer)
    {
        pointer.LiftWorld(finger);
        phase = Phase.Idle;
        rest = Math.Max(rest, 6);
    }

    private static DrawingScenePointView? Ready(DrawingScenePictureView picture)
    {
        foreach (var p in picture.activePoints)
            if (p.IsReady) return p;
        return null;
    }

    /// <summary>A dot that is not the one to reach, far enough from it that touching it cannot count.</summary>
    private static DrawingScenePointView? FarthestFromReady(DrawingScenePictureView picture)
    {
        var ready = Ready(picture);
        if (ready == null) return null;
        DrawingScenePointView? best = null;
        var far = 0f;
        foreach (var p in picture.activePoints)
        {
            var d = Vector2.DistanceSquared(p.transform.position, ready.transform.position);
            if (p.IsDone || p == ready || d <= far) continue;
            far = d;
            best = p;
        }
        return best;
    }
}

/// <summary>Developer aid for window screenshots: plays through the window's own pointer queue for a number of frames, then holds still.</summary>
internal sealed class DrawingScreenshotAutoplay : Component
{
    public int frames;

    private readonly DrawingPlayer player = new() { StayOnCelebration = true };
    private TracingPlayer.Pointer pointer;
    private int done;

    protected override void Start()
    {
        pointer = TracingPlayer.Pointer.OfWindow(runtime);
        player.Reset();
    }

    protected override void Update()
    {
        if (done++ >= frames) return;
        player.Tick(runtime, pointer);
    }
}
