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

    /// <summary>One element, picked by the global generator (never a caller's).</summary>
    public static T RandomElement<T>(T[] items) => items[GlobalRandom.Instance.Range(0, items.Length)];
}
