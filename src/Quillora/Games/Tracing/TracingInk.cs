using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// Where a letter's ink is, as distances on a coarse grid over its tracing box: how far a point is from the ink
/// (0 on it), and how deep inside it is (half the stroke's width on the stroke's middle). Tracing uses it to keep a
/// finger on the letter and to size the touch circles to the stroke. Immutable once made; cached per picture.
/// </summary>
public sealed class TracingInk
{
    /// <summary>Box pixels per grid cell.</summary>
    public const int CellPx = 4;

    private static readonly RecentCache<string, TracingInk> Cache = new(LetterPictures.TracingCacheSize);

    private readonly float[] outside;
    private readonly float[] inside;

    public int Columns { get; }

    public int Rows { get; }

    public int BoxPx { get; }

    private TracingInk(int boxPx, int columns, int rows, float[] outside, float[] inside)
    {
        BoxPx = boxPx;
        Columns = columns;
        Rows = rows;
        this.outside = outside;
        this.inside = inside;
    }

    /// <summary>The ink of a letter picture; null when its font is missing.</summary>
    public static TracingInk? Get(string box, string text, int boxPx)
    {
        var key = box + "|" + text + "@" + boxPx;
        lock (Cache)
            if (Cache.TryGetValue(key, out var hit)) return hit;
        var mask = LetterPictures.GetTracingMask(box, text, boxPx);
        if (mask == null) return null;
        var ink = FromMask(mask);
        lock (Cache) Cache[key] = ink;
        return ink;
    }

    public static TracingInk FromMask(GlyphMask mask)
    {
        var cols = (mask.Width + CellPx - 1) / CellPx;
        var rows = (mask.Height + CellPx - 1) / CellPx;
        var on = new bool[cols * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                // A cell is ink when its middle pixel is mostly covered.
                var x = Math.Min(mask.Width - 1, c * CellPx + CellPx / 2);
                var y = Math.Min(mask.Height - 1, r * CellPx + CellPx / 2);
                on[r * cols + c] = mask[x, y] >= 128;
            }
        var outside = Chamfer(on, cols, rows, true);
        var inside = Chamfer(on, cols, rows, false);
        return new TracingInk(mask.Width, cols, rows, outside, inside);
    }

    /// <summary>Two-pass distance (box pixels) from every cell to the nearest cell whose ink state is not <paramref name="fromInk"/>'s opposite.</summary>
    private static float[] Chamfer(bool[] on, int cols, int rows, bool fromInk)
    {
        const float Big = 1e9f, Straight = CellPx, Diagonal = CellPx * 1.41421356f;
        var d = new float[on.Length];
        for (var i = 0; i < on.Length; i++) d[i] = on[i] == fromInk ? 0f : Big;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var i = r * cols + c;
                var v = d[i];
                if (c > 0) v = MathF.Min(v, d[i - 1] + Straight);
                if (r > 0)
                {
                    v = MathF.Min(v, d[i - cols] + Straight);
                    if (c > 0) v = MathF.Min(v, d[i - cols - 1] + Diagonal);
                    if (c < cols - 1) v = MathF.Min(v, d[i - cols + 1] + Diagonal);
                }
                d[i] = v;
            }
        for (var r = rows - 1; r >= 0; r--)
            for (var c = cols - 1; c >= 0; c--)
            {
                var i = r * cols + c;
                var v = d[i];
                if (c < cols - 1) v = MathF.Min(v, d[i + 1] + Straight);
                if (r < rows - 1)
                {
                    v = MathF.Min(v, d[i + cols] + Straight);
                    if (c < cols - 1) v = MathF.Min(v, d[i + cols + 1] + Diagonal);
                    if (c > 0) v = MathF.Min(v, d[i + cols - 1] + Diagonal);
                }
                d[i] = v;
            }
        return d;
    }

    private int Cell(Vector2 px)
    {
        var c = Math.Clamp((int)(px.X / CellPx), 0, Columns - 1);
        var r = Math.Clamp((int)(px.Y / CellPx), 0, Rows - 1);
        return r * Columns + c;
    }

    /// <summary>Box pixels from <paramref name="px"/> (box pixels, y down) to the nearest ink; 0 on the ink. Outside the box it grows with the distance to it.</summary>
    public float DistanceToInk(Vector2 px)
    {
        var d = outside[Cell(px)];
        var ox = MathF.Max(0f, MathF.Max(-px.X, px.X - BoxPx));
        var oy = MathF.Max(0f, MathF.Max(-px.Y, px.Y - BoxPx));
        return d + MathF.Sqrt(ox * ox + oy * oy);
    }

    /// <summary>Box pixels from <paramref name="px"/> to the nearest bare pixel; 0 off the ink.</summary>
    public float Depth(Vector2 px) => inside[Cell(px)];

    /// <summary>The deepest ink within <paramref name="searchPx"/> of a point: half the stroke's width when the point is on the stroke.</summary>
    public float HalfWidthNear(Vector2 px, float searchPx)
    {
        var best = 0f;
        var steps = (int)(searchPx / CellPx);
        for (var dy = -steps; dy <= steps; dy++)
            for (var dx = -steps; dx <= steps; dx++)
                best = MathF.Max(best, Depth(px + new Vector2(dx, dy) * CellPx));
        return best;
    }

    /// <summary>
    /// The letter's stroke width in box pixels, from the ink around its template points (the middle value, so a
    /// point on a junction or a thin tail does not decide it); <paramref name="fallback"/> when nothing is found.
    /// </summary>
    public float StrokeWidth(IReadOnlyList<Vector2> pointsPx, float fallback)
    {
        var widths = new List<float>(pointsPx.Count);
        for (var i = 0; i < pointsPx.Count; i++)
        {
            var h = HalfWidthNear(pointsPx[i], 24f);
            if (h > 0f) widths.Add(2f * h);
        }
        if (widths.Count == 0) return fallback;
        widths.Sort();
        return widths[widths.Count / 2];
    }
}
