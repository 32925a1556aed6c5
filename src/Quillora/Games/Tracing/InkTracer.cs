using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// Hands that trace the way children do, made from a letter's rendered ink rather than its touch points: each
/// stroke runs along the middle of the ink (the template gives only the order and direction of the strokes), at a
/// child's pace, with a slow wobble whose size is a share of the letter's height; and the scribbles and shifted
/// strokes that must never complete a letter. Positions are in the letter root's units.
/// </summary>
public static class InkTracer
{
    /// <summary>Letter heights per second along a stroke.</summary>
    public const float Pace = 0.9f;

    /// <summary>Seconds over which the wobble changes direction.</summary>
    public const float WobbleTime = 0.3f;

    /// <summary>Frames a one-point stroke is held for.</summary>
    public const int TapFrames = 4;

    /// <summary>The middle of the ink along every stroke, in order and direction, spaced a few box pixels apart.</summary>
    public static List<List<Vector2>> InkStrokes(TracingTemplate template, int boxPx = TracingLetterFactory.BoxPx)
    {
        var result = new List<List<Vector2>>();
        var ink = TracingInk.Get(template.box, template.PictureText, boxPx);
        foreach (var stroke in template.Strokes())
        {
            var px = new List<Vector2>();
            for (var i = 0; i < stroke.Count; i++)
            {
                var b = LetterBox.ToPixels(stroke[i].Position, boxPx);
                if (i == 0) { px.Add(b); continue; }
                var a = LetterBox.ToPixels(stroke[i - 1].Position, boxPx);
                var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 4f));
                for (var k = 1; k <= n; k++) px.Add(Vector2.Lerp(a, b, k / (float)n));
            }
            if (ink != null)
            {
                var width = ink.StrokeWidth(px, 60f);
                for (var i = 0; i < px.Count; i++) px[i] = Ridge(ink, px[i], 0.6f * width);
                Smooth(px);
            }
            var local = new List<Vector2>(px.Count);
            foreach (var q in px) local.Add(ToLocal(q, boxPx));
            result.Add(local);
        }
        return result;
    }

    private static Vector2 ToLocal(Vector2 px, int boxPx) => (LetterBox.FromPixels(px, boxPx) - new Vector2(0.5f)) * TracingLetterFactory.BoxWorld(boxPx);

    /// <summary>The deepest ink near <paramref name="px"/>, the nearer of two equally deep places winning.</summary>
    private static Vector2 Ridge(TracingInk ink, Vector2 px, float searchPx)
    {
        var best = px;
        var bestScore = float.MinValue;
        var steps = (int)(searchPx / TracingInk.CellPx);
        for (var dy = -steps; dy <= steps; dy++)
            for (var dx = -steps; dx <= steps; dx++)
            {
                var q = px + new Vector2(dx, dy) * TracingInk.CellPx;
                var d = Vector2.Distance(q, px);
                if (d > searchPx) continue;
                var score = ink.Depth(q) - 0.2f * d;
                if (score > bestScore) { bestScore = score; best = q; }
            }
        return best;
    }

    private static void Smooth(List<Vector2> px)
    {
        if (px.Count < 5) return;
        var copy = px.ToArray();
        for (var i = 2; i < px.Count - 2; i++) px[i] = (copy[i - 2] + copy[i - 1] + copy[i] + copy[i + 1] + copy[i + 2]) / 5f;
    }

    /// <summary>One finger sample per frame along each stroke at <see cref="Pace"/>, with a wobble of <paramref name="jitter"/> letter heights.</summary>
    public static List<List<Vector2>> Hand(List<List<Vector2>> strokes, float inkHeight, float jitter, float samplesPerSecond, IRandom random)
    {
        var result = new List<List<Vector2>>();
        var dt = 1f / samplesPerSecond;
        var keep = MathF.Exp(-dt / WobbleTime);
        var sigma = jitter * inkHeight;
        var wobble = new Vector2(Gauss(random), Gauss(random)) * sigma;
        var stepLength = Pace * inkHeight * dt;
        foreach (var stroke in strokes)
        {
            var samples = new List<Vector2>();
            var length = 0f;
            for (var i = 1; i < stroke.Count; i++) length += Vector2.Distance(stroke[i - 1], stroke[i]);
            var count = Math.Max(TapFrames, (int)MathF.Ceiling(length / stepLength) + 1);
            for (var k = 0; k < count; k++)
            {
                samples.Add(At(stroke, length <= 0f ? 0f : Math.Min(length, k * stepLength)) + wobble);
                wobble = wobble * keep + new Vector2(Gauss(random), Gauss(random)) * (sigma * MathF.Sqrt(1f - keep * keep));
            }
            result.Add(samples);
        }
        return result;
    }

    /// <summary>The same strokes moved by <paramref name="offset"/>: a careful trace beside the letter.</summary>
    public static List<List<Vector2>> Shifted(List<List<Vector2>> strokes, Vector2 offset)
    {
        var result = new List<List<Vector2>>();
        foreach (var s in strokes)
        {
            var moved = new List<Vector2>(s.Count);
            foreach (var p in s) moved.Add(p + offset);
            result.Add(moved);
        }
        return result;
    }

    /// <summary>A line beside each stroke, <paramref name="distance"/> to its left (negative: right), following its turns; a dot moved up (down).</summary>
    public static List<List<Vector2>> Beside(List<List<Vector2>> strokes, float distance)
    {
        var result = new List<List<Vector2>>();
        foreach (var s in strokes)
        {
            var moved = new List<Vector2>(s.Count);
            for (var i = 0; i < s.Count; i++)
            {
                var along = s[Math.Min(s.Count - 1, i + 3)] - s[Math.Max(0, i - 3)];
                var normal = along.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(new Vector2(-along.Y, along.X));
                moved.Add(s[i] + normal * distance);
            }
            result.Add(moved);
        }
        return result;
    }

    /// <summary>Colouring the letter's box in: back and forth across it in rows (or columns) <paramref name="pitch"/> apart, as one touch.</summary>
    public static List<List<Vector2>> Colouring(Vector2 low, Vector2 high, float pitch, bool rows, float stepLength)
    {
        var path = new List<Vector2>();
        var across = rows ? high.Y - low.Y : high.X - low.X;
        var lines = Math.Max(2, (int)(across / pitch) + 1);
        for (var i = 0; i < lines; i++)
        {
            var t = i / (float)(lines - 1);
            var forward = i % 2 == 0;
            Vector2 a, b;
            if (rows)
            {
                var y = high.Y - t * (high.Y - low.Y);
                a = new Vector2(forward ? low.X : high.X, y);
                b = new Vector2(forward ? high.X : low.X, y);
            }
            else
            {
                var x = low.X + t * (high.X - low.X);
                a = new Vector2(x, forward ? high.Y : low.Y);
                b = new Vector2(x, forward ? low.Y : high.Y);
            }
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / stepLength));
            for (var k = 0; k <= n; k++) path.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return [path];
    }

    /// <summary>
    /// A zig-zag over the letter's box as one touch: from one side to the other in <paramref name="teeth"/> strokes up
    /// and down its whole height, each turn a little off at random, at <paramref name="stepLength"/> a sample.
    /// </summary>
    public static List<List<Vector2>> ZigZag(Vector2 low, Vector2 high, int teeth, float stepLength, bool fromLeft, IRandom random)
    {
        var path = new List<Vector2>();
        var size = high - low;
        var prev = Vector2.Zero;
        for (var i = 0; i <= teeth; i++)
        {
            var t = i / (float)teeth;
            var x = fromLeft ? low.X + t * size.X : high.X - t * size.X;
            var y = i % 2 == 0 ? high.Y : low.Y;
            var turn = new Vector2(x + random.Range(-0.1f, 0.1f) * size.X / teeth, y + random.Range(-0.15f, 0.05f) * size.Y * (i % 2 == 0 ? 1f : -1f));
            if (i > 0)
            {
                var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(prev, turn) / stepLength));
                for (var k = 1; k <= n; k++) path.Add(Vector2.Lerp(prev, turn, k / (float)n));
            }
            else path.Add(turn);
            prev = turn;
        }
        return [path];
    }

    /// <summary>Random scribbling around <paramref name="centre"/>: several touches of a wandering finger.</summary>
    public static List<List<Vector2>> Scribble(Vector2 centre, float size, int touches, int samplesPerTouch, float samplesPerSecond, IRandom random)
    {
        var result = new List<List<Vector2>>();
        // A scribble turns quickly, several times a second.
        var keep = MathF.Exp(-1f / samplesPerSecond / 0.12f);
        var p = new Vector2(Gauss(random), Gauss(random)) * size;
        for (var t = 0; t < touches; t++)
        {
            var path = new List<Vector2>();
            for (var k = 0; k < samplesPerTouch; k++)
            {
                path.Add(centre + p);
                p = p * keep + new Vector2(Gauss(random), Gauss(random)) * (size * MathF.Sqrt(1f - keep * keep));
            }
            result.Add(path);
        }
        return result;
    }

    private static Vector2 At(List<Vector2> stroke, float distance)
    {
        for (var i = 1; i < stroke.Count; i++)
        {
            var d = Vector2.Distance(stroke[i - 1], stroke[i]);
            if (distance <= d) return d <= 0f ? stroke[i] : Vector2.Lerp(stroke[i - 1], stroke[i], distance / d);
            distance -= d;
        }
        return stroke[^1];
    }

    private static float Gauss(IRandom random)
    {
        var u = MathF.Max(1e-6f, random.Range(0f, 1f));
        var v = random.Range(0f, 1f);
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }

    /// <summary>Plays <paramref name="touches"/> (root units of <paramref name="view"/>) through the host's pointer, one sample a frame; true when the letter got traced.</summary>
    public static bool Play(HeadlessHost host, LetterTracingView view, List<List<Vector2>> touches)
    {
        foreach (var touch in touches)
        {
            if (touch.Count == 0) continue;
            host.PressWorld(view.transform.TransformPoint(touch[0]));
            host.Step();
            for (var i = 1; i < touch.Count; i++)
            {
                host.MoveWorld(view.transform.TransformPoint(touch[i]));
                host.Step();
            }
            host.LiftWorld(view.transform.TransformPoint(touch[^1]));
            host.Step(2);
        }
        host.Step(2);
        return view.IsDone;
    }
}
