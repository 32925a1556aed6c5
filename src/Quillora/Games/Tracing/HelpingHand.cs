using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// The tracing hand: after some seconds without progress it fades in next to the current point and slides along
/// the rest of the current stroke, or taps on a one-point stroke, then hides and waits again.
/// </summary>
public sealed class HelpingHand : Component
{
    public enum State
    {
        DISABLED = 0,
        WAITING = 1,
        SCROLLING = 2,
        TRACING = 3,
        DONE_WAITING = 4,
    }

    public LetterTracingSceneView? sceneView;

    /// <summary>The letter to demonstrate when there is no scene view (a hand used on its own).</summary>
    public LetterTracingView? tracingView;

    public SpriteRenderer? renderer;
    public Sprite[] handSprites = [];
    public float waitingDelay;
    public float doneWaitingDelay;
    public float scrollingTime;

    /// <summary>World units per second: the hand's offset from the target during the slide-in is the time left times this.</summary>
    public Vector2 startPositionOffset;

    public float tracingSpeed;
    public AnimationCurve? fadeCurve;

    private readonly List<Vector2> waypoints = [];
    private float actionTimer;
    private Vector2 targetPosition;
    private bool isSingleWaypointSegment;

    public State state { get; private set; }

    public float ActionTimer => actionTimer;

    /// <summary>Points still to visit in the current demonstration.</summary>
    public IReadOnlyList<Vector2> Waypoints => waypoints;

    private LetterTracingView? Letter => sceneView != null ? sceneView.tracingView : tracingView;

    public void Wait()
    {
        state = State.WAITING;
        actionTimer = waitingDelay;
        SetSprite(0);
    }

    public void DoneWait()
    {
        state = State.DONE_WAITING;
        actionTimer = doneWaitingDelay;
    }

    public void Disable() => state = State.DISABLED;

    public void Enable()
    {
        if (state == State.DISABLED) Wait();
    }

    public void Trace() => state = State.TRACING;

    private void Scroll()
    {
        var letter = Letter;
        if (letter == null)
        {
            waypoints.Clear();
        }
        else
        {
            letter.GetCurrentSegment(waypoints);
        }
        // Nothing to show (no current point): wait for the next round rather than sliding to nowhere.
        if (waypoints.Count == 0)
        {
            Wait();
            return;
        }
        state = State.SCROLLING;
        isSingleWaypointSegment = waypoints.Count == 1;
        targetPosition = waypoints[0];
        waypoints.RemoveAt(0);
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
                if (actionTimer <= 0) Scroll();
                break;
            case State.SCROLLING:
                Show(true);
                actionTimer -= dt;
                transform.position = targetPosition + MathF.Max(0f, actionTimer) * startPositionOffset;
                SetAlpha(scrollingTime > 0 ? Fade(1f - MathF.Max(0f, actionTimer) / scrollingTime) : Fade(1f));
                if (actionTimer <= 0) state = State.TRACING;
                break;
            case State.TRACING:
                Show(true);
                StepTracing(dt);
                break;
            case State.DONE_WAITING:
                Show(true);
                actionTimer -= dt;
                if (actionTimer <= 0)
                {
                    SetSprite(0);
                    Wait();
                }
                else if (handSprites.Length > 0)
                {
                    var k = (int)((1f - actionTimer / doneWaitingDelay) * handSprites.Length);
                    SetSprite(Math.Clamp(k, 0, handSprites.Length - 1));
                }
                break;
        }
    }

    private void StepTracing(float dt)
    {
        if (waypoints.Count > 0)
        {
            var step = tracingSpeed * dt;
            var here = transform.position;
            var target = waypoints[0];
            var distance = Vector2.Distance(here, target);
            if (distance > 0 && step <= distance) transform.position = here + (target - here) / distance * step;
            else
            {
                transform.position = target;
                waypoints.RemoveAt(0);
            }
        }
        else if (isSingleWaypointSegment) DoneWait();
        else Wait();
    }

    private float Fade(float t) => fadeCurve?.Evaluate(t) ?? 1f;

    private void Show(bool on)
    {
        if (renderer != null && renderer.enabled != on) renderer.enabled = on;
    }

    private void SetAlpha(float a)
    {
        if (renderer == null) return;
        renderer.color = renderer.color.WithAlpha(Mathf.Clamp01(a));
    }

    private void SetSprite(int i)
    {
        if (renderer == null || i >= handSprites.Length) return;
        renderer.sprite = handSprites[i];
    }
}
