/*
 * Turns a list of points into textured quads and reports the area they cover. Callers set
 * positionCount before SetPosition, or pass the whole line to SetPositions, which sets the count
 * itself. Collect then walks the points in order, adding one quad per segment and a round dot at
 * inner corners. Drawing and bounds both read points through WorldPoint, so they agree on which
 * space the points are in.
 */
namespace Quillora.Engine;

/// <summary>
/// A polyline of two points or more, drawn as one stretched white quad per segment. Points are in world units
/// (canvas units under a UI rectangle); with <see cref="useWorldSpace"/> off they are local to the object and
/// follow its transform. Width and colour go from the start values to the end values along the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Capacity, which can exceed count: loops must stop at count, because later slots may hold old
    /// or unset points.
    /// </summary>
    private Vector2[] points = new Vector2[2];
    private int count = 2;

    public bool useWorldSpace { get; set; } = true;

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float width
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) { Log.Error($"LineRenderer '{name}': positionCount cannot be negative"); return; }
            // Growth at least doubles, so adding points one by one rarely reallocates: going from
            // 2 to 3 makes room for 4. Shrinking keeps the array and its values.
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public void SetPosition(int index, Vector2 position)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)count) { Log.Error($"LineRenderer '{name}': index {index} out of range 0..{count - 1}"); return; }
        points[index] = position;
    }

    public Vector2 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector2.Zero;

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        // Must come before the copy, since it makes the array large enough.
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    private Vector2 WorldPoint(int i) => useWorldSpace ? points[i] : transform.TransformPoint(points[i]);

    public override void Collect(DrawContext ctx)
    {
        if (count < 2) return;
        var ui = transform is RectTransform;
        // Widths need the same scaling to canvas units as the points; under a UI rectangle they
        // already are.
        var ppu = ui ? 1f : ctx.Camera.PixelsPerUnit;
        var tex = Texture.White;
        var segs = count - 1;
        var prev = ToCanvas(ctx, ui, WorldPoint(0));
        for (var i = 0; i < segs; i++)
        {
            var next = ToCanvas(ctx, ui, WorldPoint(i + 1));
            var d = next - prev;
            var len = d.Length();
            // Near-zero segments have no usable direction, so they add no quad.
            if (len > 1e-4f)
            {
                // Each quad has one width and colour, sampled at its middle: with 4 segments the
                // first uses 0.125. Steps follow the segment index, not its length.
                var t = (i + 0.5f) / segs;
                var w = Mathf.LerpUnclamped(startWidth, endWidth, t) * ppu;
                ref var it = ref ctx.List.Add();
                it.Texture = tex;
                it.Source = new RectInt(0, 0, tex.Width, tex.Height);
                it.Position = prev;
                it.Rotation = MathF.Atan2(d.Y, d.X);
                it.Scale = new(len / tex.Width, w / tex.Height);
                // The middle of the left edge is the pivot, so the quad starts at prev and
                // rotation swings it towards next.
                it.Origin = new(0, tex.Height / 2f);
                it.Color = SegmentColor(ctx, t);
                it.Layer = ui ? DrawLayer.UI : DrawLayer.World;
                it.Order = sortingOrder;
                // A round joint fills the wedge between this segment and the next.
                if (i < segs - 1) AddJoint(ctx, next, Mathf.LerpUnclamped(startWidth, endWidth, (i + 1f) / segs) * ppu, (i + 1f) / segs, ui);
            }
            prev = next;
        }
    }

    private Color SegmentColor(DrawContext ctx, float t)
    {
        var c = Color.Lerp(startColor, endColor, t) * color * tint;
        return c.WithAlpha(c.A * ctx.GroupAlpha);
    }

    private void AddJoint(DrawContext ctx, Vector2 at, float w, float t, bool ui)
    {
        var dot = TextureFactory.Dot;
        ref var it = ref ctx.List.Add();
        it.Texture = dot;
        it.Source = new RectInt(0, 0, dot.Width, dot.Height);
        it.Position = at;
        it.Scale = new(w / dot.Width, w / dot.Height);
        it.Origin = new(dot.Width / 2f, dot.Height / 2f);
        it.Color = SegmentColor(ctx, t);
        it.Layer = ui ? DrawLayer.UI : DrawLayer.World;
        it.Order = sortingOrder;
    }

    private static Vector2 ToCanvas(DrawContext ctx, bool ui, Vector2 p) => ui ? p : ctx.Camera.WorldToCanvas(p);

    public override bool CullWorld => true;

    public override Rect bounds
    {
        get
        {
            if (count == 0) return base.bounds;
            var p0 = WorldPoint(0);
            var r = new Rect(p0.X, p0.Y, 0, 0);
            for (var i = 1; i < count; i++) r = r.Encapsulate(WorldPoint(i));
            // Half the widest end covers the line's thickness: (0,0) to (4,0) at width 1 gives x
            // -0.5, y -0.5, size 5 by 1.
            var pad = MathF.Max(startWidth, endWidth) / 2;
            return new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        }
    }
}
