/*
 * Describes a box by its local corners, which serve both touch tests and fixtures; a changed size
 * only marks the shape, and the physics world rebuilds it at its next step.
 */
namespace Quillora.Engine;

/// <summary>A rectangle centred on <see cref="Collider2D.offset"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sz = Vector2.One;

    public Vector2 size
    {
        get => sz;
        set
        {
            if (value.X < 0 || value.Y < 0) { Log.Error($"BoxCollider2D size must not be negative: {value}"); return; }
            if (sz != value) { sz = value; MarkShapeDirty(); }
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        // Moving the point into local space, instead of turning the box, leaves two half-size
        // comparisons; points on the edge count as inside.
        var p = transform.InverseTransformPoint(worldPoint) - offset;
        return MathF.Abs(p.X) <= sz.X / 2 && MathF.Abs(p.Y) <= sz.Y / 2;
    }

    public override Rect bounds
    {
        get
        {
            // A turned box needs its four corners transformed: a unit square at 45 degrees has
            // bounds about 1.414 wide.
            var m = transform.localToWorldMatrix;
            var h = sz / 2;
            var p0 = Vector2.Transform(offset - h, m);
            var r = new Rect(p0.X, p0.Y, 0, 0);
            r = r.Encapsulate(Vector2.Transform(offset + new Vector2(h.X, -h.Y), m));
            r = r.Encapsulate(Vector2.Transform(offset + h, m));
            return r.Encapsulate(Vector2.Transform(offset + new Vector2(-h.X, h.Y), m));
        }
    }

    internal override void AddLocalShapes(ShapeSink sink)
    {
        var h = sz / 2;
        Span<Vector2> pts = [offset - h, offset + new Vector2(h.X, -h.Y), offset + h, offset + new Vector2(-h.X, h.Y)];
        sink.Polygon(pts);
    }
}
