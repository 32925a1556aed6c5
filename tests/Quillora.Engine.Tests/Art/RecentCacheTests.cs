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
}
