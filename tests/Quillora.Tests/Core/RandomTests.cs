/*
 * Checks the shuffle and selection helpers of GameSettings and the range limits of SystemRandom.
 * Where the exact order matters, ScriptedRandom supplies the draws and records the ranges asked
 * for. The other tests use fixed seeds, so their draws repeat from run to run.
 */
using Quillora.Engine;
using Quillora.Core;

namespace Quillora.Tests.Core;

/// <summary>Replays a script of integers, so a shuffle's swaps can be checked by hand.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandom
{
    private int next;

    public List<(int Min, int Max)> Calls { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls.Add((minInclusive, maxExclusive));
        // The script starts over when it runs out, and an empty one gives 0. Values are offsets
        // from the minimum and are not checked against the maximum, so a script must keep them in
        // range.
        var value = values.Length == 0 ? 0 : values[next++ % values.Length];
        return minInclusive + value;
    }

    /// <summary>
    /// Float draws use up no script value and are not recorded in Calls.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive;
}

public sealed class RandomTests
{
    [Fact]
    public void Shuffle_draws_each_swap_from_the_remaining_range()
    {
        // j = i + Next(n - i): offsets 2, 0, 1, 0 on [a b c d] give c b d a.
        var random = new ScriptedRandom(2, 0, 1, 0);
        string[] input = ["a", "b", "c", "d"];
        var shuffled = GameSettings.Shuffle(random, input);
        Assert.Equal(["c", "b", "d", "a"], shuffled);
        // Swapping 0 with 2 gives c b a d, 1 with itself changes nothing, 2 with 3 gives c b d a,
        // and 3 stays. The shuffle asks for an offset from 0 and adds i itself.
        Assert.Equal([(0, 4), (0, 3), (0, 2), (0, 1)], random.Calls);
        Assert.Equal(["a", "b", "c", "d"], input);
    }

    /// <summary>
    /// The count is held between 0 and the length: -2 gives an empty result and int.MaxValue gives
    /// all ten items.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(int.MaxValue, 10)]
    public void Random_selection_keeps_min_of_count_and_length(int count, int expected)
    {
        var items = Enumerable.Range(0, 10).ToArray();
        var random = new SystemRandom(7);
        var picked = GameSettings.RandomSelection(random, items, count);
        Assert.Equal(expected, picked.Length);
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, p => Assert.InRange(p, 0, 9));
        Assert.Equal(Enumerable.Range(0, 10), items);

        var list = GameSettings.RandomSelection(random, items.ToList(), count);
        Assert.Equal(expected, list.Count);
    }

    [Fact]
    public void Selection_larger_than_input_returns_every_element_in_a_random_order()
    {
        var items = Enumerable.Range(0, 8).ToList();
        var orders = new HashSet<string>();
        var random = new SystemRandom(11);
        for (var i = 0; i < 20; i++)
        {
            var picked = GameSettings.RandomSelection(random, items, 100);
            Assert.Equal(items, picked.Order());
            orders.Add(string.Join(",", picked));
        }
        // Eight items have 40320 orders, so twenty equal results would mean no real shuffling.
        Assert.True(orders.Count > 1, "twenty shuffles of eight items all came out the same");
    }

    [Fact]
    public void Shuffle_is_roughly_uniform_over_positions()
    {
        var random = new SystemRandom(3);
        var counts = new int[4, 4];
        const int Runs = 8000;
        for (var r = 0; r < Runs; r++)
        {
            var shuffled = GameSettings.Shuffle(random, new[] { 0, 1, 2, 3 });
            for (var p = 0; p < 4; p++) counts[shuffled[p], p]++;
        }
        // Each value should land in each position about 8000 / 4 = 2000 times; 1800 to 2200 is
        // accepted.
        foreach (var c in counts) Assert.InRange(c, Runs / 4 * 0.9, Runs / 4 * 1.1);
    }

    [Fact]
    public void Float_range_includes_both_ends_and_int_range_excludes_the_top()
    {
        var random = new SystemRandom(5);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(2, 5), 2, 4);
            Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(3f, random.Range(3f, 3f));
        // An int range with equal ends gives the minimum and does not throw.
        Assert.Equal(4, random.Range(4, 4));
    }
}
