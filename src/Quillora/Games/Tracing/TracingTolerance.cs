namespace Quillora.Games.Tracing;

/// <summary>How close to a touch point the finger must come: gentle for 3–4-year-olds, strict for 6 and up.</summary>
public enum TracingTolerance
{
    GENTLE = 0,
    NORMAL = 1,
    STRICT = 2,
}

/// <summary>
/// The sizes behind each tolerance step, as shares of the letter's stroke width, so a tall letter and a short one
/// feel the same. A stalled child gets up to <see cref="MaxBoost"/> extra steps beyond the chosen one.
/// </summary>
public static class TracingTolerances
{
    public const int MaxBoost = 2;

    /// <summary>Touch-circle radius in stroke widths: strict, normal, gentle, then the grown steps beyond gentle.</summary>
    private static readonly float[] RadiusSteps = [0.6f, 0.8f, 1.0f, 1.2f, 1.4f];

    /// <summary>The radius step of a tolerance with <paramref name="boost"/> extra steps.</summary>
    public static int Step(TracingTolerance tolerance, int boost) =>
        Math.Clamp(2 - (int)tolerance + Math.Clamp(boost, 0, MaxBoost), 0, RadiusSteps.Length - 1);

    public static float RadiusFactor(TracingTolerance tolerance, int boost) => RadiusSteps[Step(tolerance, boost)];

    /// <summary>"gentle" → GENTLE; null for anything else.</summary>
    public static TracingTolerance? Parse(string? text) =>
        Enum.TryParse<TracingTolerance>(text, true, out var t) && Enum.IsDefined(t) && !int.TryParse(text, out _) ? t : null;
}
