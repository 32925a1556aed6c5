using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// Turns a letter's stroke hints into tracing points: each hinted stroke is snapped to the glyph's centre line,
/// routed along it through the hint's waypoints, smoothed and resampled at an even finger-sized spacing (closer in
/// tight curves); a one-waypoint hint is a tap on the dot or mark nearest to it. Deterministic.
/// </summary>
internal static class TemplateGenerator
{
    public const int Px = 480;

    /// <summary>Spacing of the points along a stroke, in box units.</summary>
    public const float Spacing = 0.07f;

    public const float MaxRadius = 0.062f;

    public const float MinRadius = 0.036f;

    /// <summary>How strongly turning shortens the spacing: the spacing shrinks by 1 / (1 + Bend / curve radius).</summary>
    private const float Bend = 0.02f;

    public static TracingTemplate? Generate(string box, string pictureText, IReadOnlyList<float[]> hints, out string? error)
    {
        error = null;
        var mask = LetterPictures.GetTracingMask(box, pictureText, Px);
        if (mask == null)
        {
            error = "no font for box " + box;
            return null;
        }
        var ink = new InkImage(mask);
        for (var spacing = Spacing; spacing < 0.2f; spacing *= 1.1f)
        {
            var strokes = new List<List<Vector2>>();
            foreach (var hint in hints)
            {
                var s = Stroke(ink, hint, spacing, out error);
                if (s == null) return null;
                strokes.Add(s);
            }
            if (strokes.Sum(s => s.Count) > TracingTemplate.MaxSlots) continue;
            return Build(ink, box, pictureText, strokes, hints);
        }
        error = "too many points";
        return null;
    }

    private static List<Vector2>? Stroke(InkImage ink, float[] hint, float spacing, out string? error)
    {
        error = null;
        if (hint.Length < 2 || hint.Length % 2 != 0)
        {
            error = "a stroke hint needs x,y pairs";
            return null;
        }
        var way = new List<Vector2>();
        for (var i = 0; i < hint.Length; i += 2) way.Add(ToPx(new(hint[i], hint[i + 1])));
        var part = ink.NearestPart(way[0].X, way[0].Y);
        if (part == 0)
        {
            error = "no ink";
            return null;
        }
        if (way.Count == 1) return [Tap(ink, part, way[0])];

        var path = new List<int>();
        var prev = -1;
        foreach (var w in way)
        {
            var at = ink.NearestSkeleton(w.X, w.Y, part);
            if (prev >= 0)
            {
                var route = ink.Route(prev, at);
                if (route == null)
                {
                    error = string.Create(CultureInfo.InvariantCulture, $"no centre-line route to ({FromPx(w).X:0.00}, {FromPx(w).Y:0.00})");
                    return null;
                }
                path.AddRange(path.Count == 0 ? route : route.Skip(1));
            }
            prev = at;
        }
        var line = Smooth(path.Select(i => new Vector2(i % ink.N + 0.5f, i / ink.N + 0.5f)).ToList(), 4);
        return Resample(ink, line, spacing * ink.N);
    }

    /// <summary>A tap sits on the middle of a dot or mark: its centroid, or the nearest centre-line pixel when that is off the ink.</summary>
    private static Vector2 Tap(InkImage ink, int part, Vector2 near)
    {
        var (size, cx, cy) = ink.Parts[part - 1];
        // A big part (the body) is tapped where the hint says, on its centre line.
        if (size > ink.N * ink.N / 150 || !ink.IsInk((int)cx, (int)cy))
        {
            var at = ink.NearestSkeleton(size > ink.N * ink.N / 150 ? near.X : cx, size > ink.N * ink.N / 150 ? near.Y : cy, part);
            // A round dot thins away to nothing: tap its middle.
            if (at >= 0) return new(at % ink.N + 0.5f, at / ink.N + 0.5f);
        }
        return new(cx + 0.5f, cy + 0.5f);
    }

    private static List<Vector2> Smooth(List<Vector2> line, int half)
    {
        if (line.Count < 3) return line;
        var result = new List<Vector2>(line.Count);
        for (var i = 0; i < line.Count; i++)
        {
            var h = Math.Min(half, Math.Min(i, line.Count - 1 - i));
            var sum = Vector2.Zero;
            for (var k = i - h; k <= i + h; k++) sum += line[k];
            result.Add(sum / (2 * h + 1));
        }
        return result;
    }

    /// <summary>Even spacing by a length that counts turning as extra length, so tight curves get closer points.</summary>
    private static List<Vector2> Resample(InkImage ink, List<Vector2> line, float step)
    {
        if (line.Count == 1) return [line[0]];
        var eff = new float[line.Count];
        for (var i = 1; i < line.Count; i++)
        {
            var ds = Vector2.Distance(line[i - 1], line[i]);
            var a = Direction(line, i - 1);
            var b = Direction(line, i);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
            eff[i] = eff[i - 1] + ds + Bend * ink.N * turn;
        }
        var total = eff[^1];
        var count = Math.Max(1, (int)MathF.Round(total / step));
        var points = new List<Vector2>();
        var j = 1;
        for (var k = 0; k <= count; k++)
        {
            var target = total * k / count;
            while (j < line.Count - 1 && eff[j] < target) j++;
            var span = eff[j] - eff[j - 1];
            var t = span <= 0 ? 1 : Math.Clamp((target - eff[j - 1]) / span, 0, 1);
            points.Add(Vector2.Lerp(line[j - 1], line[j], t));
        }
        // Smoothing may pull a point off thin ink: put it back on the centre line.
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (ink.IsInk((int)p.X, (int)p.Y)) continue;
            points[i] = line.OrderBy(q => Vector2.DistanceSquared(q, p)).First();
        }
        return points;
    }

    private static Vector2 Direction(List<Vector2> line, int i)
    {
        var a = line[Math.Max(0, i - 3)];
        var b = line[Math.Min(line.Count - 1, i + 3)];
        var d = b - a;
        return d.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    /// <summary>
    /// The touch radius of a point: as large as allowed, but its circle reaches only ink that is joined to the point
    /// inside the circle, so it never spills onto a neighbouring stroke, dot or the far side of a loop.
    /// </summary>
    private static float Radius(InkImage ink, Vector2 p)
    {
        var n = ink.N;
        var rMax = MaxRadius * n;
        int cx = (int)p.X, cy = (int)p.Y;
        var seen = new HashSet<int>();
        var stack = new Stack<int>();
        var start = cy * n + cx;
        if (ink.IsInk(cx, cy))
        {
            seen.Add(start);
            stack.Push(start);
        }
        while (stack.Count > 0)
        {
            var i = stack.Pop();
            foreach (var (nx, ny, _) in ink.Neighbours(i % n, i / n))
            {
                var k = ny * n + nx;
                if (!ink.Ink[k] || seen.Contains(k)) continue;
                if (Vector2.DistanceSquared(new(nx + 0.5f, ny + 0.5f), p) > rMax * rMax) continue;
                seen.Add(k);
                stack.Push(k);
            }
        }
        var nearest = rMax;
        var r = (int)MathF.Ceiling(rMax);
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
            {
                if (!ink.IsInk(x, y) || seen.Contains(y * n + x)) continue;
                var d = Vector2.Distance(new(x + 0.5f, y + 0.5f), p);
                if (d < nearest) nearest = d;
            }
        return Math.Clamp(nearest - 2f, MinRadius * n, rMax) / n;
    }

    private static TracingTemplate Build(InkImage ink, string box, string text, List<List<Vector2>> strokes, IReadOnlyList<float[]> hints)
    {
        var t = new TracingTemplate
        {
            picture = "glyph:" + text,
            box = box,
            tracingType = TracingType.GRADIENT,
        };
        var slot = 0;
        var weights = new List<float>();
        foreach (var s in strokes)
            for (var i = 0; i < s.Count; i++)
            {
                var pos = FromPx(s[i]);
                t.points.Add(new TracingPoint
                {
                    slot = slot.ToString(CultureInfo.InvariantCulture),
                    type = i == 0 ? TracingPointType.EDGE : TracingPointType.INTERNAL,
                    x = Round(pos.X),
                    y = Round(pos.Y),
                    radius = Round(Radius(ink, s[i])),
                    hint = true,
                });
                // The reveal grows with the length traced; a stroke's first point counts as one spacing.
                weights.Add(i == 0 ? Spacing : Vector2.Distance(s[i - 1], s[i]) / ink.N);
                slot++;
            }
        var total = weights.Sum();
        var sum = 0f;
        for (var i = 0; i < t.points.Count; i++)
        {
            sum += weights[i];
            t.points[i].gradientThreshold = i == t.points.Count - 1 ? 1f : Round(sum / total);
        }
        _ = hints;
        return t;
    }

    private static float Round(float v) => MathF.Round(v, 4);

    private static Vector2 ToPx(Vector2 box) => LetterBox.ToPixels(box, Px);

    private static Vector2 FromPx(Vector2 px) => LetterBox.FromPixels(px, Px);
}
