/*
 * Checks an observable dictionary mainly through what it reports. The constructor registers two
 * listeners on one dictionary: one turns each change into a line of _log, the other keeps the
 * dictionary instance it is handed in _whole. Tests then write, compare the lines, and clear _log
 * first where the setup writes would get in the way. The later tests cover bulk adds, the untyped
 * interfaces and the removal of listeners.
 */
using System.Collections;
using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.Observables;

public class ObservableDictionaryTests
{
    private readonly ObservableDictionary<string, int> _dic = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Holds references and not copies, so tests can check which instance was passed but not what
    /// it contained at that time.
    /// </summary>
    private readonly List<Dictionary<string, int>> _whole = new();

    public ObservableDictionaryTests()
    {
        // A line reads action, added pair, removed pair. A side that does not apply arrives as a
        // default pair and prints as "-=0", so a first write of a gives "Add a=1 -=0".
        _dic.AddListener((action, added, removed) => _log.Add($"{action} {added.Key ?? "-"}={added.Value} {removed.Key ?? "-"}={removed.Value}"));
        _dic.AddListener((Dictionary<string, int> inner) => _whole.Add(inner));
    }

    [Fact]
    public void Writes_report_adds_replacements_and_nothing_for_an_equal_value()
    {
        _dic["a"] = 1;
        _dic["a"] = 1;
        _dic["a"] = 2;
        _dic.Add("b", 3);

        // Four writes give three reports, because the second one stores the value already there.
        Assert.Equal(["Add a=1 -=0", "Replace a=2 a=1", "Add b=3 -=0"], _log);
        Assert.Equal(3, _whole.Count);
        Assert.All(_whole, w => Assert.Same(_dic.Dictionary, w));
        // Reading a key that is absent gives the default value instead of throwing.
        Assert.Equal(0, _dic["missing"]);
    }

    [Fact]
    public void Remove_reports_the_removed_pair_and_ignores_the_value_of_a_given_pair()
    {
        _dic["a"] = 1;
        _log.Clear();

        Assert.False(_dic.Remove("x"));
        // The stored value is 1, yet the pair with 99 removes it: only the key is compared, and
        // the report carries the stored value.
        Assert.True(_dic.Remove(new KeyValuePair<string, int>("a", 99)));

        Assert.Equal(["Remove -=0 a=1"], _log);
        Assert.Empty(_dic);
    }

    [Fact]
    public void Clear_reports_only_when_there_was_something_to_clear()
    {
        _dic.Clear();
        _dic["a"] = 1;
        _dic.Clear();

        // The first Clear found nothing and left no line. A Reset names no pair on either side.
        Assert.Equal(["Add a=1 -=0", "Reset -=0 -=0"], _log);
    }

    [Fact]
    public void Errors_change_nothing_and_report_nothing()
    {
        _dic["a"] = 1;
        _log.Clear();

        var duplicate = Assert.Throws<ArgumentException>(() => _dic.Add("a", 2));
        Assert.Equal("An item with the same key has already been added.", duplicate.Message);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => _dic[null!] = 1).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => _dic.Remove((string)null!)).ParamName);
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => _dic.AddRange(null!)).ParamName);
        // The range is rejected as a whole: b is new and comes first, but the clash on a keeps it
        // out too, as the final comparison shows.
        Assert.Throws<ArgumentException>(() => _dic.AddRange(new Dictionary<string, int> { ["b"] = 2, ["a"] = 3 }));

        Assert.Empty(_log);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, _dic.Dictionary);
    }

    [Fact]
    public void AddRange_into_an_empty_dictionary_replaces_the_inner_one_and_reports_after_all_entries_are_in()
    {
        var before = _dic.Dictionary;
        var counts = new List<int>();
        // Records the size at each report. Reporting while entries go in would give 1, 2; the
        // expected 2, 2 shows that both were stored before the first report.
        _dic.AddListener((_, _, _) => counts.Add(_dic.Count));

        _dic.AddRange(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });

        // A reference to the inner dictionary taken before such a call is stale afterwards, so
        // callers have to read Dictionary again.
        Assert.NotSame(before, _dic.Dictionary);
        Assert.All(_whole, w => Assert.Same(_dic.Dictionary, w));
        Assert.Equal(["Add x=1 -=0", "Add y=2 -=0"], _log);
        Assert.Equal([2, 2], counts);
    }

    [Fact]
    public void AddRange_into_a_filled_dictionary_keeps_the_inner_one_and_an_empty_range_does_nothing()
    {
        _dic["a"] = 1;
        var before = _dic.Dictionary;
        _log.Clear();

        _dic.AddRange(new Dictionary<string, int>());
        _dic.AddRange(new Dictionary<string, int> { ["b"] = 2 });

        Assert.Same(before, _dic.Dictionary);
        // Only b is reported, so the empty range before it passed silently.
        Assert.Equal(["Add b=2 -=0"], _log);
    }

    [Fact]
    public void Untyped_forms_convert_or_fail_with_an_invalid_cast()
    {
        IDictionary untyped = _dic;
        untyped["a"] = 5;
        untyped.Add("b", 6);

        Assert.Equal(5, untyped["a"]);
        // A key of the wrong type and, below, a value of the wrong type both fail before anything
        // is stored or reported; the log keeps just the two valid writes.
        Assert.Throws<InvalidCastException>(() => untyped[1] = 2);
        Assert.Throws<InvalidCastException>(() => untyped.Add("c", "seven"));
        Assert.Equal(["Add a=5 -=0", "Add b=6 -=0"], _log);

        IObservable raw = _dic;
        var replacement = new Dictionary<string, int> { ["q"] = 1 };
        // The given dictionary itself becomes the inner one, without a copy or a report. The
        // failed call after it leaves that instance in place.
        raw.InitValueWithoutCb(replacement);
        Assert.Throws<InvalidCastException>(() => raw.InitValueWithoutCb(new Dictionary<int, int>()));
        Assert.Same(replacement, raw.RawValue);
        Assert.Equal("Dic not support force trigger", Assert.Throws<NotSupportedException>(raw.ForceTrigger).Message);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void ClearListener_drops_both_kinds()
    {
        // Both listeners from the constructor are gone after one call, so the write reaches
        // neither record.
        _dic.ClearListener();
        _dic["a"] = 1;

        Assert.Empty(_log);
        Assert.Empty(_whole);
    }
}
