using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The idle hint hand: after <see cref="waitingDelay"/> seconds without play it glides in towards the first
/// point the scene view gives, taps on it when there is only one point, or slides along the points of a path,
/// then hides and waits again. Users switch it off at any moment by <see cref="Disable"/> (or the view's IsIdle).
/// </summary>
public sealed class SceneHelpingHand : Component
{
    public enum State
    {
        DISABLED = 0,
        WAITING = 1,
        SCROLLING = 2,
        TRACING = 3,
        DONE_WAITING = 4,
    }

    public SpriteRenderer? renderer;

    /// <summary>Tap animation frames; entry 0 is the resting hand.</summary>
    public Sprite[] handSprites = [];

    /// <summary>Points still to visit.</summary>
    public readonly List<Vector3> waypoints = [];

    public State state = State.DISABLED;
    public float waitingDelay = 4f;
    public float doneWaitingDelay = 1.2f;
    public float scrollingTime = 0.8f;
    public float actionTimer;

    /// <summary>Direction and distance of the glide-in per second of remaining glide time.</summary>
    public Vector3 startPositionOffset = new(1.5f, -2.5f, 0f);

    /// <summary>World units per second from point to point.</summary>
    public float tracingSpeed = 4f;

    /// <summary>Opacity over the glide-in's progress.</summary>
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Vector3 targetPosition;
    public bool isSingleWaypointSegment;

    /// <summary>Where the points come from: the scene view's GetHelpingHandWaypoints.</summary>
    public Func<Vector3[]?>? GetWaypointsFn;

    protected override void Awake()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        Show(false);
    }

    public void Enable()
    {
        if (state == State.DISABLED) Wait();
    }

    public void Disable()
    {
        state = State.DISABLED;
        Show(false);
    }

    public void Wait()
    {
        state = State.WAITING;
        actionTimer = waitingDelay;
        ShowSprite(0);
    }

    public void DoneWait()
    {
        state = State.DONE_WAITING;
        actionTimer = doneWaitingDelay;
    }

    public void Trace() => state = State.TRACING;

    /// <summary>Fetches the points afresh and starts the glide-in to the first one.</summary>
    public void Scroll()
    {
        state = State.SCROLLING;
        var points = GetWaypointsFn?.Invoke();
        if (points == null || points.Length == 0)
        {
            Log.Error("Invalid null or empty waypoints array");
            Disable();
            return;
        }
        waypoints.Clear();
        waypoints.AddRange(points);
        isSingleWaypointSegment = points.Length == 1;
        targetPosition = waypoints[0];
        waypoints.RemoveAt(0);
        Place(targetPosition + startPositionOffset);
        actionTimer = scrollingTime;
    }

    protected override void Update()
    {
        var dt = runtime.Time.deltaTime;
        switch (state)
        {
            case State.DISABLED:
                Show(false);
                break;
            case State.WAITING:
                Show(false);
                actionTimer -= dt;
                if (actionTimer <= 0f) Scroll();
                break;
            case State.SCROLLING:
                Show(true);
                actionTimer -= dt;
                Place(targetPosition + actionTimer * startPositionOffset);
                SetAlpha(fadeCurve.Evaluate(scrollingTime > 0f ? 1f - actionTimer / scrollingTime : 1f));
                if (actionTimer <= 0f) state = State.TRACING;
                break;
            case State.TRACING:
                Show(true);
                Move(dt);
                break;
            case State.DONE_WAITING:
                Show(true);
                actionTimer -= dt;
                if (actionTimer <= 0f)
                {
                    ShowSprite(0);
                    Wait();
                }
                else if (handSprites.Length > 0)
                {
                    var progress = doneWaitingDelay > 0f ? 1f - actionTimer / doneWaitingDelay : 1f;
                    ShowSprite(Math.Clamp((int)MathF.Floor(progress * handSprites.Length), 0, handSprites.Length - 1));
                }
                break;
        }
    }

    private void Move(float dt)
    {
        if (waypoints.Count > 0)
        {
            var p = waypoints[0];
            var here = new Vector3(transform.position, transform.localZ);
            var d = p - here;
            var step = tracingSpeed * dt;
            // A long frame stops on the point rather than carrying past it.
            if (step <= d.Length()) Place(here + Vector3.Normalize(d) * step);
            else
            {
                Place(p);
                waypoints.RemoveAt(0);
            }
            return;
        }
        if (isSingleWaypointSegment) DoneWait();
        else Wait();
    }

    private void Place(Vector3 p)
    {
        transform.position = new Vector2(p.X, p.Y);
        transform.localZ = p.Z;
    }

    private void Show(bool visible)
    {
        if (renderer != null && renderer.enabled != visible) renderer.enabled = visible;
    }

    private void ShowSprite(int i)
    {
        if (renderer != null && i < handSprites.Length && handSprites[i] != null) renderer.sprite = handSprites[i];
    }

    private void SetAlpha(float a)
    {
        if (renderer == null) return;
        var c = renderer.color;
        renderer.color = c.WithAlpha(Math.Clamp(a, 0f, 1f));
    }
}
