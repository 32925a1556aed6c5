/*
 * Blends colours between keys sorted by time, holding the end colours outside their range.
 */
namespace Quillora.Engine;

/// <summary>A colour that changes over 0..1 through a few keys; evaluating it allocates nothing.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) keys = [(0f, Color.White)];
        // The sort is stable, so keys sharing a time keep their given order and form a hard step.
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => Mathf.Clamp01(k.Time)).ToArray();
        colors = sorted.Select(k => k.Color).ToArray();
    }

    /// <summary>From one colour to another.</summary>
    public static Gradient FromTo(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (var i = 1; i < times.Length; i++)
        {
            // Stops at the first key not before t: with keys at 0.2 and 0.6, t = 0.3 blends a
            // quarter of the way.
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            return span <= 0 ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
        }
        return colors[^1];
    }
}
