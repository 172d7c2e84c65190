/*
 * Checks that a dropdown, its options and an observable index stay in step. The constructor builds
 * a real dropdown with a caption label on a test rig. The first tests call the wrapper's list
 * handler directly with one change at a time; the others use BindDropDown, which joins the options
 * list and the selected index in both directions. They compare the option texts, the selected
 * value and the caption, which can change independently.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Components;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;
using Framework.UI.Core;

namespace Framework.Tests.UI.Binding.Wrappers;

[Collection("Engine")]
public sealed class DropdownBindingTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly Dropdown _dropdown;
    private readonly Label _caption;

    public DropdownBindingTests()
    {
        var obj = _rig.Element("difficulty", new Vector2(300, 80));
        obj.AddComponent<Image>();
        _dropdown = obj.AddComponent<Dropdown>();
        _caption = _rig.Element("caption", new Vector2(300, 80), obj.Transform).AddComponent<Label>();
        _dropdown.CaptionText = _caption;
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Serves only as the owner that the factory needs and binds nothing itself.
    /// </summary>
    private sealed class PanelView : View
    {
        protected override void OnVmChange()
        {
        }
    }

    /// <summary>
    /// A missing option text is read as an empty string, so the result can be compared as plain
    /// strings.
    /// </summary>
    private string[] Shown() => _dropdown.Options.Select(o => o.Text ?? "").ToArray();

    private static ObservableList<OptionData> Options(params string[] texts)
    {
        var list = new ObservableList<OptionData>();
        foreach (var text in texts) list.Add(new OptionData(text));
        return list;
    }

    /// <summary>
    /// Each case starts from three options. Index 3 equals the count and so appends, Move leaves
    /// the options as they are, and Reset empties them whatever index comes with it.
    /// </summary>
    [Theory]
    [InlineData(NotifyCollectionChangedAction.Add, "新", 1, "易,新,中,难")]
    [InlineData(NotifyCollectionChangedAction.Add, "新", 3, "易,中,难,新")]
    [InlineData(NotifyCollectionChangedAction.Remove, "中", 1, "易,难")]
    [InlineData(NotifyCollectionChangedAction.Replace, "新", 0, "新,中,难")]
    [InlineData(NotifyCollectionChangedAction.Move, "新", 0, "易,中,难")]
    [InlineData(NotifyCollectionChangedAction.Reset, null, -1, "")]
    public void List_changes_apply_to_the_options_without_touching_the_caption(NotifyCollectionChangedAction action, string? text, int index, string expected)
    {
        _dropdown.AddOptions(["易", "中", "难"]);
        // Filling the dropdown sets the caption to the first option; this is the state that the
        // list change must not disturb.
        Assert.Equal("易", _caption.Text);
        var wrapper = (DropdownWrapper)BindTool.GetDefaultWrapper(null, _dropdown);

        wrapper.GetBindListFunc()(action, new OptionData(text), index);

        Assert.Equal(expected, string.Join(",", Shown()));
        // The caption keeps its text even when option 0 was replaced or all options are gone.
        Assert.Equal("易", _caption.Text);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_unknown_list_change_is_an_error_naming_type(int action)
    {
        _dropdown.AddOptions(["易"]);
        // The handler has no case for 5 or -1, so both must raise the error and leave the single
        // option in place.
        var wrapper = (DropdownWrapper)BindTool.GetDefaultWrapper(null, _dropdown);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            wrapper.GetBindListFunc()((NotifyCollectionChangedAction)action, new OptionData("x"), 0));

        Assert.Equal("type", error.ParamName);
        Assert.Equal(["易"], Shown());
    }

    /// <summary>
    /// With index 2 the dropdown must end on the last option, which shows that filling the list
    /// does not put the selection back to the first.
    /// </summary>
    [Theory]
    [InlineData(0, "易")]
    [InlineData(2, "难")]
    public void BindDropDown_fills_the_options_in_order_and_selects_the_index(int index, string caption)
    {
        var factory = new UIBindFactory(new PanelView());
        var selected = new ObservableProperty<int>(index);

        factory.BindDropDown(_dropdown, selected, Options("易", "中", "难"));

        Assert.Equal(["易", "中", "难"], Shown());
        Assert.Equal(index, _dropdown.Value);
        Assert.Equal(caption, _caption.Text);
    }

    [Fact]
    public void Choosing_another_option_writes_the_index_back_and_the_observable_moves_the_selection()
    {
        var factory = new UIBindFactory(new PanelView());
        var selected = new ObservableProperty<int>(0);
        var options = Options("易", "中", "难");
        var written = new List<int>();
        // The event does not pass the current value, so the starting 0 is not recorded.
        selected.OnValueChanged += written.Add;
        factory.BindDropDown(_dropdown, selected, options);

        _dropdown.Value = 2;
        Assert.Equal(2, selected.Value);
        selected.Value = 1;
        Assert.Equal(1, _dropdown.Value);
        Assert.Equal("中", _caption.Text);
        options.Add(new OptionData("极难"));

        Assert.Equal(["易", "中", "难", "极难"], Shown());
        // The 2 came from the dropdown and the 1 from the direct write. Binding, adding an option
        // and moving the selection back caused no further writes.
        Assert.Equal([2, 1], written);
    }

    [Fact]
    public void Rebinding_after_a_reset_replaces_the_options_and_keeps_one_listener()
    {
        var factory = new UIBindFactory(new PanelView());
        var oldOptions = Options("易", "中", "难");
        var oldSelected = new ObservableProperty<int>(2);
        factory.BindDropDown(_dropdown, oldSelected, oldOptions);

        // Ends the first binding. Without it, the change to oldOptions below would still reach the
        // dropdown and the new choice would be written to oldSelected too.
        factory.Reset();
        var selected = new ObservableProperty<int>(1);
        factory.BindDropDown(_dropdown, selected, Options("甲", "乙"));
        oldOptions.Add(new OptionData("旧"));
        // Moves from 1 to 0, a real change that has to reach only the new observable.
        _dropdown.Value = 0;

        Assert.Equal(["甲", "乙"], Shown());
        Assert.Equal(0, selected.Value);
        Assert.Equal("甲", _caption.Text);
        // A count of 2 would mean that rebinding had added a handler on top of the earlier one.
        Assert.Equal(1, _dropdown.OnValueChanged.ListenerCount);
        Assert.Equal(2, oldSelected.Value);
    }
}
