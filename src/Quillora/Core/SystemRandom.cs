using Quillora.Engine;

namespace Quillora.Core;

/// <summary>The default generator, over <see cref="System.Random"/>; seedable so a run can be replayed.</summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random random;

    public SystemRandom() => random = new Random();

    public SystemRandom(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble never yields 1; scaling by the next float above 1 and clamping makes the top reachable.
        var t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + ((maxInclusive - minInclusive) * t));
    }
}
