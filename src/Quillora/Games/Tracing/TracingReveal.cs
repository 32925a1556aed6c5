using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// The reveal picture of a GRADIENT letter: every ink pixel's alpha holds its order along the strokes (and its colour
/// the ink's coverage, for a soft edge), the
/// <c>gradientThreshold</c> of its nearest chain point, interpolated along the nearest segment, so a threshold
/// material fills the letter stroke by stroke as the finger goes.
/// </summary>
public static class TracingReveal
{
    /// <summary>Ink from this coverage on takes part in the reveal: all of it, the soft edge included.</summary>
    public const byte MinCoverage = 1;

    // Reveal orders are as large as the letter pictures; keep as many as those.
    private static readonly RecentCache<string, Sprite> Cache = new(LetterPictures.TracingCacheSize);

    /// <summary>
    /// The reveal sprite for a mask and a chain of points in normalised box coordinates (y up). Points of one stroke
    /// are joined into segments; a stroke of one point is a dot. Cached by <paramref name="cacheKey"/> when given.
    /// Like the letter's picture, its texture holds only the ink (<paramref name="crop"/>, which must hold all of it: the
    /// picture's own, so the two compose at one size) and is pivoted on the box's centre.
    /// </summary>
    public static Sprite Build(GlyphMask mask, IReadOnlyList<TracingPoint> chain, string? cacheKey = null, RectInt? crop = null)
    {
        lock (Cache)
        {
            if (cacheKey != null && Cache.TryGetValue(cacheKey, out var hit)) return hit;
        }
        var area = crop ?? InkBounds(mask);
        var tex = BuildTexture(mask, chain, cacheKey ?? "reveal", area);
        var sprite = Art.LetterPictures.BoxSprite(tex, area, mask.Width);
        if (cacheKey != null)
            lock (Cache) Cache[cacheKey] = sprite;
        return sprite;
    }

    private readonly record struct Segment(Vector2 A, Vector2 B, float Ga, float Gb);

    /// <summary>
    /// The reveal order's pixels over <paramref name="crop"/> of the mask (box pixels, y down; the whole box when
    /// null): the pixel at (x, y) of the texture is the box's pixel at (crop.X + x, crop.Y + y).
    /// </summary>
    public static Texture BuildTexture(GlyphMask mask, IReadOnlyList<TracingPoint> chain, string name, RectInt? crop = null)
    {
        var w = mask.Width;
        var h = mask.Height;
        var area = crop ?? new RectInt(0, 0, w, h);
        var segments = new List<Segment>();
        for (var i = 0; i < chain.Count; i++)
        {
            var p = chain[i];
            var a = LetterBox.ToPixels(p.Position, w);
            var nextInStroke = i + 1 < chain.Count && chain[i + 1].type != TracingPointType.EDGE;
            var strokeOfOne = p.type == TracingPointType.EDGE && !nextInStroke;
            if (nextInStroke)
            {
                var q = chain[i + 1];
                segments.Add(new Segment(a, LetterBox.ToPixels(q.Position, w), p.gradientThreshold, q.gradientThreshold));
            }
            else if (strokeOfOne || i == 0)
            {
                segments.Add(new Segment(a, a, p.gradientThreshold, p.gradientThreshold));
            }
        }
        var tex = new Texture("reveal:" + name, area.Width, area.Height);
        if (segments.Count == 0) return tex;
        var px = tex.Pixels;
        var cov = mask.Coverage;
        // Per tile, only the segments that can be nearest to one of its pixels are tried: a segment whose closest
        // possible distance exceeds another's farthest corner distance never wins there. Candidates keep the chain's
        // order, so ties go to the same segment as in a scan of all of them.
        var candidates = new int[segments.Count];
        var lower = new float[segments.Count];
        var ax1 = Math.Min(w, area.X + area.Width);
        var ay1 = Math.Min(h, area.Y + area.Height);
        for (var ty = Math.Max(0, area.Y); ty < ay1; ty += Tile)
        for (var tx = Math.Max(0, area.X); tx < ax1; tx += Tile)
        {
            var x1 = Math.Min(ax1, tx + Tile);
            var y1 = Math.Min(ay1, ty + Tile);
            if (!HasInk(cov, w, tx, ty, x1, y1)) continue;
            var lo = new Vector2(tx + 0.5f, ty + 0.5f);
            var hi = new Vector2(x1 - 0.5f, y1 - 0.5f);
            var upper = float.MaxValue;
            for (var k = 0; k < segments.Count; k++)
            {
                var sg = segments[k];
                lower[k] = BoxGap2(lo, hi, Vector2.Min(sg.A, sg.B), Vector2.Max(sg.A, sg.B));
                var far = MathF.Max(MathF.Max(Distance2(sg, lo).D, Distance2(sg, hi).D),
                    MathF.Max(Distance2(sg, new Vector2(lo.X, hi.Y)).D, Distance2(sg, new Vector2(hi.X, lo.Y)).D));
                upper = MathF.Min(upper, far);
            }
            // A margin for rounding keeps every segment that could tie.
            var cut = upper * 1.001f + 1f;
            var n = 0;
            for (var k = 0; k < segments.Count; k++)
                if (lower[k] <= cut) candidates[n++] = k;
            for (var y = ty; y < y1; y++)
            for (var x = tx; x < x1; x++)
            {
                var i = y * w + x;
                if (cov[i] < MinCoverage) continue;
                var at = new Vector2(x + 0.5f, y + 0.5f);
                var best = float.MaxValue;
                var order = 0f;
                for (var c = 0; c < n; c++)
                {
                    var sg = segments[candidates[c]];
                    var (d, t) = Distance2(sg, at);
                    if (d >= best) continue;
                    best = d;
                    order = sg.Ga + (sg.Gb - sg.Ga) * t;
                }
                var level = Math.Clamp(SpriteComposer.ThresholdLevel(order), 1, 255);
                // The order in alpha; the coverage in the colour, so the revealed paint keeps the letter's soft edge.
                var edge = (uint)cov[i];
                px[(y - area.Y) * area.Width + x - area.X] = edge | edge << 8 | edge << 16 | (uint)level << 24;
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private const int Tile = 16;

    /// <summary>The smallest part of the box holding every pixel that takes part in the reveal; one pixel at the centre when none does.</summary>
    public static RectInt InkBounds(GlyphMask mask)
    {
        int left = mask.Width, top = mask.Height, right = -1, bottom = -1;
        var cov = mask.Coverage;
        for (var y = 0; y < mask.Height; y++)
        {
            var row = y * mask.Width;
            var first = -1;
            for (var x = 0; x < mask.Width; x++)
                if (cov[row + x] >= MinCoverage) { first = x; break; }
            if (first < 0) continue;
            var last = first;
            for (var x = mask.Width - 1; x > first; x--)
                if (cov[row + x] >= MinCoverage) { last = x; break; }
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            if (top > y) top = y;
            bottom = y;
        }
        return right < 0 ? new RectInt(mask.Width / 2, mask.Height / 2, 1, 1) : new RectInt(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Squared distance from a point to a segment and where along it the nearest point lies.</summary>
    private static (float D, float T) Distance2(in Segment s, Vector2 at)
    {
        var ab = s.B - s.A;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0f : Math.Clamp(Vector2.Dot(at - s.A, ab) / len2, 0f, 1f);
        return (Vector2.DistanceSquared(at, s.A + ab * t), t);
    }

    /// <summary>Squared gap between two boxes (0 when they overlap).</summary>
    private static float BoxGap2(Vector2 lo, Vector2 hi, Vector2 lo2, Vector2 hi2)
    {
        var dx = MathF.Max(0f, MathF.Max(lo2.X - hi.X, lo.X - hi2.X));
        var dy = MathF.Max(0f, MathF.Max(lo2.Y - hi.Y, lo.Y - hi2.Y));
        return dx * dx + dy * dy;
    }

    private static bool HasInk(byte[] cov, int w, int x0, int y0, int x1, int y1)
    {
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (cov[y * w + x] >= MinCoverage) return true;
        return false;
    }
}
