namespace Quillora.Engine.Tests.Art;

public class RecentCacheTests
{
    [Fact]
    public void The_least_recently_used_entry_goes_when_the_cache_is_full()
    {
        var cache = new RecentCache<string, int>(2);
        cache["a"] = 1;
        cache["b"] = 2;
        Assert.True(cache.TryGetValue("a", out _)); // a is now the most recent
        cache["c"] = 3;
        Assert.False(cache.ContainsKey("b"));
        Assert.True(cache.TryGetValue("a", out var a) && a == 1);
        Assert.True(cache.TryGetValue("c", out var c) && c == 3);
        cache["a"] = 10; // replacing keeps one entry per key
        Assert.Equal(2, cache.Count);
        Assert.True(cache.TryGetValue("a", out a) && a == 10);
    }

    [Fact]
    public void A_byte_budget_lets_the_least_recently_used_go_and_keeps_what_was_just_added()
    {
        var cache = new RecentCache<string, int>(100, v => v);
        cache["a"] = 40;
        cache["b"] = 40;
        Assert.True(cache.TryGetValue("a", out _));
        cache["c"] = 40; // 120 > 100: b, the least recently used, goes
        Assert.Equal((false, true, true, 80L), (cache.ContainsKey("b"), cache.ContainsKey("a"), cache.ContainsKey("c"), cache.Bytes));
        cache["a"] = 10; // a replaced entry is weighed anew
        Assert.Equal(50, cache.Bytes);
        cache["huge"] = 500; // bigger than the budget: everything older goes, the new entry stays
        Assert.Equal((1, 500L, 3), (cache.Count, cache.Bytes, cache.Evictions));
        Assert.True(cache.TryGetValue("huge", out _));
        cache["d"] = 1;
        Assert.Equal((1, 1L), (cache.Count, cache.Bytes));
        cache.Clear();
        Assert.Equal((0, 0L), (cache.Count, cache.Bytes));
    }
}
