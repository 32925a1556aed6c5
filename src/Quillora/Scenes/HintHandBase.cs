using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The cycle both hint hands run: hidden while waiting, glide and fade in onto the first point, move from point to
/// point, tap on a lone point, then wait again. Subclasses say where the points come from and how the hand sits
/// in the world. Both report their phase as <see cref="State"/> (read as <c>HelpingHand.State</c> and
/// <c>SceneHelpingHand.State</c>).
/// </summary>
public abstract class HintHandBase : Component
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

    public float waitingDelay;
    public float doneWaitingDelay;
    public float scrollingTime;

    /// <summary>World units per second from point to point.</summary>
    public float tracingSpeed;

    protected State phase;
    protected float timer;
    protected Vector3 glideTarget;
    protected bool singlePoint;

    /// <summary>The glide-in's offset from the target per second of glide time left.</summary>
    protected abstract Vector3 GlideOffset { get; }

    protected abstract Vector3 HandPosition { get; }

    protected abstract int WaypointCount { get; }

    protected abstract Vector3 NextWaypoint { get; }

    protected abstract void DropWaypoint();

    /// <summary>Refills the points; on none it puts the hand in its fallback state itself and returns false.</summary>
    protected abstract bool FetchWaypoints();

    protected abstract float Fade(float progress);

    protected abstract void Place(Vector3 p);

    /// <summary>Called once the target is known, before the first glide frame.</summary>
    protected virtual void OnGlideStart() { }

    public void Enable()
    {
        if (phase == State.DISABLED) Wait();
    }

    public virtual void Disable() => phase = State.DISABLED;

    public void Wait()
    {
        phase = State.WAITING;
        timer = waitingDelay;
        ShowSprite(0);
    }

    public void DoneWait()
    {
        phase = State.DONE_WAITING;
        timer = doneWaitingDelay;
    }

    public void Trace() => phase = State.TRACING;

    /// <summary>Fetches the points afresh and starts the glide-in to the first one.</summary>
    protected void BeginScroll()
    {
        if (!FetchWaypoints()) return;
        phase = State.SCROLLING;
        singlePoint = WaypointCount == 1;
        glideTarget = NextWaypoint;
        DropWaypoint();
        OnGlideStart();
        timer = scrollingTime;
    }

    // The hand shows only after a wait: its pictures are held ready, so the frame it appears on makes none.
    protected override void Start()
    {
        foreach (var s in handSprites) runtime.Scenes.Active.HoldReady(s);
    }

    protected override void Update()
    {
        var dt = runtime.Time.deltaTime;
        switch (phase)
        {
            case State.DISABLED:
                Show(false);
                break;
            case State.WAITING:
                Show(false);
                timer -= dt;
                if (timer <= 0f) BeginScroll();
                break;
            case State.SCROLLING:
                Show(true);
                timer -= dt;
                // The last glide frame lands on the point rather than a frame's worth past it.
                var left = MathF.Max(0f, timer);
                Place(glideTarget + left * GlideOffset);
                SetAlpha(Fade(scrollingTime > 0f ? 1f - left / scrollingTime : 1f));
                if (timer <= 0f) phase = State.TRACING;
                break;
            case State.TRACING:
                Show(true);
                Move(dt);
                break;
            case State.DONE_WAITING:
                Show(true);
                timer -= dt;
                if (timer <= 0f)
                {
                    ShowSprite(0);
                    Wait();
                }
                else if (handSprites.Length > 0)
                {
                    var progress = doneWaitingDelay > 0f ? 1f - timer / doneWaitingDelay : 1f;
                    ShowSprite(Math.Clamp((int)MathF.Floor(progress * handSprites.Length), 0, handSprites.Length - 1));
                }
                break;
        }
    }

    private void Move(float dt)
    {
        if (WaypointCount > 0)
        {
            var p = NextWaypoint;
            var here = HandPosition;
            var d = p - here;
            var distance = d.Length();
            var step = tracingSpeed * dt;
            // A long frame stops on the point rather than carrying past it; a hand already on it takes it at once.
            if (distance > 0f && step <= distance) Place(here + d / distance * step);
            else
            {
                Place(p);
                DropWaypoint();
            }
            return;
        }
        if (singlePoint) DoneWait();
        else Wait();
    }

    protected void Show(bool visible)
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
        renderer.color = renderer.color.WithAlpha(Math.Clamp(a, 0f, 1f));
    }
}
