namespace Quillora.Engine;

/// <summary>
/// A pseudo-random generator. Integer ranges exclude the upper bound; real ranges include both ends.
/// </summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);

    float Range(float minInclusive, float maxInclusive);

    /// <summary>An integer in [0, n).</summary>
    int Next(int n) => Range(0, n);
}

/// <summary>A seeded pseudo-random generator (xorshift*, so it needs no allocation and repeats across platforms).</summary>
/// <remarks>Each runtime owns one (<see cref="Runtime.Random"/>); <c>--seed N</c> seeds it, and every other generator of the run is forked from it.</remarks>
public sealed class SeededRandom : IRandom
{
    private ulong state;

    public SeededRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>Starts over as a new generator of this seed would.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        if (state == 0) state = 0x2545F4914F6CDD1DUL;
        for (var i = 0; i < 4; i++) NextULong();
    }

    private ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>An integer in [0, n); 0 when n ≤ 0.</summary>
    public int Next(int n) => n <= 0 ? 0 : (int)((NextULong() >> 11) % (ulong)n);

    /// <summary>An integer in [a, b); a when b ≤ a.</summary>
    public int Range(int a, int b) => b <= a ? a : (int)(a + (long)((NextULong() >> 1) % (ulong)((long)b - a)));

    /// <summary>A real in [a, b], both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A real in [0, 1], both ends included.</summary>
    public float Value => (float)((NextULong() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>Takes on <paramref name="other"/>'s state, so it gives the very numbers <paramref name="other"/> gives next (to look ahead without drawing).</summary>
    public void CopyFrom(SeededRandom other)
    {
        state = other.state;
        Seed = other.Seed;
    }

    /// <summary>A new generator seeded from this one, for an activity's own shuffles.</summary>
    public SeededRandom Fork() => new(Range(int.MinValue, int.MaxValue));

    /// <summary>Reseeds <paramref name="child"/> as <see cref="Fork"/> would seed a new one, without making an object.</summary>
    public void Fork(SeededRandom child) => child.Reseed(Range(int.MinValue, int.MaxValue));

    /// <summary>A point in the unit disc, evenly spread.</summary>
    public Vector2 InsideUnitCircle()
    {
        var a = Range(0f, MathF.PI * 2);
        var r = MathF.Sqrt(Value);
        return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
