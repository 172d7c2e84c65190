/*
 * Exercises the binding factory that links observables to controls: forward from value to control,
 * in reverse from the control's event to the value, both ways, and from events to commands. A
 * forward binding writes the current value when it connects, and later changes travel through
 * listeners. Reset disconnects the bindings and pools them, and the next round of binding takes
 * them out again in the same order, so a view has to repeat its bind calls in a fixed sequence.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;

namespace Framework.Tests.UI.Binding.Binds;

public class BindFactoryTests
{
    private readonly object _view = new();
    private readonly BindFactory _factory;

    public BindFactoryTests()
    {
        _factory = new BindFactory(_view);
    }

    /// <summary>A control of the framework's own kind: it shows and raises integers itself, without a wrapper.</summary>
    private sealed class Counter : Behaviour, IFieldChangeCb<int>, IComponentEvent<int>
    {
        public List<int> Shown { get; } = new();

        public UIEvent<int> Changed { get; } = new();

        /// <summary>
        /// The method group keeps hold of the Shown list, so what the binding writes can be read
        /// back in order.
        /// </summary>
        public Action<int>? GetFieldChangeCb() => Shown.Add;

        public UIEvent<int> GetComponentEvent() => Changed;
    }

    /// <summary>
    /// Gives each control a scene object of its own. The name matters only where an error message
    /// is expected to quote it.
    /// </summary>
    private static T Control<T>(string name = "control") where T : Component, new() =>
        SceneObject.CreateTemplate(name, null, rectTransform: true).AddComponent<T>();

    [Fact]
    public void One_way_bind_shows_the_current_value_at_once_and_every_later_different_value()
    {
        var label = Control<Label>();
        var title = new ObservableProperty<string>("第1关");
        var shown = new List<string>();

        _factory.Bind(label, title);
        // The given setter replaces the label's own for this binding, so the list records each
        // write while the first binding updates the text.
        _factory.Bind(label, title, shown.Add);
        Assert.Equal("第1关", label.Text);

        title.Value = "第2关";
        // Assigning an equal value raises no change, which is why the list below has two entries
        // and not three.
        title.Value = "第2关";

        Assert.Equal("第2关", label.Text);
        Assert.Equal(["第1关", "第2关"], shown);
    }

    [Fact]
    public void Two_way_slider_binding_ends_the_round_trip_at_the_observables_equality_test()
    {
        var slider = Control<Slider>();
        var volume = new ObservableProperty<float>(0.25f);
        var changes = new List<float>();
        // Listening before the bind proves that connecting writes only towards the slider: changes
        // is still empty afterwards.
        volume.OnValueChanged += changes.Add;

        _factory.TwoWayBind(slider, volume);
        Assert.Equal(0.25f, slider.Value);
        Assert.Empty(changes);

        // The slider's event sets volume to 0.75, and volume's change sets the slider to 0.75
        // again. Anything that comes back to volume is then equal and stops there, so changes gets
        // one entry per assignment.
        slider.Value = 0.75f;
        Assert.Equal(0.75f, volume.Value);
        volume.Value = 0.5f;
        Assert.Equal(0.5f, slider.Value);

        Assert.Equal([0.75f, 0.5f], changes);
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Same_type_converters_apply_on_their_own_way()
    {
        var slider = Control<Slider>();
        var level = new ObservableProperty<float>(2f);

        // Connecting shows 2 / 10 = 0.2. Moving the slider to 0.66 gives Round(6.6) = 7 for the
        // observable, which goes back as 7 / 10 = 0.7, so the slider snaps to the rounded step.
        _factory.TwoWayBind(slider, level, cpnt2PropWrap: v => MathF.Round(v * 10), prop2CpntWrap: v => v / 10);
        Assert.Equal(0.2f, slider.Value, 0.0001f);

        slider.Value = 0.66f;

        Assert.Equal(7f, level.Value);
        Assert.Equal(0.7f, slider.Value, 0.0001f);
    }

    [Fact]
    public void Converting_bindings_switch_each_direction_on_with_its_converter()
    {
        var slider = Control<Slider>();
        // The range has to be widened first, so that 3 and 42.9 fit on the slider.
        slider.MaxValue = 100;
        var label = Control<Label>();
        var steps = new ObservableProperty<int>(3);

        _factory.Bind(label, steps, s => $"{s} 步");
        // Each lambda serves one direction. The explicit float parameter tells the compiler the
        // type of the slider's value.
        _factory.TwoWayBind(slider, steps, (float f) => (int)f, s => (float)s);
        Assert.Equal("3 步", label.Text);
        Assert.Equal(3f, slider.Value);

        // The cast cuts 42.9 to 42, and the label bound to the same observable follows.
        slider.Value = 42.9f;
        Assert.Equal(42, steps.Value);
        Assert.Equal("42 步", label.Text);

        var reverseOnly = new ObservableProperty<int>(7);
        var other = Control<Slider>();
        other.MaxValue = 100;
        // Only the control-to-value converter is given, so the 7 is not shown and the slider stays
        // at 0. The cast binds before the product: 5f becomes 5, then 50.
        _factory.RevertBind(other, reverseOnly, (float f) => (int)f * 10);
        Assert.Equal(0f, other.Value);
        other.Value = 5f;
        Assert.Equal(50, reverseOnly.Value);
    }

    [Fact]
    public void Two_observables_are_shown_combined_after_a_change_of_either()
    {
        var label = Control<Label>();
        var steps = new ObservableProperty<int>(1);
        var seconds = new ObservableProperty<int>(5);
        var shown = new List<string>();

        _factory.Bind(label, steps, seconds, (s, t) => $"{s}/{t}");
        // Connecting calls the setter once for each of the two observables, so "1/5" is recorded
        // twice before any change.
        _factory.Bind(label, steps, seconds, (s, t) => $"{s}/{t}", shown.Add);

        steps.Value = 2;
        seconds.Value = 9;

        Assert.Equal("2/9", label.Text);
        Assert.Equal(["1/5", "1/5", "2/5", "2/9"], shown);
    }

    [Fact]
    public void BindData_calls_once_per_subscription_and_once_per_later_change()
    {
        var a = new ObservableProperty<int>(1);
        var b = new ObservableProperty<string>("x");
        var c = new ObservableProperty<bool>();
        var pairs = new List<string>();
        var triples = new List<string>();

        _factory.BindData(a, b, (x, y) => pairs.Add($"{x}{y}"));
        // Three sources give three opening calls, two give two. Afterwards a change calls only the
        // bindings that use that source: c adds a triple but no pair.
        _factory.BindData(a, b, c, (x, y, z) => triples.Add($"{x}{y}{z}"));
        a.Value = 2;
        b.Value = "y";
        c.Value = true;

        Assert.Equal(["1x", "1x", "2x", "2y"], pairs);
        Assert.Equal(["1xFalse", "1xFalse", "1xFalse", "2xFalse", "2yFalse", "2yTrue"], triples);

        _factory.Reset();
        // After the reset the change of a reaches neither list, so the counts stay at 4 and 6.
        a.Value = 3;
        Assert.Equal(4, pairs.Count);
        Assert.Equal(6, triples.Count);
    }

    [Fact]
    public void Reset_detaches_from_the_old_observables_and_rebinding_reuses_the_same_objects_with_one_listener_each()
    {
        var button = Control<Button>();
        var slider = Control<Slider>();
        var label = Control<Label>();
        var clicks = new List<string>();

        (BaseBind, BaseBind, BaseBind) BindTo(ObservableProperty<string> title, ObservableProperty<float> volume, string command) =>
            (_factory.Bind(label, title), _factory.RevertBind(slider, volume), _factory.BindCommand(button, () => clicks.Add(command)));

        var oldTitle = new ObservableProperty<string>("old");
        var oldVolume = new ObservableProperty<float>();
        var first = BindTo(oldTitle, oldVolume, "old");
        _factory.Reset();
        // One pooled object for each of the three bindings made by BindTo.
        Assert.Equal(3, _factory.CacheBinds.Count);

        // The label keeps its last text: a reset cuts the link to the observable but does not
        // blank the control.
        oldTitle.Value = "old again";
        Assert.Equal("old", label.Text);

        var newTitle = new ObservableProperty<string>("new");
        var newVolume = new ObservableProperty<float>();
        // The same order of calls takes each pooled object back for the same kind of binding,
        // which empties the pool.
        var second = BindTo(newTitle, newVolume, "new");

        Assert.Empty(_factory.CacheBinds);
        Assert.Same(first.Item1, second.Item1);
        Assert.Same(first.Item2, second.Item2);
        Assert.Same(first.Item3, second.Item3);
        Assert.Equal("new", label.Text);
        // A count of 2 here would mean that rebinding added a listener on top of the earlier one,
        // and one click would then run a command twice.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);

        button.OnClick.Invoke();
        slider.Value = 0.5f;
        Assert.Equal(["new"], clicks);
        Assert.Equal(0.5f, newVolume.Value);
        Assert.Equal(0f, oldVolume.Value);
    }

    [Fact]
    public void A_control_change_between_reset_and_rebinding_writes_to_no_observable()
    {
        var slider = Control<Slider>();
        var oldVolume = new ObservableProperty<float>(0.2f);
        _factory.TwoWayBind(slider, oldVolume);
        _factory.Reset();

        // The forward binding of the new view model moves the slider before the reverse one is connected again.
        slider.Value = 0.7f;
        var newVolume = new ObservableProperty<float>(0.9f);
        // Connecting writes the new observable's 0.9 to the slider. The 0.7 left on the control
        // must not flow into either observable.
        _factory.TwoWayBind(slider, newVolume);

        Assert.Equal(0.2f, oldVolume.Value);
        Assert.Equal(0.9f, slider.Value);
        slider.Value = 0.4f;
        Assert.Equal(0.4f, newVolume.Value);
        Assert.Equal(0.2f, oldVolume.Value);
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void After_the_reset_no_control_runs_a_command_of_the_ViewModel_it_was_bound_to_until_bound_again()
    {
        var button = Control<Button>();
        var toggle = Control<Toggle>();
        var log = new List<string>();
        // The wrapper logs too, so the empty log after the reset shows that neither the wrapper
        // nor the command inside it ran.
        _factory.BindCommand(button, () => log.Add("old click"), wrapFunc: command => () =>
        {
            log.Add("old wrap");
            command();
        });
        _factory.BindCommand<Toggle, bool>(toggle, on => log.Add($"old toggle {on}"));
        _factory.Reset();

        button.OnClick.Invoke();
        toggle.IsOn = true;
        Assert.Empty(log);

        _factory.BindCommand(button, () => log.Add("new click"));
        _factory.BindCommand<Toggle, bool>(toggle, on => log.Add($"new toggle {on}"));
        button.OnClick.Invoke();
        // The toggle was switched on while unbound, so switching it off is a real change that
        // raises the event. Binding alone reports no state, hence the single toggle entry.
        toggle.IsOn = false;

        Assert.Equal(["new click", "new toggle False"], log);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(1, toggle.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Rebinding_in_another_order_fails_with_an_invalid_cast_and_loses_that_pooled_object()
    {
        var label = Control<Label>();
        var button = Control<Button>();
        _factory.Bind(label, new ObservableProperty<string>("a"));
        _factory.BindCommand(button, () => { });
        _factory.Reset();

        // The first pooled object is the label's field binding, and a command binding asks for it.
        // It is taken out of the pool before the cast fails, so one of the two objects is left.
        var error = Assert.Throws<InvalidCastException>(() => _factory.BindCommand(button, () => { }));

        Assert.Contains("BindField", error.Message);
        Assert.Single(_factory.CacheBinds);
    }

    [Fact]
    public void Command_wrap_function_gets_the_base_command_at_every_event()
    {
        var button = Control<Button>();
        var log = new List<string>();
        var wraps = 0;

        // The wrapper is called at each event, not once at binding, so two clicks build two
        // actions and wraps ends at 2. A wrapper that captures state therefore gets fresh state
        // per event.
        _factory.BindCommand(button, () => log.Add("run"), wrapFunc: command =>
        {
            wraps++;
            return () =>
            {
                log.Add("before");
                command();
            };
        });
        button.OnClick.Invoke();
        button.OnClick.Invoke();

        Assert.Equal(2, wraps);
        Assert.Equal(["before", "run", "before", "run"], log);
    }

    [Fact]
    public void Command_with_a_value_runs_with_the_events_value_and_a_missing_command_does_nothing()
    {
        var toggle = Control<Toggle>();
        var seen = new List<bool>();

        _factory.BindCommand<Toggle, bool>(toggle, seen.Add);
        // A null command is accepted: the event simply has nothing to run for this binding.
        var empty = _factory.BindCommand<Toggle, bool>(toggle, null);
        toggle.IsOn = true;
        // Clearing one binding must leave the other listener on the same toggle in place, so the
        // change to false is still seen.
        empty.ClearView();
        toggle.IsOn = false;

        Assert.Equal([true, false], seen);
        Assert.Equal(1, toggle.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void The_controls_own_setter_and_event_come_before_a_wrapper_and_given_ones_before_both()
    {
        var counter = Control<Counter>();
        var steps = new ObservableProperty<int>(4);
        var given = new List<int>();
        var givenEvent = new UIEvent<int>();

        // Counter supplies both setter and event, so no wrapper is needed. Connecting shows 4,
        // Changed(8) sets steps to 8, and givenEvent(9) sets it to 9. Both lists see each value
        // once.
        _factory.TwoWayBind(counter, steps);
        _factory.Bind(counter, steps, given.Add);
        // The event passed in is used in place of the counter's own Changed.
        _factory.RevertBind(counter, steps, givenEvent);
        counter.Changed.Invoke(8);
        givenEvent.Invoke(9);

        Assert.Equal([4, 8, 9], counter.Shown);
        Assert.Equal([4, 8, 9], given);
    }

    [Fact]
    public void ClearView_detaches_a_reverse_binding_from_its_control()
    {
        var slider = Control<Slider>();
        var volume = new ObservableProperty<float>();
        var bind = _factory.RevertBind(slider, volume);

        // Clears this one binding without a factory reset. The slider can still move, but volume
        // stays at 0.
        bind.ClearView();
        slider.Value = 1f;

        Assert.Equal(0f, volume.Value);
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Bindings_without_a_setter_or_an_event_fail_when_they_connect()
    {
        var group = Control<CanvasGroup>("fader");
        var label = Control<Label>();
        var text = new ObservableProperty<string>("a");

        // A canvas group has no way to show a string, and this surfaces in the Bind call itself,
        // with the scene object's name in the message.
        var noSetter = Assert.Throws<InvalidOperationException>(() => _factory.Bind(group, text));
        Assert.Contains("'fader'", noSetter.Message);
        Assert.Throws<InvalidOperationException>(() => _factory.RevertBind(label, text));
        Assert.Throws<InvalidOperationException>(() => _factory.BindCommand(label, () => { }));
        Assert.Throws<InvalidOperationException>(() => _factory.TwoWayBind(label, new ObservableProperty<int>(), (float f) => (int)f, i => (float)i));

        var shown = new ObservableProperty<bool>(true);
        // The same group does take a bool: false deactivates its scene object.
        _factory.Bind(group, shown);
        shown.Value = false;
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Added_clearables_are_cleared_by_reset_but_not_pooled()
    {
        var cleared = 0;
        _factory.AddClearable(new UnRegister(() => cleared++));

        _factory.Reset();
        // The second reset must not run the action again: a clearable is dropped once cleared,
        // while bindings go to CacheBinds for reuse.
        _factory.Reset();

        Assert.Equal(1, cleared);
        Assert.Empty(_factory.CacheBinds);
    }
}
