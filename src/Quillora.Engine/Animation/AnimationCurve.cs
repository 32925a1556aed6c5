namespace Quillora.Engine;

/// <summary>A key of a curve: value at a time, with the slopes arriving (in) and leaving (out).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between keys (as authoring tools draw them), constant before the
/// first key and after the last. An infinite tangent makes a step. Usually evaluated on [0, 1].
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public ReadOnlySpan<Keyframe> Keys => keys;

    public int length => keys.Length;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // Binary search for the segment; curves are short but some tracks run every frame.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Straight segments through the points (times ascending).</summary>
    public static AnimationCurve Polyline(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            var outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == points.Length - 1) outSlope = inSlope;
            k[i] = new Keyframe(points[i].time, points[i].value, inSlope, outSlope);
        }
        return new(k);

        static float Slope((float t, float v) a, (float t, float v) b) => b.t == a.t ? 0 : (b.v - a.v) / (b.t - a.t);
    }

    /// <summary>Flat tangents at both ends: slow start, slow finish.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Holds each value until the next point's time (sprite frames, switches).</summary>
    public static AnimationCurve Steps(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++) k[i] = new Keyframe(points[i].time, points[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new(k);
    }

    /// <summary>0 → 1 over [0, 1], linear.</summary>
    public static readonly AnimationCurve LinearUnit = Linear(0, 0, 1, 1);

    /// <summary>0 → 1 over [0, 1], eased at both ends.</summary>
    public static readonly AnimationCurve EaseInOutUnit = EaseInOut(0, 0, 1, 1);
}
