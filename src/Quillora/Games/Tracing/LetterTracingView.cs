using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Tracing;

/// <summary>
/// The root of a letter's tracing template: wires the numbered point slots into a chain, follows the child along
/// it, reveals the traced part of the letter, tells the tracing hand where to demonstrate and reports when the
/// whole letter is traced.
/// </summary>
/// <remarks>
/// Judging the finger: the view follows the pressed pointer's swept path. A step counts only while the finger is on
/// the letter (near its ink, or near the current stroke's line of points) and has not lately wandered off it, so
/// colouring a box in or tracing beside the letter completes nothing. On the letter, the armed point completes when
/// the finger is inside its circle; a point a little further along the same stroke completes too, with the ones
/// before it first, in chain order, when the finger passed close by each of them — a stroke traced just outside one
/// circle is not blocked. Circles are sized from the stroke width and the tolerance; two stalls on one point grow them
/// a step for the rest of the visit, until a letter is traced without a stall.
/// </remarks>
public sealed class LetterTracingView : Component, IPointerPathListener
{
    public const int MaxSlots = 100;

    private static readonly string[] SlotNames = BuildSlotNames();

    public TracingType tracingType;
    public SpriteRenderer? baseImageRenderer;
    public SpriteRenderer? tracedImageRenderer;
    public GameObject? touchPointContainer;
    public Material? textureTracingMaterial;

    private LetterTouchPointView? touchPoint;

    public bool IsDone { get; private set; }

    public bool IsTracingEnabled { get; set; }

    public HelpingHand? helpingHand { get; set; }

    /// <summary>The next point that must be completed; null once the letter is traced or when the chain has no head.</summary>
    public LetterTouchPointView? CurrentPoint => touchPoint;

    /// <summary>The chain is wired but has no head: the letter can never be completed.</summary>
    public bool CannotBeTraced => wired && touchPoint == null && !IsDone;

    private bool wired;

    // The letter's ink and its measures, in the root's own units (a world unit before the letter's zoom).
    private TracingInk? ink;
    private int inkBoxPx = TracingLetterFactory.BoxPx;
    private float strokeWidth = 0.7f;
    private float inkHeight = 5f;

    private readonly List<LetterTouchPointView> chain = [];
    private float[] along = [];
    private float[] nearest = [];
    private float[] reachedAt = [];
    private int[] strokeOf = [];

    private TracingTolerance tolerance = TracingTolerance.GENTLE;
    private Vector2 lastSample;
    private float offTrack;
    private float touchOn;
    private float touchOff;

    /// <summary>The most of a touch's travel that may lie off the letter (beyond <see cref="OffTrackAllowance"/>).</summary>
    public const float MaxOffShare = 0.25f;

    /// <summary>The fastest a finger traces, letter heights a second: faster than this it darts about and passes nothing.</summary>
    public const float MaxTraceSpeed = 10f;

    private int travelFrame = -1;
    private float frameTravel;
    private float lastFrameTravel;

    // The finger's way this frame and the one before (a frame's sweep is walked a step at a time). A slow frame lets
    // the finger go far in one step; only a fast one is darting.
    private bool TooFast => runtime.Time.deltaTime > 0f && MathF.Max(frameTravel, lastFrameTravel) > MaxTraceSpeed * inkHeight * runtime.Time.deltaTime;
    private bool touching;
    private bool outsideWindow;
    // The touch's measures when the finger was last on the letter: where a trip out of the window is undone to.
    private (float Off, float On, float TouchOff) lastOnTrack;
    private bool progressThisTouch;
    private LetterTouchPointView? stallPoint;
    private int stallCount;
    private HintHandBase.State lastHandState;

    /// <summary>Extra tolerance steps this letter has earned by stalling (see <see cref="TracingTolerances.MaxBoost"/>).</summary>
    public int Boost { get; private set; }

    /// <summary>Whether the child stalled on some point of this letter.</summary>
    public bool Stalled { get; private set; }

    public TracingTolerance Tolerance => tolerance;

    /// <summary>The template the letter was placed from (null for a view built by hand).</summary>
    public TracingTemplate? Template { get; internal set; }

    /// <summary>The height of the letter's ink, root units.</summary>
    public float InkHeight => inkHeight;

    /// <summary>The letter's stroke width, root units.</summary>
    public float StrokeWidth => strokeWidth;

    /// <summary>Whether the finger is on the letter just now, so the armed point may take it.</summary>
    public bool AcceptsTouch { get; private set; } = true;

    /// <summary>Whether this touch has only just begun, so it may start a stroke: strokes are begun with the finger put down, as a pen is.</summary>
    /// <remarks>One touch begins one stroke: a finger put down between two close dots takes only one.</remarks>
    public bool MayStartStroke => !touching || (!strokeBegunThisTouch && touchOn + touchOff <= StrokeStartTravel);

    private bool strokeBegunThisTouch;

    /// <summary>A point of this letter was just done.</summary>
    internal void NotePointDone(LetterTouchPointView point)
    {
        if (touching && point.Type == TracingPointType.EDGE) strokeBegunThisTouch = true;
    }

    private float StrokeStartTravel => PointRadius + strokeWidth;

    /// <summary>Whether <paramref name="point"/>, the armed one, may take the finger now.</summary>
    public bool Accepts(LetterTouchPointView point) =>
        IsTracingEnabled && AcceptsTouch && !TooFast && (point.Type != TracingPointType.EDGE || point.IsStartPoint && !touching || MayStartStroke);

    /// <summary>The touch-circle radius of every point, root units.</summary>
    /// <remarks>A short letter's circles stop short of a fifth of its height: a trace a quarter of the letter beside it, or inside one of its small loops, is not on it.</remarks>
    public float PointRadius => MathF.Min(TracingTolerances.RadiusFactor(tolerance, Boost) * strokeWidth, MaxRadiusShare * inkHeight);

    /// <summary>How far from a dot a tap counts, root units: half as far again as a circle at the gentle step.</summary>
    public float DotReach => tolerance == TracingTolerance.GENTLE ? DotReachFactor * PointRadius : PointRadius;

    public const float DotReachFactor = 1.5f;

    /// <summary>The largest touch circle, as a share of the letter's height.</summary>
    public const float MaxRadiusShare = 0.18f;

    /// <summary>How far from the middle of a stroke the finger still counts as on the letter, root units.</summary>
    public float TrackHalfWidth => MathF.Max(0.65f * strokeWidth, 0.16f * inkHeight);

    /// <summary>Off-the-letter travel, root units, after which the finger must come back for a while before it counts again.</summary>
    public float OffTrackAllowance => MathF.Max(0.75f * strokeWidth, 0.1f * inkHeight);

    /// <summary>How far along a stroke, root units, the finger may run ahead of the armed point.</summary>
    public float CatchUpSpan => MathF.Max(3f * strokeWidth, 0.3f * inkHeight);

    /// <summary>Gives the view its picture's ink and measures (box pixels). Set before the view wakes.</summary>
    internal void SetInk(TracingInk? letterInk, int boxPx, float strokeWidthPx, float inkHeightPx)
    {
        ink = letterInk;
        inkBoxPx = boxPx;
        strokeWidth = MathF.Max(1f, strokeWidthPx) / 100f;
        inkHeight = MathF.Max(1f, inkHeightPx) / 100f;
    }

    protected override void Awake()
    {
        IsTracingEnabled = false;
        WireChain();
        touchPoint = FindHead();
        wired = true;
        UpdateTracedImage(null);
        MeasureChain();
        ApplyRadius();
    }

    protected override void OnEnable() => runtime.Input.AddPathListener(this);

    protected override void OnDisable() => runtime.Input.RemovePathListener(this);

    /// <summary>Sets the tolerance step and the extra steps carried over from earlier letters of the visit.</summary>
    public void SetTolerance(TracingTolerance step, int boost)
    {
        tolerance = step;
        Boost = Math.Clamp(boost, 0, TracingTolerances.MaxBoost);
        ApplyRadius();
    }

    private void ApplyRadius()
    {
        var r = PointRadius;
        for (var i = 0; i < chain.Count; i++)
            if (chain[i].collider is CircleCollider2D c) c.radius = r;
    }

    private void MeasureChain()
    {
        var n = chain.Count;
        along = new float[n];
        nearest = new float[n];
        reachedAt = new float[n];
        strokeOf = new int[n];
        var stroke = -1;
        for (var i = 0; i < n; i++)
        {
            if (i == 0 || chain[i].Type == TracingPointType.EDGE) stroke++;
            strokeOf[i] = stroke;
            along[i] = i > 0 && strokeOf[i - 1] == stroke ? along[i - 1] + Vector2.Distance(LocalOf(i - 1), LocalOf(i)) : 0f;
            nearest[i] = float.MaxValue;
        }
    }

    private Vector2 LocalOf(int i) => chain[i].transform.localPosition;

    private int IndexOfReady()
    {
        for (var p = touchPoint; p != null; p = p.next)
        {
            if (p.State == LetterTouchPointView.Status.READY) return chain.IndexOf(p);
            if (p.State == LetterTouchPointView.Status.PENDING) return -1;
        }
        return -1;
    }

    /// <summary>One step of the pressed finger's path (world units), in the order the finger went.</summary>
    public void OnPointerPath(Vector2 world, bool pressed)
    {
        if (!IsTracingEnabled || IsDone || chain.Count == 0) return;
        // A finger that leaves the window mid-stroke is not scribbling: its way off the letter to the edge, outside and
        // back onto the letter counts for nothing, and the stroke goes on where it comes back, still down.
        var screen = runtime.Camera.WorldToScreen(world);
        var size = runtime.Canvas.ScreenSize;
        if (screen.X < 0f || screen.Y < 0f || screen.X > size.X || screen.Y > size.Y)
        {
            if (touching && !outsideWindow)
            {
                outsideWindow = true;
                (offTrack, touchOn, touchOff) = lastOnTrack;
            }
            return;
        }
        var p = transform.InverseTransformPoint(world);
        if (outsideWindow && !pressed)
        {
            lastSample = p;
            var ready = IndexOfReady();
            if (ready < 0 || !OnTrack(p, ready)) return;
            outsideWindow = false;
        }
        if (pressed) outsideWindow = false;
        if (pressed || !touching)
        {
            touching = true;
            progressThisTouch = false;
            // Wandering off the letter is remembered, fading, into the next touch, so scribbling touch after touch
            // gains nothing; a child who comes back onto the ink is trusted again after a short way.
            var allowanceNow = OffTrackAllowance;
            offTrack = 0.5f * MathF.Min(offTrack, 2f * allowanceNow);
            touchOff = 0.5f * MathF.Min(touchOff, 4f * allowanceNow);
            touchOn = 0f;
            lastOnTrack = (offTrack, touchOn, touchOff);
            strokeBegunThisTouch = false;
            lastSample = p;
            for (var i = 0; i < nearest.Length; i++) nearest[i] = float.MaxValue;
        }
        var step = Vector2.Distance(lastSample, p);
        lastSample = p;
        var time = runtime.Time;
        if (time.frameCount != travelFrame) (travelFrame, lastFrameTravel, frameTravel) = (time.frameCount, time.frameCount == travelFrame + 1 ? frameTravel : 0f, 0f);
        frameTravel += step;
        var cur = IndexOfReady();
        if (cur < 0) return;
        if (OnTrack(p, cur))
        {
            offTrack = MathF.Max(0f, offTrack - 0.5f * step);
            touchOn += step;
            lastOnTrack = (offTrack, touchOn, touchOff);
        }
        else
        {
            offTrack += step;
            touchOff += step;
            AcceptsTouch = false;
            return;
        }
        // Lately on the letter, and on it for most of this touch: colouring the box in never is.
        var allowance = OffTrackAllowance;
        AcceptsTouch = offTrack <= allowance && touchOff <= MaxOffShare * (touchOn + touchOff) + allowance;
        if (!AcceptsTouch || TooFast) return;

        var radius = PointRadius;
        var reach = radius + 0.35f * strokeWidth;
        var track = TrackHalfWidth;
        var span = CatchUpSpan;
        // Points ahead count as passed only in order: each after the one before it. A stroke is begun at its start.
        var edge = chain[cur].Type == TracingPointType.EDGE;
        if (edge && !MayStartStroke) return;
        // A stroke's ends reach a little further than its circles, but no further than a short letter's circles may.
        var endReach = MathF.Max(radius, MathF.Min(reach, MaxRadiusShare * inkHeight));
        // A dot is tapped: at the gentle step a tap a little beside it counts, as a small finger lands.
        var dot = edge && (cur + 1 >= chain.Count || strokeOf[cur + 1] != strokeOf[cur]);
        var startReach = dot ? DotReach : edge ? endReach : reach;
        var target = -1;
        for (var j = cur; j < chain.Count && strokeOf[j] == strokeOf[cur] && along[j] - along[cur] <= span; j++)
        {
            if (j > cur && nearest[j - 1] > (j - 1 == cur ? startReach : track)) break;
            var d = Vector2.Distance(p, LocalOf(j));
            if (d <= reach && nearest[j] > reach) reachedAt[j] = touchOn;
            if (d < nearest[j]) nearest[j] = d;
            // The furthest point the finger is at now. A stroke's end may be passed just outside its circle:
            // nothing further on would catch it up. Running ahead takes running: a finger that lands among
            // several points has skipped them.
            var end = chain[j].Type != TracingPointType.EDGE && (j + 1 >= chain.Count || strokeOf[j + 1] != strokeOf[j]);
            if (j > cur && touchOn - reachedAt[cur] < 0.5f * (along[j] - along[cur])) continue;
            if (d <= (j == cur && dot ? DotReach : end ? endReach : radius)) target = j;
        }
        for (var j = cur; j <= target; j++) chain[j].Complete();
        if (target >= 0) progressThisTouch = true;
    }

    /// <summary>Near the ink, or near the line through the current stroke's points (a letter whose points sit off its picture).</summary>
    private bool OnTrack(Vector2 p, int cur)
    {
        var half = TrackHalfWidth;
        if (ink != null)
        {
            var px = LetterBox.ToPixels(p / TracingLetterFactory.BoxWorld(inkBoxPx) + new Vector2(0.5f), inkBoxPx);
            if (ink.DistanceToInk(px) / 100f <= half - 0.5f * strokeWidth) return true;
        }
        var stroke = strokeOf[cur];
        var first = cur;
        while (first > 0 && strokeOf[first - 1] == stroke) first--;
        var best = Vector2.Distance(p, LocalOf(first));
        // A dot's finger may land as far off as a tap on it counts.
        if (first + 1 >= chain.Count || strokeOf[first + 1] != stroke) return best <= MathF.Max(half, DotReach);
        for (var j = first + 1; j < chain.Count && strokeOf[j] == stroke; j++)
            best = MathF.Min(best, DistanceToSegment(p, LocalOf(j - 1), LocalOf(j)));
        return best <= half;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A touch that ended without progress, or a demonstration the child waited for, is a stall on the current point.</summary>
    private void CountStalls()
    {
        var input = runtime.Input;
        var stalled = false;
        if (!input.PointerDown) outsideWindow = false;
        if (touching && !input.PointerDown)
        {
            touching = false;
            stalled = !progressThisTouch && IsTracingEnabled;
        }
        var hand = helpingHand;
        if (hand != null)
        {
            if (hand.state == HintHandBase.State.SCROLLING && lastHandState == HintHandBase.State.WAITING) stalled = true;
            lastHandState = hand.state;
        }
        if (!stalled || touchPoint == null) return;
        if (stallPoint != touchPoint)
        {
            stallPoint = touchPoint;
            stallCount = 0;
        }
        Stalled = true;
        if (++stallCount < 2) return;
        stallCount = 0;
        if (Boost >= TracingTolerances.MaxBoost) return;
        Boost++;
        ApplyRadius();
        Log.Info("Tracing circles grow: " + tolerance + " +" + Boost);
    }

    private void WireChain()
    {
        chain.Clear();
        if (touchPointContainer == null) return;
        LetterTouchPointView? before = null;
        var slots = touchPointContainer.transform;
        for (var i = 0; i < MaxSlots; i++)
        {
            var slot = FindChild(slots, SlotNames[i]);
            if (slot == null || !slot.gameObject.activeSelf) continue;
            var point = slot.gameObject.GetComponentInChildren<LetterTouchPointView>();
            if (point == null) continue;
            point.prev = before;
            point.tracingView = this;
            before = point;
            chain.Add(point);
        }
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        var ch = parent.children;
        for (var i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.name == name) return ch[i];
        return null;
    }

    private LetterTouchPointView? FindHead()
    {
        var points = gameObject.GetComponentsInChildren<LetterTouchPointView>();
        LetterTouchPointView? head = null;
        for (var i = 0; i < points.Count && head == null; i++)
            if (points[i].IsStartPoint) head = points[i];
        if (head == null) Log.Error("Unable to find head of chain");
        return head;
    }

    /// <summary>Shows the letter traced up to <paramref name="point"/> (nothing for null).</summary>
    public void UpdateTracedImage(LetterTouchPointView? point)
    {
        if (tracedImageRenderer == null) return;
        if (tracingType == TracingType.GRADIENT)
            tracedImageRenderer.material?.SetFloat(Material.ThresholdProperty, point?.gradientThreshold ?? 0f);
        else
            tracedImageRenderer.sprite = point?.texture;
    }

    protected override void Update()
    {
        CountStalls();
        var p = touchPoint;
        if (p == null) return;
        switch (p.State)
        {
            case LetterTouchPointView.Status.PENDING:
                Log.Error("Invalid state");
                return;
            case LetterTouchPointView.Status.READY:
                return;
        }
        // A fast stroke may have done several points since the last frame: move past all of them.
        while (p.next is { State: LetterTouchPointView.Status.DONE } n) p = n;
        UpdateTracedImage(p);
        touchPoint = p.next;
        helpingHand?.Disable();
        if (touchPoint == null) IsDone = true;
        else helpingHand?.Enable();
    }

    /// <summary>World positions from the current point to the end of its stroke; empty when there is no current point.</summary>
    public List<Vector2> GetCurrentSegment()
    {
        var list = new List<Vector2>();
        GetCurrentSegment(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the current segment, without allocating.</summary>
    public void GetCurrentSegment(List<Vector2> into)
    {
        into.Clear();
        var p = touchPoint;
        if (p == null) return;
        into.Add(p.transform.position);
        for (var n = p.next; n != null && n.Type != TracingPointType.EDGE; n = n.next) into.Add(n.transform.position);
    }

    /// <summary>Playing starts: the hand starts waiting when the child is at the start of a stroke.</summary>
    public void OnPlayStart()
    {
        if (touchPoint != null && touchPoint.Type == TracingPointType.EDGE && helpingHand != null && helpingHand.state == HelpingHand.State.DISABLED)
            helpingHand.Wait();
    }

    /// <summary>The celebration: the whole letter in its fill.</summary>
    public void OnShowcaseStart()
    {
        if (baseImageRenderer != null)
        {
            if (tracingType == TracingType.GRADIENT)
            {
                baseImageRenderer.material = textureTracingMaterial;
                // The pale tint belongs to the untraced letter; the fill shows in its own colours.
                baseImageRenderer.color = Color.White;
            }
            else
            {
                baseImageRenderer.enabled = false;
            }
        }
        helpingHand?.Disable();
    }

    /// <summary>Starts the letter again from its first point.</summary>
    public void Reset()
    {
        IsDone = false;
        var points = gameObject.GetComponentsInChildren<LetterTouchPointView>();
        for (var i = 0; i < points.Count; i++) points[i].Reset();
        touchPoint = FindHead();
        UpdateTracedImage(null);
        helpingHand?.Disable();
        Stalled = false;
        stallPoint = null;
        stallCount = 0;
        touching = false;
        outsideWindow = false;
    }

    private static string[] BuildSlotNames()
    {
        var names = new string[MaxSlots];
        for (var i = 0; i < MaxSlots; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
