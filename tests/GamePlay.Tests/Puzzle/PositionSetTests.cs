using GamePlay.Puzzle;

namespace GamePlay.Tests.Puzzle;

public sealed class PositionSetTests
{
    /// <summary>
    /// One set serves search after search, larger and smaller, over keys the searches before it also held at other
    /// indices: a slot left over from an earlier search would answer with that search's index or claim a key this one
    /// never added. Each round checks the set and its compacted copy (copied slots from large rounds, rebuilt ones
    /// from small rounds).
    /// </summary>
    [Fact]
    public void A_set_used_again_knows_just_this_searchs_keys_at_their_indices_and_so_does_its_compacted_copy()
    {
        var rng = new Random(7);
        var pool = new HashSet<ulong>();
        while (pool.Count < 120_000) pool.Add((ulong)rng.NextInt64(1, 1L << 60));
        var keys = pool.ToArray();
        var set = new PositionSet();
        foreach (var count in new[] { 100_000, 500, 20_000, 120_000, 70_000, 3 })
        {
            rng.Shuffle(keys);
            set.Clear();
            for (var i = 0; i < count; i++)
                Assert.True(set.TryAdd(keys[i], i - 1), $"round of {count}: key {i} was taken as there already");
            Assert.Equal(count, set.Count);
            var copy = set.Compacted();
            Assert.Equal(count, copy.Count);
            var wrong = new List<string>();
            for (var i = 0; i < keys.Length; i++)
            {
                var expected = i < count ? i : -1;
                if (set.IndexOf(keys[i]) != expected) wrong.Add($"set: key {i} at {set.IndexOf(keys[i])}");
                if (copy.IndexOf(keys[i]) != expected) wrong.Add($"copy: key {i} at {copy.IndexOf(keys[i])}");
                if (i < count && (set.KeyAt(i) != keys[i] || set.ParentAt(i) != i - 1)) wrong.Add($"set: entry {i} holds another key or parent");
            }
            Assert.True(wrong.Count == 0, $"round of {count}: {wrong.Count} wrong, first {string.Join("; ", wrong.Take(5))}");
        }
    }
}
