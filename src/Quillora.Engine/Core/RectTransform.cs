namespace Quillora.Engine;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle by anchors, in canvas units (the design canvas is
/// 1920 × 1080, y up). The object's position is its pivot; <see cref="rect"/> is local to the pivot.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 aMin = new(0.5f, 0.5f);
    private Vector2 aMax = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 size = new(100, 100);
    private Vector2 pivotPoint = new(0.5f, 0.5f);

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 anchorMin { get => aMin; set { if (aMin != value) { aMin = value; MarkDirty(); } } }

    public Vector2 anchorMax { get => aMax; set { if (aMax != value) { aMax = value; MarkDirty(); } } }

    /// <summary>Pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => anchoredPos; set { if (anchoredPos != value) { anchoredPos = value; MarkDirty(); } } }

    /// <summary>Size beyond the anchors' span (equals the size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => size; set { if (size != value) { size = value; MarkDirty(); } } }

    public Vector2 pivot { get => pivotPoint; set { if (pivotPoint != value) { pivotPoint = value; MarkDirty(); } } }

    /// <summary>The parent's rectangle, or the canvas for a root.</summary>
    private Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(-Canvas.DesignWidth / 2, -Canvas.DesignHeight / 2, Canvas.DesignWidth, Canvas.DesignHeight);

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return (aMax - aMin) * pr.Size + size;
        }
    }

    /// <summary>The rectangle in this object's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivotPoint.X * s.X, -pivotPoint.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get
        {
            var pr = ParentRect;
            return AnchorRefPoint(pr) + anchoredPos - Size * pivotPoint - (pr.Min + aMin * pr.Size);
        }
        set
        {
            var cur = offsetMax;
            SetOffsets(value, cur);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get
        {
            var pr = ParentRect;
            return AnchorRefPoint(pr) + anchoredPos + Size * (Vector2.One - pivotPoint) - (pr.Min + aMax * pr.Size);
        }
        set
        {
            var cur = offsetMin;
            SetOffsets(cur, value);
        }
    }

    /// <summary>Sets both corner offsets at once; size and position follow.</summary>
    public void SetOffsets(Vector2 min, Vector2 max)
    {
        var pr = ParentRect;
        var lo = pr.Min + aMin * pr.Size + min;
        var hi = pr.Min + aMax * pr.Size + max;
        size = hi - lo - (aMax - aMin) * pr.Size;
        var pivotPos = lo + (hi - lo) * pivotPoint;
        anchoredPos = pivotPos - AnchorRefPoint(pr);
        MarkDirty();
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        aMin = Vector2.Zero;
        aMax = Vector2.One;
        SetOffsets(new(left, bottom), new(-right, -top));
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        aMin = aMax = anchor;
        pivotPoint = pivot ?? new(0.5f, 0.5f);
        anchoredPos = anchoredPosition;
        this.size = size;
        MarkDirty();
    }

    private Vector2 AnchorRefPoint(Rect pr)
    {
        var lo = pr.Min + aMin * pr.Size;
        var hi = pr.Min + aMax * pr.Size;
        return lo + (hi - lo) * pivotPoint;
    }

    public override Vector2 localPosition
    {
        get => AnchorRefPoint(ParentRect) + anchoredPos;
        set => anchoredPosition = value - AnchorRefPoint(ParentRect);
    }

    /// <summary>The rectangle's four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector2.Transform(new(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new(r.XMax, r.YMin), m);
    }

    /// <summary>True when the canvas point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => rect.Contains(InverseTransformPoint(canvasPoint));
}
