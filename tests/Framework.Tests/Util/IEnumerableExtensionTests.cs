/*
 * Checks the collection helpers: visiting, joining, cutting and copying runs, merging
 * dictionaries, and random choice with or without weights. Weighted and percentage choice are
 * tested in two layers: IndexForDraw takes the draw as an argument and is checked exactly at range
 * borders, while the methods that draw for themselves are checked by repeated sampling. The tests
 * use plain collections and need no engine harness; only the error log is observed through the
 * static Debug event.
 */
using Engine.Core;
using Framework.Util;

namespace Framework.Tests.Util;

public sealed class IEnumerableExtensionTests
{
    [Fact]
    public void ForEach_forms_visit_in_order_and_return_their_input()
    {
        var array = new[] { 1, 2, 3 };
        var seen = new List<int>();
        Assert.Same(array, array.ForEach(seen.Add));

        // Declaring the variable as IEnumerable selects the sequence overload, and the HashSet
        // behind it has no indexer to fall back on.
        IEnumerable<int> sequence = new HashSet<int> { 4 };
        Assert.Same(sequence, sequence.ForEach(seen.Add));

        var list = new List<int> { 5, 6 };
        // The index comes first here: 0 * 100 + 5 gives 5 and 1 * 100 + 6 gives 106. In the
        // reverse form below it comes second, and the indices 1 and 0 are recorded as -1 and 0.
        Assert.Same(list, list.ForEach((i, v) => seen.Add(i * 100 + v)));
        Assert.Same(list, list.ForEachReverse(seen.Add));
        list.ForEachReverse((v, i) => seen.Add(-i));

        new Dictionary<string, int> { ["k"] = 7 }.ForEach((k, v) => seen.Add(v));

        Assert.Equal([1, 2, 3, 4, 5, 106, 6, 5, -1, 0, 7], seen);
        Assert.Throws<ArgumentNullException>(() => sequence.ForEach(null!));
        // The casts pick the overload, because a bare null would fit both delegate types.
        Assert.Throws<ArgumentNullException>(() => list.ForEachReverse((Action<int>)null!));
        Assert.Throws<ArgumentNullException>(() => list.ForEachReverse((Action<int, int>)null!));
    }

    [Fact]
    public void AddRange_of_arrays_stores_the_joined_array_back()
    {
        var self = new[] { 1, 2 };
        // An array cannot grow, so the joined result is a new array written back through the ref
        // argument, and the same instance is returned.
        var joined = Array.Empty<int>().AddRange(ref self, [3]);
        Assert.Equal([1, 2, 3], self);
        Assert.Same(self, joined);
    }

    /// <summary>
    /// The length to remove comes before the start. Removing 2 from index 1 drops 2 and 3; a start
    /// of -1 removes the run from the end, here 4 and 5. A start of 5 with length 0 still fits, as
    /// nothing is removed.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new[] { 1, 4, 5 })]
    [InlineData(2, -1, new[] { 1, 2, 3 })]
    [InlineData(5, 0, new int[0])]
    [InlineData(0, 5, new[] { 1, 2, 3, 4, 5 })]
    public void SubRange_cuts_a_run_out(int length, int start, int[] expected)
    {
        int[] arr = [1, 2, 3, 4, 5];
        Assert.Same(arr, arr.SubRange(out var rest, length, start));
        Assert.Equal(expected, rest);
        Assert.Equal([1, 2, 3, 4, 5], arr);
    }

    /// <summary>
    /// None of these fit in five elements: 4 + 2 ends at 6, a run of 6 is longer than the array,
    /// and index 9 lies past the end. The out value is then null, not an empty array, so callers
    /// must check it.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(6, -1)]
    [InlineData(1, 9)]
    public void SubRange_leaves_the_result_unset_when_the_run_does_not_fit(int length, int start)
    {
        int[] arr = [1, 2, 3, 4, 5];
        arr.SubRange(out var rest, length, start);
        Assert.Null(rest);
    }

    /// <summary>
    /// The end is exclusive, and -1 or a value past the count means up to the end. A negative begin
    /// counts as 0, so -3 to 2 gives 0 and 1. A begin past the end, or at or after the end index,
    /// gives an empty result and no exception.
    /// </summary>
    [Theory]
    [InlineData(1, -1, new[] { 1, 2, 3, 4 })]
    [InlineData(-3, 2, new[] { 0, 1 })]
    [InlineData(2, 99, new[] { 2, 3, 4 })]
    [InlineData(9, -1, new int[0])]
    [InlineData(3, 1, new int[0])]
    public void CopyTo_takes_a_clamped_span(int begin, int end, int[] expected)
    {
        var from = new List<int> { 0, 1, 2, 3, 4 };
        Assert.Same(from, from.CopyTo(out var to, begin, end));
        Assert.Equal(expected, to);
    }

    [Fact]
    public void CopyTo_with_a_target_type_empties_elements_of_another_type()
    {
        var from = new List<object> { "a", 1, "b" };
        from.CopyTo<object, string>(out var to, 0, -1);
        // The integer leaves a null in its place, so positions in the result still match those in
        // the source.
        Assert.Equal(["a", null, "b"], to);
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<string> { "a", "b" };
        Assert.Equal(["a", "b"], list.ToArraySavely());
        Assert.Equal("b", list.TryGet(1));
        Assert.Null(list.TryGet(2));
        Assert.Null(list.TryGet(-1));
        // TryAdd refuses a value that is already present, so the list acts as an ordered set here.
        Assert.False(list.TryAdd("a"));
        Assert.True(list.TryAdd("c"));
        Assert.True(list.TryRemove("a"));
        Assert.False(list.TryRemove("a"));
        Assert.Equal(["b", "c"], list);
        Assert.True(new[] { "x", null }.Contains(null));
        Assert.False(new[] { 1, 2 }.Contains(3));
    }

    [Fact]
    public void Merge_keeps_equal_pairs_once_and_refuses_a_key_with_two_values()
    {
        var a = new Dictionary<string, int> { ["x"] = 1 };
        // x appears twice with the value 1, which is accepted as one entry. The result is a new
        // dictionary, as the count of a afterwards shows.
        var merged = a.Merge(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, new Dictionary<string, int> { ["z"] = 3 });
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2, ["z"] = 3 }, merged);
        Assert.Single(a);

        var e = Assert.Throws<ArgumentException>(() => a.Merge(new Dictionary<string, int> { ["x"] = 5 }));
        Assert.Contains("x", e.Message);
    }

    /// <summary>
    /// The flag decides only what happens to x, which exists on both sides; y is new and is added
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 9)]
    public void AddRange_of_dictionaries_overwrites_only_when_asked(bool isOverride, int expectedX)
    {
        var dict = new Dictionary<string, int> { ["x"] = 1 };
        Assert.Same(dict, dict.AddRange(new Dictionary<string, int> { ["x"] = 9, ["y"] = 2 }, isOverride));
        Assert.Equal(expectedX, dict["x"]);
        Assert.Equal(2, dict["y"]);
    }

    /// <summary>
    /// Draws count from 0 and each weight owns as many draws as its value. For 3, 0, 2 the draws 0
    /// to 2 give index 0 and 3 to 4 give index 2; the zero weight owns no draw and cannot be
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, 0, 0)]
    [InlineData(new[] { 1, 1 }, 1, 1)]
    [InlineData(new[] { 0, 5 }, 0, 1)]
    [InlineData(new[] { 0, 5 }, 4, 1)]
    [InlineData(new[] { 3, 0, 2 }, 2, 0)]
    [InlineData(new[] { 3, 0, 2 }, 3, 2)]
    public void Weighted_index_covers_each_draw_by_the_running_ranges(int[] powers, int draw, int expected)
        => Assert.Equal(expected, IEnumerableExtension.IndexForDraw(powers.ToList(), draw));

    [Fact]
    public void Weighted_choice_follows_the_powers()
    {
        var counts = new int[2];
        for (var i = 0; i < 4000; i++) counts[new List<int> { 1, 1 }.GetRandomWithPower()]++;
        // About 2,000 hits are expected with a standard deviation near 32, so a band of 300 either
        // way makes a chance failure practically impossible.
        Assert.InRange(counts[0], 1700, 2300);

        for (var i = 0; i < 200; i++) Assert.Equal(1, new List<int> { 0, 5 }.GetRandomWithPower());

        var keys = new HashSet<string>();
        for (var i = 0; i < 200; i++) keys.Add(new Dictionary<string, int> { ["never"] = 0, ["a"] = 1, ["b"] = 1 }.GetRandomWithPower()!);
        Assert.Equal(["a", "b"], keys.Order());
    }

    /// <summary>
    /// The last case has a positive weight, but its total is -1, so there is still no range to draw
    /// from.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { -2, 1 })]
    public void Weighted_choice_with_nothing_to_choose_logs_and_gives_minus_one(int[] powers)
    {
        var lines = new List<ConsoleMessage>();
        // Debug.MessageLogged is static and this class is outside the Engine collection, so tests
        // running in parallel can log through it too. The lock guards the list, and the final
        // count filters by type and text.
        void Collect(ConsoleMessage m) { lock (lines) lines.Add(m); }
        Debug.MessageLogged += Collect;
        try
        {
            Assert.Equal(-1, powers.ToList().GetRandomWithPower());
            Assert.Null(powers.Select((p, i) => (p, i)).ToDictionary(x => "k" + x.i, x => x.p).GetRandomWithPower());
        }
        finally
        {
            // Unsubscribing in finally keeps a failed assertion from leaving the handler on the
            // static event.
            Debug.MessageLogged -= Collect;
        }
        // Two errors are expected: one from the list call, which gives -1, and one from the
        // dictionary call, which gives null.
        lock (lines) Assert.Equal(2, lines.Count(m => m.Type == LogType.Error && m.Text == "权值范围计算错误！"));
    }

    [Fact]
    public void Uniform_picks_stay_in_range_and_reach_every_element()
    {
        var array = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        var indices = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            seen.Add(array.GetRandomItem());
            seen.Add(array.ToList().GetRandomItem());
            indices.Add(array.GetRandomIndex());
        }
        Assert.Equal(array, seen.Order());
        Assert.Equal([0, 1, 2], indices.Order());
    }

    /// <summary>
    /// Draws here run from 1 to 100 and a range includes its upper end, so 50 gives index 0 and 51
    /// gives index 1. A draw beyond the sum gives -1, and entries after the sum reaches 100 cannot
    /// be reached.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 50 }, 1, 0)]
    [InlineData(new[] { 50, 50 }, 50, 0)]
    [InlineData(new[] { 50, 50 }, 51, 1)]
    [InlineData(new[] { 50, 50 }, 100, 1)]
    [InlineData(new[] { 30 }, 31, -1)]
    [InlineData(new[] { 100, 20 }, 100, 0)]
    [InlineData(new int[0], 1, -1)]
    public void Percentage_index_matches_draws_to_ranges(int[] muls, int draw, int expected)
        => Assert.Equal(expected, MathHelper.IndexForDraw(muls, draw));

    [Fact]
    public void Percentage_index_draws_from_1_to_100()
    {
        var seen = new HashSet<int>();
        // Index 0 needs a draw of exactly 1 and index 2 a draw of exactly 100, so seeing both
        // proves that both ends are drawn. Missing a given one in 2,000 draws has a chance of
        // about two in a billion.
        for (var i = 0; i < 2000; i++) seen.Add(MathHelper.GetRandomIndex([1, 98, 1]));
        Assert.Equal([0, 1, 2], seen.Order());
        for (var i = 0; i < 200; i++) Assert.Equal(0, MathHelper.GetRandomIndex([100, 5]));
        var pair = new MathHelper.MinAndMax(2, 7);
        Assert.Equal((2, 7), (pair.min, pair.max));
    }
}
