using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// The root of a letter's tracing template: wires the numbered point slots into a chain, follows the child along
/// it, reveals the traced part of the letter, tells the tracing hand where to demonstrate and reports when the
/// whole letter is traced.
/// </summary>
public sealed class LetterTracingView : Component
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

    protected override void Awake()
    {
        IsTracingEnabled = false;
        WireChain();
        touchPoint = FindHead();
        wired = true;
        UpdateTracedImage(null);
    }

    private void WireChain()
    {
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
    }

    private static string[] BuildSlotNames()
    {
        var names = new string[MaxSlots];
        for (var i = 0; i < MaxSlots; i++) names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
