using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// The reveal picture of a GRADIENT letter: every ink pixel's alpha holds its order along the strokes, the
/// <c>gradientThreshold</c> of its nearest chain point, interpolated along the nearest segment, so a threshold
/// material fills the letter stroke by stroke as the finger goes.
/// </summary>
public static class TracingReveal
{
    /// <summary>Ink below this coverage stays out of the reveal, so its hard edge sits inside the base picture's soft one.</summary>
    public const byte MinCoverage = 96;

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The reveal sprite for a mask and a chain of points in normalised box coordinates (y up). Points of one stroke
    /// are joined into segments; a stroke of one point is a dot. Cached by <paramref name="cacheKey"/> when given.
    /// </summary>
    public static Sprite Build(GlyphMask mask, IReadOnlyList<TracingPoint> chain, string? cacheKey = null)
    {
        lock (Cache)
        {
            if (cacheKey != null && Cache.TryGetValue(cacheKey, out var hit)) return hit;
        }
        var tex = BuildTexture(mask, chain, cacheKey ?? "reveal");
        var sprite = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
        if (cacheKey != null)
            lock (Cache) Cache[cacheKey] = sprite;
        return sprite;
    }

    private readonly record struct Segment(Vector2 A, Vector2 B, float Ga, float Gb);

    public static Texture BuildTexture(GlyphMask mask, IReadOnlyList<TracingPoint> chain, string name)
    {
        var w = mask.Width;
        var h = mask.Height;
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
        var tex = new Texture("reveal:" + name, w, h);
        if (segments.Count == 0) return tex;
        var px = tex.Pixels;
        var cov = mask.Coverage;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = y * w + x;
            if (cov[i] < MinCoverage) continue;
            var at = new Vector2(x + 0.5f, y + 0.5f);
            var best = float.MaxValue;
            var order = 0f;
            foreach (var s in segments)
            {
                var ab = s.B - s.A;
                var len2 = ab.LengthSquared();
                var t = len2 <= 0 ? 0f : Math.Clamp(Vector2.Dot(at - s.A, ab) / len2, 0f, 1f);
                var d = Vector2.DistanceSquared(at, s.A + ab * t);
                if (d >= best) continue;
                best = d;
                order = s.Ga + (s.Gb - s.Ga) * t;
            }
            var level = Math.Clamp(SpriteComposer.ThresholdLevel(order), 1, 255);
            var v = (uint)level;
            px[i] = v | v << 8 | v << 16 | v << 24;
        }
        tex.MarkChanged();
        return tex;
    }
}
