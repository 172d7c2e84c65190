using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.Observables;

public class ObservablePropertyTests
{
    [Fact]
    public void AddListenerPushesTheCurrentValueAtOnceAndThenOnlyDifferentValues()
    {
        var name = new ObservableProperty<string>(new string('a', 2));
        var seen = new List<string>();
        name.AddListener(seen.Add);

        name.Value = "aa";
        name.Value = "bb";
        name.Value = "bb";

        Assert.Equal(["aa", "bb"], seen);
    }

    [Fact]
    public void DefaultValueIsPushedToTheTypedListenerButNotToTheUntypedOne()
    {
        var count = new ObservableProperty<int>();
        var typed = new List<int>();
        var untyped = new List<object>();
        count.AddListener(typed.Add);
        ((IObservable)count).AddListener(untyped.Add);

        Assert.Equal([0], typed);
        Assert.Empty(untyped);

        count.Value = 4;
        Assert.Equal([0, 4], typed);
        Assert.Equal([(object)4], untyped);
    }

    [Fact]
    public void ForceTriggerNotifiesWithoutAChange()
    {
        var flag = new ObservableProperty<bool>(true);
        var seen = new List<bool>();
        ((IObservable)flag).AddListener(v => seen.Add((bool)v));

        flag.Value = true;
        ((IObservable)flag).ForceTrigger();

        Assert.Equal([true], seen);
    }

    [Fact]
    public void ListenersRunInRegistrationOrderIncludingDuplicatesAndRemovalTakesTheLatest()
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

        p.RemoveListener(A);
        p.RemoveListener(C);
        log.Clear();
        p.Value = 2;
        Assert.Equal(["a2", "b2"], log);

        static void C(int v) => throw new InvalidOperationException("never registered");
    }

    [Fact]
    public void ANotificationGoesToTheListenersRegisteredWhenItStarted()
    {
        var p = new ObservableProperty<int>();
        var log = new List<string>();
        Action<int>? late = null;
        void Second(int v) => log.Add("second" + v);
        void First(int v)
        {
            log.Add("first" + v);
            if (v != 1) return;
            p.RemoveListener(Second);
            late = x => log.Add("late" + x);
            p.OnValueChanged += late;
        }
        p.AddListener(First);
        p.AddListener(Second);
        log.Clear();

        p.Value = 1;
        Assert.Equal(["first1", "second1"], log);

        log.Clear();
        p.Value = 2;
        Assert.Equal(["first2", "late2"], log);
    }

    [Fact]
    public void ReEntrantWriteFromAListenerNotifiesTheNewValueBeforeTheOuterNotificationEnds()
    {
        var p = new ObservableProperty<int>();
        var log = new List<string>();
        p.AddListener(v =>
        {
            log.Add("clamp" + v);
            if (v > 10) p.Value = 10;
        });
        p.AddListener(v => log.Add("show" + v));
        log.Clear();

        p.Value = 15;

        Assert.Equal(10, p.Value);
        Assert.Equal(["clamp15", "clamp10", "show10", "show15"], log);
    }

    [Fact]
    public void UnRegisterRemovesOnlyItsOwnListenerAndClearingTwiceIsHarmless()
    {
        var p = new ObservableProperty<int>();
        var a = new List<int>();
        var b = new List<int>();
        var handle = p.AddListener(a.Add);
        p.AddListener(b.Add);

        handle.Clear();
        handle.Clear();
        p.Value = 3;

        Assert.Equal([0], a);
        Assert.Equal([0, 3], b);
    }

    [Fact]
    public void ClearDropsEveryListenerButKeepsTheValue()
    {
        var p = new ObservableProperty<string>("x");
        var seen = new List<string>();
        p.AddListener(seen.Add);

        p.Clear();
        p.Value = "y";

        Assert.Equal(["x"], seen);
        Assert.Equal("y", (string)p);
    }

    [Fact]
    public void AListenerErrorReachesTheWriterAfterTheValueIsStoredAndStopsLaterListeners()
    {
        var p = new ObservableProperty<int>();
        var later = new List<int>();
        p.OnValueChanged += _ => throw new InvalidOperationException("listener");
        p.OnValueChanged += later.Add;

        Assert.Throws<InvalidOperationException>(() => p.Value = 1);
        Assert.Equal(1, p.Value);
        Assert.Empty(later);
    }

    [Fact]
    public void EqualityFollowsTheValuesOwnEquals()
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

        Assert.Equal(3, count);
    }

    [Fact]
    public void ToStringShowsTheValueText()
    {
        Assert.Equal("True", new ObservableProperty<bool>(true).ToString());
        Assert.Equal("-42", new ObservableProperty<int>(-42).ToString());
        Assert.Equal("null", new ObservableProperty<string?>(null).ToString());
        Assert.Equal("abc", new ObservableProperty<string>("abc").ToString());
    }

    [Fact]
    public void UntypedAccessReadsAndSeedsWithoutNotifying()
    {
        var p = new ObservableProperty<string?>("a");
        IObservable raw = p;
        var count = 0;
        p.OnValueChanged += _ => count++;

        raw.InitValueWithoutCb("b");
        Assert.Equal("b", raw.RawValue);
        Assert.Equal(typeof(string), raw.RawType);
        var error = Assert.Throws<InvalidCastException>(() => raw.InitValueWithoutCb(5));
        Assert.Contains("Int32", error.Message);
        Assert.Equal("b", p.Value);

        raw.InitValueWithoutCb(null!);
        Assert.Null(p.Value);
        Assert.Equal(typeof(string), raw.RawType);
        Assert.Equal(0, count);

        Assert.Throws<InvalidCastException>(() => ((IObservable)new ObservableProperty<int>(1)).InitValueWithoutCb(null!));
    }
}
