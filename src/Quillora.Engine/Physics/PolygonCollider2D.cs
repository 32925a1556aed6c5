/*
 * Holds an outline in local space and serves it to touch tests, bounds and the physics shape
 * builder. Touch tests bring the world point into local space and count edge crossings, while
 * bounds carries each outline point out to world space. For physics, the offset points go to the
 * sink as one polygon when there are at most 8 and they turn one way; otherwise ear clipping emits
 * triangles. The crossing test also serves the clipping, to check that a candidate ear holds no
 * other vertex.
 */
namespace Quillora.Engine;

/// <summary>
/// A simple polygon (convex or not) in the object's local space. Touch tests use the outline as given; the
/// physics shape splits it into triangles when it is not convex.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pts = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Outline points; at least three.</summary>
    public Vector2[] points
    {
        // Returns the stored array itself, so editing an element in place skips MarkShapeDirty;
        // assign the property to have the shape marked.
        get => pts;
        set
        {
            if (value == null || value.Length < 3) { Log.Error($"PolygonCollider2D on '{name}' needs at least 3 points"); return; }
            pts = value;
            MarkShapeDirty();
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint) => Contains(pts, transform.InverseTransformPoint(worldPoint) - offset);

    /// <summary>Even-odd rule, so the outline's winding does not matter.</summary>
    internal static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The edge must straddle p.Y, which also rules out a zero divisor, and cross to the
            // right of p. For (0, 0) in the default square only the right edge does, at x = 0.5,
            // so one flip gives inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public override Rect bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var p0 = Vector2.Transform(pts[0] + offset, m);
            var r = new Rect(p0.X, p0.Y, 0, 0);
            for (var i = 1; i < pts.Length; i++) r = r.Encapsulate(Vector2.Transform(pts[i] + offset, m));
            return r;
        }
    }

    internal override void AddLocalShapes(ShapeSink sink)
    {
        Span<Vector2> shifted = pts.Length <= 64 ? stackalloc Vector2[pts.Length] : new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++) shifted[i] = pts[i] + offset;
        // A convex outline of more than 8 points is triangulated too.
        if (pts.Length <= 8 && IsConvex(shifted))
        {
            sink.Polygon(shifted);
            return;
        }
        Triangulate(shifted, sink);
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        var sign = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Nearly straight corners and repeated points give no turn direction, so they must not
            // decide the sign.
            if (MathF.Abs(cross) < 1e-9f) continue;
            var s = Math.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Ear clipping; rare (only at shape build time), so it may allocate.</summary>
    private static void Triangulate(ReadOnlySpan<Vector2> poly, ShapeSink sink)
    {
        var idx = new List<int>(poly.Length);
        var area = 0f;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) area += poly[j].X * poly[i].Y - poly[i].X * poly[j].Y;
        // A negative sum means clockwise order; reversing the indices makes it counter-clockwise,
        // as the ear test below expects.
        for (var i = 0; i < poly.Length; i++) idx.Add(area >= 0 ? i : poly.Length - 1 - i);
        Span<Vector2> tri = stackalloc Vector2[3];
        var guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            var clipped = false;
            for (var k = 0; k < idx.Count; k++)
            {
                var a = poly[idx[(k + idx.Count - 1) % idx.Count]];
                var b = poly[idx[k]];
                var c = poly[idx[(k + 1) % idx.Count]];
                // Reflex and nearly straight corners cannot be ears.
                if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 1e-9f) continue;
                tri[0] = a; tri[1] = b; tri[2] = c;
                var empty = true;
                for (var m = 0; m < idx.Count && empty; m++)
                {
                    var q = poly[idx[m]];
                    // Compared by value, so a repeated point equal to a corner does not block the
                    // ear.
                    if (q == a || q == b || q == c) continue;
                    if (Contains(tri, q)) empty = false;
                }
                if (!empty) continue;
                sink.Polygon(tri);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            // A full pass without an ear would repeat unchanged, so clipping ends here.
            if (!clipped) break;
        }
        if (idx.Count == 3)
        {
            tri[0] = poly[idx[0]]; tri[1] = poly[idx[1]]; tri[2] = poly[idx[2]];
            sink.Polygon(tri);
        }
    }
}
