using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The idle hint hand: after <see cref="HintHandBase.waitingDelay"/> seconds without play it glides in towards the
/// first point the scene view gives, taps on it when there is only one point, or slides along the points of a
/// path, then hides and waits again. Users switch it off at any moment by <see cref="Disable"/> (or the view's IsIdle).
/// </summary>
public sealed class SceneHelpingHand : HintHandBase
{
    /// <summary>Points still to visit.</summary>
    public readonly List<Vector3> waypoints = [];

    /// <summary>Direction and distance of the glide-in per second of remaining glide time.</summary>
    public Vector3 startPositionOffset = new(1.5f, -2.5f, 0f);

    /// <summary>Opacity over the glide-in's progress.</summary>
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Where the points come from: the scene view's GetHelpingHandWaypoints.</summary>
    public Func<Vector3[]?>? GetWaypointsFn;

    public SceneHelpingHand()
    {
        waitingDelay = 4f;
        doneWaitingDelay = 1.2f;
        scrollingTime = 0.8f;
        tracingSpeed = 4f;
    }

    /// <summary>Users write it directly: the scene view's IsIdle switches the hand off this way.</summary>
    public State state
    {
        get => phase;
        set => phase = value;
    }

    public float actionTimer
    {
        get => timer;
        set => timer = value;
    }

    public Vector3 targetPosition
    {
        get => glideTarget;
        set => glideTarget = value;
    }

    public bool isSingleWaypointSegment
    {
        get => singlePoint;
        set => singlePoint = value;
    }

    protected override Vector3 GlideOffset => startPositionOffset;

    protected override Vector3 HandPosition => new(transform.position, transform.localZ);

    protected override int WaypointCount => waypoints.Count;

    protected override Vector3 NextWaypoint => waypoints[0];

    protected override void Awake()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        Show(false);
    }

    public override void Disable()
    {
        base.Disable();
        Show(false);
    }

    public void Scroll() => BeginScroll();

    protected override bool FetchWaypoints()
    {
        phase = State.SCROLLING;
        var points = GetWaypointsFn?.Invoke();
        if (points == null || points.Length == 0)
        {
            Log.Error("Invalid null or empty waypoints array");
            Disable();
            return false;
        }
        waypoints.Clear();
        waypoints.AddRange(points);
        return true;
    }

    protected override void OnGlideStart() => Place(glideTarget + startPositionOffset);

    protected override void DropWaypoint() => waypoints.RemoveAt(0);

    protected override float Fade(float progress) => fadeCurve.Evaluate(progress);

    protected override void Place(Vector3 p)
    {
        transform.position = new Vector2(p.X, p.Y);
        transform.localZ = p.Z;
    }
}
