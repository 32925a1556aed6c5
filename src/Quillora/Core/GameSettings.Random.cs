using Quillora.Engine;

namespace Quillora.Core;

public sealed partial class GameSettings
{
    /// <summary>A shuffled copy (Fisher–Yates over the caller's generator); the input is left untouched.</summary>
    public static T[] Shuffle<T>(IRandom random, T[] items)
    {
        var copy = (T[])items.Clone();
        var n = copy.Length;
        for (var i = 0; i < n; i++)
        {
            var j = i + random.Next(n - i);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    public static List<T> Shuffle<T>(IRandom random, List<T> items) => [.. Shuffle(random, items.ToArray())];

    /// <summary>The first <paramref name="count"/> elements of a shuffled copy; all when count exceeds the length, none when count ≤ 0.</summary>
    public static T[] RandomSelection<T>(IRandom random, T[] items, int count)
    {
        var shuffled = Shuffle(random, items);
        var keep = Math.Clamp(count, 0, shuffled.Length);
        return shuffled[..keep];
    }

    public static List<T> RandomSelection<T>(IRandom random, List<T> items, int count) =>
        [.. RandomSelection(random, items.ToArray(), count)];

    /// <summary>One element, picked by the run's global generator (<see cref="Runtime.Random"/>).</summary>
    public static T RandomElement<T>(IRandom globalRandom, T[] items) => items[globalRandom.Range(0, items.Length)];
}
