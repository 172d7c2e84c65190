/*
 * Checks an observable list by the order, content and timing of its notifications. The constructor
 * registers a change listener and a whole-list listener that write to the same log, so their
 * relative order can be read from it. Change lines also print the list as it stood during the
 * call, which shows whether a change was reported before or after it took effect. Further tests
 * cover failing calls, nested and parallel writes, and access through the untyped interface.
 */
using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.Observables;

public class ObservableListTests
{
    private readonly ObservableList<string> _list = new(new List<string> { "a", "b", "c" });
    private readonly List<string> _log = new();

    public ObservableListTests()
    {
        // Prints action, item, index and the current content; a missing item becomes "-".
        _list.AddListener((action, item, index) => _log.Add($"{action} {item ?? "-"} {index} [{string.Join(",", _list)}]"));
        _list.AddListener((List<string> inner) => _log.Add("list " + inner.Count));
    }

    [Fact]
    public void Each_mutation_reports_its_change_then_the_whole_list()
    {
        _list.Add("d");
        _list.Insert(0, "z");
        _list[1] = "A";
        _list.RemoveAt(4);
        _list.Remove("b");

        // Add, Insert and Replace report after the change, but removal reports while the item is
        // still in the list. That is why "Remove d 4" prints d and the whole-list listener then
        // counts 5, not 4.
        Assert.Equal(
        [
            "Add d 3 [a,b,c,d]", "list 4",
            "Add z 0 [z,a,b,c,d]", "list 5",
            "Replace A 1 [z,A,b,c,d]", "list 5",
            "Remove d 4 [z,A,b,c,d]", "list 5",
            "Remove b 2 [z,A,b,c]", "list 4",
        ], _log);
        Assert.Equal(["z", "A", "c"], _list);
    }

    [Fact]
    public void Clear_reports_reset_with_the_former_count_also_when_empty()
    {
        _list.Clear();
        _list.Clear();

        // The index of a Reset carries the number of items dropped: 3 for the first call and 0 for
        // the second, which is reported as well.
        Assert.Equal(["Reset - 3 []", "list 0", "Reset - 0 []", "list 0"], _log);
    }

    [Fact]
    public void Whole_list_listeners_receive_the_same_inner_list_and_the_untyped_form_is_one_of_them()
    {
        var seen = new List<object>();
        ((IObservable)_list).AddListener(seen.Add);

        _list.Add("d");
        _list.RemoveAt(0);

        // The conversion to List hands out the inner list itself, so it can be compared by
        // reference with what the listeners received.
        List<string> inner = _list;
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Same(inner, s));
        Assert.Same(inner, ((IObservable)_list).RawValue);
    }

    /// <summary>
    /// With three items the valid indices are 0 to 2, so -1 and 3 are the nearest bad ones on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Bad_indices_fail_before_anything_changes_or_is_reported(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.RemoveAt(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => _list[index] = "x");
        // Removing an item that is not there throws, unlike List.Remove, which returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.Remove("missing"));

        Assert.Empty(_log);
        Assert.Equal(["a", "b", "c"], _list);
    }

    [Fact]
    public void A_listener_error_during_removal_aborts_the_removal()
    {
        // Removal is reported before the item is taken out, so an exception from a listener leaves
        // the list as it was and reaches the caller.
        _list.AddListener((action, _, _) =>
        {
            if (action == NotifyCollectionChangedAction.Remove) throw new InvalidOperationException("veto");
        });

        Assert.Throws<InvalidOperationException>(() => _list.RemoveAt(0));
        Assert.Equal(["a", "b", "c"], _list);
    }

    [Fact]
    public void A_listener_may_change_the_list_again_from_inside_a_notification()
    {
        var list = new ObservableList<int>();
        var log = new List<string>();
        list.AddListener((action, item, index) =>
        {
            log.Add($"{action} {item} {index}");
            // Runs RemoveAt while the Add of -5 is still being reported. The list must let the
            // same thread in again here, and the nested removal is complete before Add returns.
            if (action == NotifyCollectionChangedAction.Add && item < 0) list.RemoveAt(index);
        });

        list.Add(1);
        list.Add(-5);

        Assert.Equal(["Add 1 0", "Add -5 1", "Remove -5 1"], log);
        Assert.Equal([1], list);
    }

    [Fact]
    public void Concurrent_writers_never_lose_a_change_or_overlap_notifications()
    {
        var list = new ObservableList<int>();
        var inside = 0;
        var overlaps = 0;
        var reported = 0;
        list.AddListener((_, _, _) =>
        {
            // A second notification running at the same time would raise the counter to 2 and be
            // counted as an overlap.
            if (Interlocked.Increment(ref inside) != 1) Interlocked.Increment(ref overlaps);
            // A plain increment is exact only if notifications do not overlap; otherwise the total
            // could fall short of 4 × 2000 = 8000.
            reported++;
            Interlocked.Decrement(ref inside);
        });

        Parallel.For(0, 4, w =>
        {
            for (var i = 0; i < 2000; i++) list.Add(w);
        });

        Assert.Equal(8000, list.Count);
        Assert.Equal(8000, reported);
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void ClearListener_drops_both_kinds()
    {
        // Both listeners write to the same log, so an empty log shows that both were dropped.
        _list.ClearListener();
        _list.Add("d");

        Assert.Empty(_log);
    }

    [Fact]
    public void Untyped_seeding_swaps_the_inner_list_without_notifying()
    {
        IObservable raw = _list;
        var replacement = new List<string> { "q" };

        // The list takes over the given instance without a copy, so the later Add of "r" appears
        // in replacement too. The listeners stay registered, hence the check of the empty log
        // before that Add.
        raw.InitValueWithoutCb(replacement);
        Assert.Throws<InvalidCastException>(() => raw.InitValueWithoutCb(new List<int>()));
        var error = Assert.Throws<NotSupportedException>(raw.ForceTrigger);

        Assert.Equal("List not support force trigger", error.Message);
        Assert.Same(replacement, raw.RawValue);
        Assert.Equal(typeof(List<string>), raw.RawType);
        Assert.Empty(_log);
        _list.Add("r");
        Assert.Equal(["q", "r"], replacement);
    }

    [Fact]
    public void Construction_copies_and_rejects_a_missing_list()
    {
        var source = new List<string> { "x", "y" };
        var copy = new ObservableList<string>(source);
        // Changing the source after construction shows that the constructor copied it.
        source.Add("z");

        Assert.Equal(["x", "y"], copy);
        Assert.Throws<ArgumentNullException>(() => new ObservableList<string>((List<string>)null!));
        Assert.False(copy.IsReadOnly);
    }
}
