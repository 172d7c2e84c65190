/*
 * Pins down the behaviour of the collection helpers: a two-way map, a multi-value map, an
 * insertion-ordered dictionary, converting and filtering enumerators, and a pooled list. The tests
 * need no engine and mostly follow one pattern, a short run of changes followed by checks of
 * content and order. Much of what they fix is edge behaviour on which the types differ, such as
 * whether a missing or duplicate key is ignored, overwritten or met with an exception.
 */
using Framework.Util;

namespace Framework.Tests.Util;

public sealed class CollectionTests
{
    [Fact]
    public void DoubleMap_takes_a_pair_only_when_both_sides_are_free()
    {
        var map = new DoubleMap<string, int>(4);
        // Of the four pairs only the first is kept: "b" is refused because 1 is taken, the second
        // "a" because its key is taken, and the last for its null key. Refusals are silent, so a
        // caller that needs to know must check afterwards.
        map.Add("a", 1);
        map.Add("b", 1);
        map.Add("a", 2);
        map.Add(null!, 3);

        Assert.Equal(["a"], map.Keys);
        Assert.Equal([1], map.Values);
        Assert.Equal("a", map.GetKeyByValue(1));
        Assert.Equal(1, map.GetValueByKey("a"));
        // The refused pair ("a", 2) must not leave its value behind on the reverse side.
        Assert.Null(map.GetKeyByValue(2));
        // A failed lookup gives the default, here 0, which looks the same as a stored 0;
        // ContainsKey tells them apart.
        Assert.Equal(0, map.GetValueByKey(null!));
        Assert.False(map.ContainsKey(null!));
        Assert.False(map.ContainsValue(3));
    }

    [Fact]
    public void DoubleMap_removal_from_either_side_frees_both()
    {
        var map = new DoubleMap<string, int>();
        map.Add("a", 1);
        map.Add("b", 2);
        map.Add("c", 3);

        map.RemoveByKey("a");
        map.RemoveByValue(2);
        map.RemoveByKey("missing");

        Assert.False(map.ContainsValue(1));
        Assert.False(map.ContainsKey("b"));
        // Joins the key freed by RemoveByKey with the value freed by RemoveByValue, which works
        // only if each removal cleared both directions.
        map.Add("a", 2);
        Assert.Equal("a", map.GetKeyByValue(2));
        Assert.True(map.Contains("c", 2));
        // Both halves exist or existed, but Contains asks for the pair itself.
        Assert.False(map.Contains("c", 1));

        var seen = new List<string>();
        map.ForEach((k, v) => seen.Add(k + v));
        // A null action is ignored instead of throwing.
        map.ForEach(null);
        // Sorted before comparing, so the test promises nothing about the order of visits.
        Assert.Equal(["a2", "c3"], seen.Order());

        map.Clear();
        Assert.Empty(map.Keys);
        Assert.False(map.ContainsValue(3));
    }

    [Fact]
    public void MultiMap_keeps_values_per_sorted_key_and_drops_a_key_with_its_last_value()
    {
        var map = new MultiMap<int, string>();
        // Key 2 goes in before key 1 and gets "x" twice, to show that keys come out sorted while
        // values keep their insertion order and duplicates.
        map.Add(2, "x");
        map.Add(1, "y");
        map.Add(2, "z");
        map.Add(2, "x");

        Assert.Equal([1, 2], map.Keys);
        Assert.Equal(["x", "z", "x"], map.GetAll(2));
        Assert.Equal("x", map.GetOne(2));
        Assert.True(map.Contains(2, "z"));

        // Removes one occurrence, the first: x, z, x becomes z, x.
        Assert.True(map.Remove(2, "x"));
        Assert.Equal(["z", "x"], map[2]);
        Assert.False(map.Remove(2, "missing"));
        Assert.False(map.Remove(5, "x"));

        // Takes the only value of key 1, so the key must disappear as well.
        Assert.True(map.Remove(1, "y"));
        Assert.False(map.ContainsKey(1));
        // An absent key gives the one shared Empty instance, not null and not an exception.
        Assert.Same(MultiMap<int, string>.Empty, map[1]);
        Assert.Empty(map.GetAll(1));
        Assert.Null(map.GetOne(1));
        Assert.False(map.Contains(1, "y"));
    }

    [Fact]
    public void ForDictionary_visits_in_insertion_order_and_upserts_in_place()
    {
        var dic = new ForDictionary<string, int>();
        dic.Add("c", 1);
        dic.Add("a", 2);
        dic["b"] = 3;
        // Adding an existing key replaces its value but keeps its place, so "c" is still visited
        // first, now with 10. Removing "a" then closes the gap, which leaves c10, b3.
        dic.Add("c", 10);
        dic.Remove("a");

        var seen = new List<string>();
        dic.Foreach((k, v) => seen.Add(k + v));
        Assert.Equal(["c10", "b3"], seen);
        Assert.Equal(2, dic.Count);
        Assert.True(dic.TryGetValue("b", out var b));
        Assert.Equal(3, b);
        Assert.Throws<KeyNotFoundException>(() => dic["a"]);

        // The copy keeps the visiting order and has storage of its own, so adding "d" to it does
        // not reach the source.
        var copy = new ForDictionary<string, int>(dic);
        copy.Add("d", 4);
        var keys = new List<string>();
        copy.ForeachKey(k => keys.Add(k));
        Assert.Equal(["c", "b", "d"], keys);
        Assert.False(dic.ContainsKey("d"));
    }

    /// <summary>
    /// Unlike the removals of DoubleMap and MultiMap, which pass over a missing key, this one
    /// throws and puts the key in the message.
    /// </summary>
    [Fact]
    public void ForDictionary_Remove_of_a_missing_key_names_it()
    {
        var dic = new ForDictionary<string, int>(2);
        var e = Assert.Throws<KeyNotFoundException>(() => dic.Remove("ghost"));
        Assert.Equal("not exist key :ghost", e.Message);
    }

    [Fact]
    public void ForDictionary_visits_with_a_stopping_function_end_after_the_first_true()
    {
        var dic = new ForDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        var values = new List<int>();
        // The entry that returns true is still visited: 1 gives false, 2 gives true, and 3 is not
        // reached.
        dic.ForeachValue(v => { values.Add(v); return v == 2; });
        Assert.Equal([1, 2], values);

        var keys = new List<string>();
        dic.ForeachKey(k => { keys.Add(k); return k == "a"; });
        Assert.Equal(["a"], keys);

        var pairs = new List<string>();
        // Returning false throughout must visit everything, just like the overload without a
        // result.
        dic.Foreach((k, v) => { pairs.Add(k); return false; });
        Assert.Equal(["a", "b", "c"], pairs);
    }

    [Fact]
    public void ForDictionary_visit_also_reaches_entries_added_during_it()
    {
        var dic = new ForDictionary<int, int> { [0] = 0 };
        var seen = new List<int>();
        dic.ForeachKey(k =>
        {
            seen.Add(k);
            // Each visit adds the next key, so 0 brings 1, 1 brings 2 and 2 brings 3. The limit on
            // k is what ends the visit, since new entries extend it while it runs.
            if (k < 3) dic.Add(k + 1, 0);
        });
        Assert.Equal([0, 1, 2, 3], seen);
    }

    [Fact]
    public void ForDictionary_refuses_enumeration()
    {
        var dic = new ForDictionary<string, int> { ["a"] = 1 };
        // Both the typed and the untyped enumerator must refuse, otherwise a foreach or a LINQ
        // call could slip through one of them. Callers use the Foreach methods instead.
        var typed = Assert.Throws<NotSupportedException>(() => dic.GetEnumerator());
        Assert.Equal("使用For来代替", typed.Message);
        Assert.Throws<NotSupportedException>(() => ((System.Collections.IEnumerable)dic).GetEnumerator());
        Assert.Throws<NotSupportedException>(() => { foreach (var _ in dic) { } });
    }

    [Fact]
    public void ForDictionary_pair_operations_of_the_collection_interface()
    {
        var dic = new ForDictionary<string, int> { ["a"] = 1 };
        ICollection<KeyValuePair<string, int>> pairs = dic;

        pairs.Add(new("b", 2));
        // Through the interface a duplicate key throws and the old value stays, whereas the
        // class's own Add overwrites it.
        Assert.Throws<ArgumentException>(() => pairs.Add(new("a", 9)));
        Assert.Equal(1, dic["a"]);
        Assert.Equal(2, dic.Count);

        // Removing a pair requires the value to match too: ("a", 9) leaves the entry alone, ("a",
        // 1) removes it.
        Assert.False(pairs.Remove(new("a", 9)));
        Assert.True(dic.ContainsKey("a"));
        Assert.True(pairs.Remove(new("a", 1)));
        Assert.False(dic.ContainsKey("a"));

        dic.Add("c", 3);
        var array = new KeyValuePair<string, int>[3];
        // Copying starts at index 1, so slot 0 keeps its default and "b" and "c" follow in
        // insertion order.
        pairs.CopyTo(array, 1);
        Assert.Equal([default, new("b", 2), new("c", 3)], array);

        var keys = new List<string>();
        dic.ForeachKey(k => keys.Add(k));
        Assert.Equal(["b", "c"], keys);

        dic.Clear();
        Assert.False(dic.ContainsKey("b"));
        Assert.Equal(0, (int)dic.Count);
        dic.ForeachKey(k => keys.Add(k));
        // The list still holds the two keys of the earlier visit, so the visit after Clear added
        // none.
        Assert.Equal(2, keys.Count);
    }

    [Fact]
    public void ConvertEnumerator_converts_and_keeps_the_last_value_at_the_end()
    {
        var source = new List<int> { 1, 2 };
        var convert = new ConvertEnumerator<int, string>(source.GetEnumerator(), i => "#" + i);

        // The adapter is its own enumerator, so a second loop continues from the same position
        // instead of starting over.
        Assert.Same(convert, convert.GetEnumerator());
        Assert.True(convert.MoveNext());
        Assert.Equal("#1", convert.Current);
        Assert.True(convert.MoveNext());
        Assert.False(convert.MoveNext());
        // Reaching the end does not clear Current; it keeps the last converted value.
        Assert.Equal("#2", convert.Current);

        convert.Reset();
        Assert.True(convert.MoveNext());
        Assert.Equal("#1", convert.Current);

        convert.Dispose();
        // A second Dispose must be harmless, while MoveNext after it throws.
        convert.Dispose();
        Assert.Throws<ObjectDisposedException>(() => convert.MoveNext());
    }

    [Fact]
    public void FilterEnumerator_skips_elements_that_do_not_match()
    {
        var filter = new FilterEnumerator<int>(new List<int> { 1, 2, 3, 4, 5 }.GetEnumerator(), i => i % 2 == 0);
        // The first move skips 1 and stops on 2, the second skips 3 and stops on 4, and the third
        // skips 5 and reports the end.
        Assert.True(filter.MoveNext());
        Assert.True(filter.MoveNext());
        Assert.Equal(4, filter.Current);
        Assert.False(filter.MoveNext());

        filter.Reset();
        Assert.Equal([2, 4], filter.ToList());
        // The foreach inside ToList disposed the adapter, which let go of its source.
        Assert.Throws<ObjectDisposedException>(() => filter.MoveNext());
    }

    [Fact]
    public void Untyped_adapters_work_over_plain_enumerators()
    {
        var source = new System.Collections.ArrayList { 1, "two", 3 };
        var convert = new ConvertEnumerator(source.GetEnumerator(), o => o?.ToString() + "!");
        Assert.Equal(["1!", "two!", "3!"], convert.Cast<string>().ToList());
        // Still readable after a full pass; unlike the typed adapters, the untyped ones stay
        // usable once a loop has ended, which the later Reset of the filter also relies on.
        Assert.Equal("3!", convert.Current);

        var filter = new FilterEnumerator(source.GetEnumerator(), o => o is int);
        Assert.Equal([1, 3], filter.Cast<int>().ToList());
        filter.Reset();
        Assert.True(filter.MoveNext());
        Assert.Equal(1, filter.Current);
    }

    [Fact]
    public void A_disposed_recyclable_list_comes_back_empty_and_a_second_dispose_does_not_hand_it_out_twice()
    {
        var list = RecyclableList<string>.Create();
        Assert.Empty(list);
        list.Add("a");
        list.Add("b");

        // Dispose empties the list and hands it back to the pool, from which the next Create takes
        // the same object.
        list.Dispose();
        var again = RecyclableList<string>.Create();

        Assert.Same(list, again);
        Assert.Empty(again);

        again.Dispose();
        // If the second Dispose returned the list again, the two Create calls below would give one
        // object to two owners.
        again.Dispose();
        var first = RecyclableList<string>.Create();
        var second = RecyclableList<string>.Create();
        Assert.Same(list, first);
        Assert.NotSame(first, second);
        // Hands both lists back to the pool, which outlives this test.
        first.Dispose();
        second.Dispose();
    }
}
