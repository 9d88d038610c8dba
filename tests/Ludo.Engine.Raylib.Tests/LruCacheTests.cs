/*
 * Exercises LruCache with a release callback that records values in a list, so the tests see both
 * which entries leave the cache and in what order.
 */
namespace Ludo.Engine.Raylib.Tests;

public sealed class LruCacheTests
{
    [Fact]
    public void The_least_recently_used_entry_is_evicted_and_released()
    {
        var released = new List<string>();
        var cache = new LruCache<int, string>(2, released.Add);
        cache.Add(1, "one");
        cache.Add(2, "two");
        // Reading key 1 counts as a use, which leaves key 2 as the oldest when the third entry
        // exceeds the capacity of 2.
        Assert.True(cache.TryGet(1, out _));

        cache.Add(3, "three");

        Assert.Equal(["two"], released);
        Assert.False(cache.TryGet(2, out _));
        Assert.True(cache.TryGet(1, out var one));
        Assert.Equal("one", one);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Replacing_a_key_releases_the_old_value_and_clear_releases_everything()
    {
        var released = new List<string>();
        var cache = new LruCache<string, string>(4, released.Add);
        cache.Add("a", "old");
        cache.Add("a", "new");
        cache.Add("b", "b");

        cache.Clear();

        // The replaced value is released at once; Clear then releases the newest entry first, so
        // "b" comes before "new".
        Assert.Equal(["old", "b", "new"], released);
        Assert.Equal(0, cache.Count);
    }
}
