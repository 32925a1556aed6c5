using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Tracing;

/// <summary>
/// The tracing hand: after some seconds without progress it fades in next to the current point and slides along
/// the rest of the current stroke, or taps on a one-point stroke, then hides and waits again.
/// </summary>
public sealed class HelpingHand : HintHandBase
{
    public LetterTracingSceneView? sceneView;

    /// <summary>The letter to demonstrate when there is no scene view (a hand used on its own).</summary>
    public LetterTracingView? tracingView;

    /// <summary>World units per second: the hand's offset from the target during the slide-in is the time left times this.</summary>
    public Vector2 startPositionOffset;

    public AnimationCurve? fadeCurve;

    /// <summary>A left hand: it comes in from the other side and its picture is mirrored, so it does not cover the stroke.</summary>
    public bool leftHanded;

    private readonly List<Vector2> waypoints = [];

    public State state => phase;

    public float ActionTimer => timer;

    /// <summary>Points still to visit in the current demonstration.</summary>
    public IReadOnlyList<Vector2> Waypoints => waypoints;

    private LetterTracingView? Letter => sceneView != null ? sceneView.tracingView : tracingView;

    protected override Vector3 GlideOffset => new(leftHanded ? -startPositionOffset.X : startPositionOffset.X, startPositionOffset.Y, 0f);

    // The hand moves in the plane only; its depth stays as placed.
    protected override Vector3 HandPosition => new(transform.position, 0f);

    protected override int WaypointCount => waypoints.Count;

    protected override Vector3 NextWaypoint => new(waypoints[0], 0f);

    protected override void DropWaypoint() => waypoints.RemoveAt(0);

    protected override bool FetchWaypoints()
    {
        var letter = Letter;
        if (letter == null) waypoints.Clear();
        else letter.GetCurrentSegment(waypoints);
        // Nothing to show (no current point): wait for the next round rather than sliding to nowhere.
        if (waypoints.Count > 0) return true;
        Wait();
        return false;
    }

    protected override float Fade(float progress) => fadeCurve?.Evaluate(progress) ?? 1f;

    protected override void Place(Vector3 p)
    {
        transform.position = new Vector2(p.X, p.Y);
        // Mirrored about the fingertip, which the picture's pivot sits on.
        if (renderer != null) renderer.flipX = leftHanded;
    }
}
