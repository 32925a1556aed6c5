/*
 * Tests whether two colliders overlap by comparing their shapes in world space. Load empties the
 * lists and has the collider feed its local shapes back through Circle and Polygon, which
 * transform them as they arrive. Overlaps then compares each pair of shapes from two loaded
 * instances. The results are a snapshot, so Load must run again after a collider moves or changes.
 */
namespace Quillora.Engine;

/// <summary>A collider's shapes placed in world space, for allocation-free overlap tests (circles and convex polygons).</summary>
internal sealed class WorldShapes : ShapeSink
{
    private readonly List<(Vector2 Centre, float Radius)> circles = [];
    private readonly List<(int Start, int Count)> polygons = [];
    private readonly List<Vector2> points = [];
    private Transform transform = null!;

    public void Load(Collider2D c)
    {
        circles.Clear();
        polygons.Clear();
        points.Clear();
        transform = c.transform;
        c.AddLocalShapes(this);
    }

    public override void Circle(Vector2 centre, float radius)
    {
        var s = transform.lossyScale;
        // A circle stays a circle under uneven scale, using the larger axis: radius 1 at scale (2,
        // -3) becomes 3.
        circles.Add((transform.TransformPoint(centre), radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))));
    }

    public override void Polygon(ReadOnlySpan<Vector2> pts)
    {
        // The start index is taken before the points are appended, so it marks this polygon's
        // slice of the shared list.
        polygons.Add((points.Count, pts.Length));
        var m = transform.localToWorldMatrix;
        foreach (var p in pts) points.Add(Vector2.Transform(p, m));
    }

    public bool Overlaps(WorldShapes o)
    {
        foreach (var a in circles)
        {
            foreach (var b in o.circles)
                if (Vector2.DistanceSquared(a.Centre, b.Centre) <= (a.Radius + b.Radius) * (a.Radius + b.Radius)) return true;
            foreach (var q in o.polygons)
                if (CirclePolygon(a.Centre, a.Radius, o.points, q.Start, q.Count)) return true;
        }
        foreach (var p in polygons)
        {
            foreach (var b in o.circles)
                if (CirclePolygon(b.Centre, b.Radius, points, p.Start, p.Count)) return true;
            // Both calls are needed, since the separating axis may be an edge normal of either
            // polygon.
            foreach (var q in o.polygons)
                if (!Separated(points, p.Start, p.Count, o.points, q.Start, q.Count) && !Separated(o.points, q.Start, q.Count, points, p.Start, p.Count)) return true;
        }
        return false;
    }

    private static bool CirclePolygon(Vector2 c, float r, List<Vector2> pts, int start, int count)
    {
        var inside = false;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            var a = pts[start + j];
            var b = pts[start + i];
            var ab = b - a;
            // Clamping keeps the nearest point on the edge; a zero-length edge uses its start,
            // avoiding division by zero.
            var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(a + ab * t, c) <= r * r) return true;
            // Counts edges crossed by a ray towards +X; an odd count means inside. The first test
            // rules out horizontal edges, so the division is never by zero.
            if ((a.Y > c.Y) != (b.Y > c.Y) && c.X < (b.X - a.X) * (c.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether an edge normal of the first polygon separates the two.</summary>
    private static bool Separated(List<Vector2> pa, int sa, int na, List<Vector2> pb, int sb, int nb)
    {
        for (int i = 0, j = na - 1; i < na; j = i++)
        {
            var e = pa[sa + i] - pa[sa + j];
            // Left unnormalised because both projections are scaled by the same length.
            var axis = new Vector2(-e.Y, e.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (var k = 0; k < na; k++) { var d = Vector2.Dot(pa[sa + k], axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
            for (var k = 0; k < nb; k++) { var d = Vector2.Dot(pb[sb + k], axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
            // Strict comparisons make touching polygons overlap, as with circles.
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }
}
