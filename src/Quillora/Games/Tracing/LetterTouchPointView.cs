using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// One touch point of a letter's tracing chain. Exactly one point of a chain is READY at a time; the finger over
/// it makes it DONE and arms its successor, so the chain can only be traced in order.
/// </summary>
public sealed class LetterTouchPointView : Component
{
    /// <summary>The point's progress.</summary>
    public enum Status
    {
        PENDING = 0,
        READY = 1,
        DONE = 2,
    }

    /// <summary>Seconds per pulse of the hint marker.</summary>
    private const float PulsePeriod = 1.1f;

    /// <summary>Share of a pulse between two neighbouring points, so the pulse runs along the stroke in drawing order.</summary>
    private const float PulseLag = 0.12f;

    public Sprite? texture;
    public Collider2D? collider;
    public SpriteRenderer? hintRenderer;
    public SpriteRenderer? debugRenderer;

    public LetterTouchPointView? prev { get; set; }

    public LetterTouchPointView? prevEdge { get; set; }

    public LetterTouchPointView? next { get; set; }

    public LetterTracingView? tracingView;

    public float gradientThreshold;

    public Status State { get; set; }

    public TracingPointType Type { get; set; }

    /// <summary>The hint marker's resting scale; it pulses around it while shown.</summary>
    public float hintScale = 1f;

    private int strokeIndex;

    public bool IsStartPoint => prev == null;

    /// <summary>The name of the object two levels up (the letter template's root when the point sits on its slot).</summary>
    public string Name => transform.parent?.parent?.gameObject.name ?? "";

    /// <summary>Whether the hint marker is currently shown.</summary>
    public bool IsHintShown => hintRenderer != null && hintRenderer.enabled;

    protected override void Awake()
    {
        if (debugRenderer != null) debugRenderer.enabled = false;
    }

    protected override void Start()
    {
        if (prev != null) prev.next = this;
        prevEdge = FindEdge();
        strokeIndex = 0;
        for (var p = this; p != null && p != prevEdge; p = p.prev) strokeIndex++;
        // Made while the letter is set up, so tracing it builds no strings.
        readyLine = "Touch point " + Name + "/" + gameObject.name + ": " + Status.READY;
        Reset();
    }

    private string? readyLine;

    private LetterTouchPointView? FindEdge()
    {
        if (Type == TracingPointType.EDGE) return this;
        for (var p = prev; p != null; p = p.prev)
            if (p.Type == TracingPointType.EDGE) return p;
        return null;
    }

    /// <summary>Back to the starting status: the head READY, every other point PENDING; hint hidden; touch area on.</summary>
    public void Reset()
    {
        State = IsStartPoint ? Status.READY : Status.PENDING;
        if (hintRenderer != null) hintRenderer.enabled = false;
        if (collider != null) collider.enabled = true;
    }

    protected override void Update()
    {
        if (collider != null) collider.enabled = State == Status.READY;
        if (hintRenderer == null) return;
        if (prevEdge != null && prevEdge.State == Status.READY) hintRenderer.enabled = true;
        else if (State == Status.DONE) hintRenderer.enabled = false;
        if (hintRenderer.enabled) Pulse();
    }

    private void Pulse()
    {
        var phase = runtime.Time.time / PulsePeriod - strokeIndex * PulseLag;
        var s = hintScale * (1f + 0.18f * MathF.Sin(phase * MathF.Tau));
        hintRenderer!.transform.localScale = new(s, s);
    }

    protected override void OnMouseOver()
    {
        if (State != Status.READY || tracingView == null || !tracingView.Accepts(this)) return;
        Complete();
    }

    /// <summary>
    /// The finger traced this point: DONE, and its successor armed. The touch areas follow at once rather than at the
    /// next update, so a stroke that crosses several points within one frame finds each one live in turn.
    /// </summary>
    internal void Complete()
    {
        if (State != Status.READY) return;
        Log.Info(readyLine ?? "Touch point " + Name + "/" + gameObject.name + ": " + State);
        State = Status.DONE;
        tracingView?.NotePointDone(this);
        if (collider != null) collider.enabled = false;
        if (next == null) return;
        next.State = Status.READY;
        if (next.collider != null) next.collider.enabled = true;
    }
}
