/*
 * Checks when an observable property notifies and whom. Most tests collect received values in a
 * list, write to the property and compare. Registering through AddListener on the typed property
 * passes the current value at once, while OnValueChanged and the untyped IObservable form do not,
 * so tests either expect that first value, clear it from the log or pick the silent form. The
 * remaining tests cover changes of listeners during a notification, nested writes, errors,
 * equality and untyped access.
 */
using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.Observables;

public class ObservablePropertyTests
{
    [Fact]
    public void AddListener_pushes_the_current_value_at_once_and_then_only_different_values()
    {
        // Builds "aa" at run time, so it is a different object from the literal written below.
        // That write stays silent because strings are compared by content.
        var name = new ObservableProperty<string>(new string('a', 2));
        var seen = new List<string>();
        name.AddListener(seen.Add);

        name.Value = "aa";
        name.Value = "bb";
        name.Value = "bb";

        Assert.Equal(["aa", "bb"], seen);
    }

    [Fact]
    public void Default_value_is_pushed_to_the_typed_listener_but_not_to_the_untyped_one()
    {
        var count = new ObservableProperty<int>();
        var typed = new List<int>();
        var untyped = new List<object>();
        count.AddListener(typed.Add);
        ((IObservable)count).AddListener(untyped.Add);

        // The typed listener received 0 on registration and the untyped one received nothing; from
        // the first real change on, both get the same values.
        Assert.Equal([0], typed);
        Assert.Empty(untyped);

        count.Value = 4;
        Assert.Equal([0, 4], typed);
        Assert.Equal([(object)4], untyped);
    }

    [Fact]
    public void ForceTrigger_notifies_without_a_change()
    {
        var flag = new ObservableProperty<bool>(true);
        var seen = new List<bool>();
        ((IObservable)flag).AddListener(v => seen.Add((bool)v));

        flag.Value = true;
        ((IObservable)flag).ForceTrigger();

        // The single entry comes from ForceTrigger: neither the untyped registration nor the equal
        // write added one.
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Listeners_run_in_registration_order_including_duplicates_and_removal_takes_the_latest()
    {
        var p = new ObservableProperty<int>();
        var log = new List<string>();
        void A(int v) => log.Add("a" + v);
        void B(int v) => log.Add("b" + v);
        p.AddListener(A);
        p.AddListener(B);
        p.AddListener(A);
        log.Clear();

        p.Value = 1;
        Assert.Equal(["a1", "b1", "a1"], log);

        // A method group makes a new delegate each time, but delegates with the same method and
        // target are equal, so this finds A. The later of the two goes, leaving a2, b2; dropping
        // the earlier one would give b2, a2.
        p.RemoveListener(A);
        p.RemoveListener(C);
        log.Clear();
        p.Value = 2;
        Assert.Equal(["a2", "b2"], log);

        // Was never added, so removing it does nothing; it throws in case it is ever called.
        static void C(int v) => throw new InvalidOperationException("never registered");
    }

    [Fact]
    public void A_notification_goes_to_the_listeners_registered_when_it_started()
    {
        var p = new ObservableProperty<int>();
        var log = new List<string>();
        Action<int>? late = null;
        void Second(int v) => log.Add("second" + v);
        void First(int v)
        {
            log.Add("first" + v);
            // Limits the changes to the write of 1, so the push of 0 on registration and the later
            // write of 2 do not repeat them.
            if (v != 1) return;
            p.RemoveListener(Second);
            late = x => log.Add("late" + x);
            p.OnValueChanged += late;
        }
        p.AddListener(First);
        p.AddListener(Second);
        log.Clear();

        // First removes Second and adds late while 1 is being delivered. That round still runs
        // Second and leaves late out; the new set applies from the write of 2.
        p.Value = 1;
        Assert.Equal(["first1", "second1"], log);

        log.Clear();
        p.Value = 2;
        Assert.Equal(["first2", "late2"], log);
    }

    [Fact]
    public void Re_entrant_write_from_a_listener_notifies_the_new_value_before_the_outer_notification_ends()
    {
        var p = new ObservableProperty<int>();
        var log = new List<string>();
        p.AddListener(v =>
        {
            log.Add("clamp" + v);
            // The nested write of 10 does not pass this test again, which ends the recursion.
            if (v > 10) p.Value = 10;
        });
        p.AddListener(v => log.Add("show" + v));
        log.Clear();

        p.Value = 15;

        Assert.Equal(10, p.Value);
        // Writing 15 calls clamp, which writes 10; that runs a full round (clamp10, show10) before
        // the outer round goes on with its own value. The last call therefore shows 15 although
        // the property holds 10.
        Assert.Equal(["clamp15", "clamp10", "show10", "show15"], log);
    }

    [Fact]
    public void UnRegister_removes_only_its_own_listener_and_clearing_twice_is_harmless()
    {
        var p = new ObservableProperty<int>();
        var a = new List<int>();
        var b = new List<int>();
        var handle = p.AddListener(a.Add);
        p.AddListener(b.Add);

        handle.Clear();
        // Clearing a handle a second time must not take out the other listener.
        handle.Clear();
        p.Value = 3;

        Assert.Equal([0], a);
        Assert.Equal([0, 3], b);
    }

    [Fact]
    public void Clear_drops_every_listener_but_keeps_the_value()
    {
        var p = new ObservableProperty<string>("x");
        var seen = new List<string>();
        p.AddListener(seen.Add);

        p.Clear();
        p.Value = "y";

        // Only the "x" from registration was seen. The property still accepts writes after Clear,
        // as the conversion to string reads "y".
        Assert.Equal(["x"], seen);
        Assert.Equal("y", (string)p);
    }

    [Fact]
    public void A_listener_error_reaches_the_writer_after_the_value_is_stored_and_stops_later_listeners()
    {
        var p = new ObservableProperty<int>();
        var later = new List<int>();
        // Registered through the event because AddListener would call the listener at once and
        // throw here already.
        p.OnValueChanged += _ => throw new InvalidOperationException("listener");
        p.OnValueChanged += later.Add;

        Assert.Throws<InvalidOperationException>(() => p.Value = 1);
        // The value is stored before the listeners run and is not rolled back when one of them
        // throws.
        Assert.Equal(1, p.Value);
        Assert.Empty(later);
    }

    [Fact]
    public void Equality_follows_the_values_own_equals()
    {
        var o = new object();
        var p = new ObservableProperty<object?>(null);
        var count = 0;
        p.OnValueChanged += _ => count++;

        p.Value = null;
        p.Value = o;
        p.Value = o;
        p.Value = new object();
        p.Value = null;

        // The changes are null to o, o to a new object, and that object to null. Null to null and
        // o to o count as equal.
        Assert.Equal(3, count);
    }

    [Fact]
    public void ToString_shows_the_value_text()
    {
        Assert.Equal("True", new ObservableProperty<bool>(true).ToString());
        Assert.Equal("-42", new ObservableProperty<int>(-42).ToString());
        Assert.Equal("null", new ObservableProperty<string?>(null).ToString());
        Assert.Equal("abc", new ObservableProperty<string>("abc").ToString());
    }

    [Fact]
    public void Untyped_access_reads_and_seeds_without_notifying()
    {
        var p = new ObservableProperty<string?>("a");
        IObservable raw = p;
        var count = 0;
        p.OnValueChanged += _ => count++;

        raw.InitValueWithoutCb("b");
        Assert.Equal("b", raw.RawValue);
        Assert.Equal(typeof(string), raw.RawType);
        // The message names the type that was passed in, and the failed call keeps "b".
        var error = Assert.Throws<InvalidCastException>(() => raw.InitValueWithoutCb(5));
        Assert.Contains("Int32", error.Message);
        Assert.Equal("b", p.Value);

        raw.InitValueWithoutCb(null!);
        Assert.Null(p.Value);
        // The type comes from the property's declaration, so it is known even while the value is
        // null.
        Assert.Equal(typeof(string), raw.RawType);
        Assert.Equal(0, count);

        // An int cannot hold null, so the same call that works for a string fails here.
        Assert.Throws<InvalidCastException>(() => ((IObservable)new ObservableProperty<int>(1)).InitValueWithoutCb(null!));
    }
}
