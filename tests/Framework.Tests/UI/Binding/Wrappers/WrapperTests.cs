/*
 * Checks which wrapper BindTool picks for a control type and what the setters and events of that
 * wrapper do. The tests build controls on template scene objects, ask GetDefaultWrapper for a
 * wrapper, cast it to the interface for one value type and call the delegate it returns. The
 * result is then read from the control itself or from labels below it. Tests on number formats
 * switch the current culture for the duration of the writes and put it back afterwards.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Wrappers;
using Framework.UI.Components;

namespace Framework.Tests.UI.Binding.Wrappers;

public class WrapperTests
{
    /// <summary>
    /// Creates a parentless scene object with a rect transform, so a control made this way has no
    /// labels below it until a test adds them.
    /// </summary>
    private static T Control<T>(string name = "control") where T : Component, new() =>
        SceneObject.CreateTemplate(name, null, rectTransform: true).AddComponent<T>();

    [Theory]
    [InlineData(typeof(Label), typeof(TextWrapper))]
    [InlineData(typeof(Toggle), typeof(ToggleWrapper))]
    [InlineData(typeof(Slider), typeof(SliderWrapper))]
    [InlineData(typeof(Button), typeof(ButtonWrapper))]
    [InlineData(typeof(Image), typeof(ImageWrapper))]
    [InlineData(typeof(InputField), typeof(InputFieldWrapper))]
    [InlineData(typeof(Dropdown), typeof(DropdownWrapper))]
    [InlineData(typeof(RichLabel), typeof(RichTextWrapper))]
    [InlineData(typeof(RichInputField), typeof(RichInputFieldWrapper))]
    [InlineData(typeof(CustomButton), typeof(ButtonWrapper))]
    [InlineData(typeof(CustomInputField), typeof(InputFieldWrapper))]
    [InlineData(typeof(CustomRichInputField), typeof(RichInputFieldWrapper))]
    [InlineData(typeof(CustomRichText), typeof(RichTextWrapper))]
    [InlineData(typeof(RawImage), typeof(DefaultWrapper))]
    [InlineData(typeof(CustomRawImage), typeof(DefaultWrapper))]
    [InlineData(typeof(CanvasGroup), typeof(DefaultWrapper))]
    [InlineData(typeof(ScrollRect), typeof(DefaultWrapper))]
    public void DefaultWrapper_follows_the_control_type(Type control, Type wrapper)
    {
        var component = SceneObject.CreateTemplate("c", null, rectTransform: true).AddComponent(control);
        var container = new object();

        var made = BindTool.GetDefaultWrapper(container, component);
        var again = BindTool.GetDefaultWrapper(container, component);

        Assert.IsType(wrapper, made);
        // Two calls with the same arguments must give separate wrappers, so a wrapper is not
        // shared between bindings of one control.
        Assert.NotSame(made, again);
        // The wrapper type differs per row, so the two properties are read by reflection.
        // GetProperty by name finds public members only, including inherited ones; making them
        // non-public would give null here.
        var baseWrapper = made.GetType().BaseType!;
        Assert.Same(component, baseWrapper.GetProperty("Component")!.GetValue(made));
        Assert.Same(container, baseWrapper.GetProperty("Container")!.GetValue(made));
    }

    [Fact]
    public void TextWrapper_writes_numbers_the_same_way_in_every_culture_and_ButtonWrapper_in_the_devices_culture()
    {
        var label = Control<Label>();
        var button = Control<Button>("button");
        var caption = SceneObject.CreateTemplate("caption", button.Transform, rectTransform: true).AddComponent<Label>();
        var text = (IFieldChangeCb<float>)BindTool.GetDefaultWrapper(null, label);
        var buttonText = (IFieldChangeCb<float>)BindTool.GetDefaultWrapper(null, button);
        // InvariantCulture is read-only but its clone is not. Changing only the decimal separator
        // makes 1.5 read "1,5" wherever the current culture is used, whatever machine runs the
        // test.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = comma;
            text.GetFieldChangeCb()!(1.5f);
            buttonText.GetFieldChangeCb()!(1.5f);
        }
        finally
        {
            // Restored in a finally block, because a failing setter would otherwise leave the
            // comma culture in place for code that runs later.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal("1.5", label.Text);
        Assert.Equal("1,5", caption.Text);
    }

    /// <summary>
    /// The literals box to different types: 1.5f is a float, 0.25 a double, -12 an int and
    /// 9_000_000_000L a long. The markup row shows that a string passes through with its tags
    /// intact.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.25, "0.25")]
    [InlineData(-12, "-12")]
    [InlineData(9_000_000_000L, "9000000000")]
    [InlineData("<b>步数</b>", "<b>步数</b>")]
    public void RichTextWrapper_writes_values_as_TextWrapper_does_in_every_culture(object value, string expected)
    {
        var rich = Control<RichLabel>();
        var plain = Control<Label>();
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = comma;
            Write(BindTool.GetDefaultWrapper(null, rich), value);
            Write(BindTool.GetDefaultWrapper(null, plain), value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(expected, rich.Text);
        // The plain label serves as the reference, so the two wrappers cannot drift apart in how
        // they format a value.
        Assert.Equal(plain.Text, rich.Text);
    }

    private static void Write(object wrapper, object value)
    {
        // A boxed value matches only its exact type, so -12 takes the int case and not the long
        // one. The cast then demands that the wrapper implements the interface for that type and
        // throws if it does not.
        switch (value)
        {
            case float f: ((IFieldChangeCb<float>)wrapper).GetFieldChangeCb()!(f); break;
            case double d: ((IFieldChangeCb<double>)wrapper).GetFieldChangeCb()!(d); break;
            case int i: ((IFieldChangeCb<int>)wrapper).GetFieldChangeCb()!(i); break;
            case long l: ((IFieldChangeCb<long>)wrapper).GetFieldChangeCb()!(l); break;
            case string t: ((IFieldChangeCb<string>)wrapper).GetFieldChangeCb()!(t); break;
            default: throw new ArgumentException($"No setter for {value.GetType().Name}.", nameof(value));
        }
    }

    /// <summary>
    /// The row with neither text is left out because the asserts need at least one; the test of a
    /// button without a label covers that case.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ButtonWrapper_writes_to_the_label_and_the_RichLabel_that_exist(bool withLabel, bool withRichLabel)
    {
        var button = Control<Button>("button");
        var label = withLabel ? SceneObject.CreateTemplate("caption", button.Transform, rectTransform: true).AddComponent<Label>() : null;
        // The extra level puts the RichLabel two steps below the button, so a search of direct
        // children alone would miss it.
        var box = SceneObject.CreateTemplate("box", button.Transform, rectTransform: true);
        var rich = withRichLabel ? SceneObject.CreateTemplate("rich", box.Transform, rectTransform: true).AddComponent<RichLabel>() : null;
        var wrapper = BindTool.GetDefaultWrapper(null, button);

        ((IFieldChangeCb<string>)wrapper).GetFieldChangeCb()!("开始");
        if (label != null) Assert.Equal("开始", label.Text);
        if (rich != null) Assert.Equal("开始", rich.Text);

        ((IFieldChangeCb<int>)wrapper).GetFieldChangeCb()!(42);
        // Reads the label if there is one and the RichLabel otherwise; rich cannot be null in that
        // second case because no row has both flags false.
        Assert.Equal("42", label?.Text ?? rich!.Text);
        if (label != null && rich != null) Assert.Equal(label.Text, rich.Text);
    }

    [Fact]
    public void TextWrapper_writes_every_number_kind()
    {
        // One label takes all four writes in turn, so each assert also shows that the new text
        // replaces the old one. The long value exceeds int's maximum of 2,147,483,647 and would
        // not survive being narrowed.
        var label = Control<Label>();
        var wrapper = BindTool.GetDefaultWrapper(null, label);

        ((IFieldChangeCb<int>)wrapper).GetFieldChangeCb()!(-12);
        Assert.Equal("-12", label.Text);
        ((IFieldChangeCb<long>)wrapper).GetFieldChangeCb()!(9_000_000_000L);
        Assert.Equal("9000000000", label.Text);
        ((IFieldChangeCb<double>)wrapper).GetFieldChangeCb()!(0.25);
        Assert.Equal("0.25", label.Text);
        ((IFieldChangeCb<string>)wrapper).GetFieldChangeCb()!("步数");
        Assert.Equal("步数", label.Text);
    }

    [Fact]
    public void Bool_setter_shows_and_hides_except_on_a_toggle_where_it_sets_the_state()
    {
        var image = Control<Image>();
        var toggle = Control<Toggle>();
        var states = new List<bool>();
        // Attached before the setter is used, so the list shows that switching the toggle on
        // through the wrapper raises its change event exactly once.
        toggle.OnValueChanged.AddListener(states.Add);

        // For an image the bool drives ActiveSelf of its scene object, not a property of the
        // image.
        var show = ((IFieldChangeCb<bool>)BindTool.GetDefaultWrapper(null, image)).GetFieldChangeCb()!;
        show(false);
        Assert.False(image.SceneObject.ActiveSelf);
        show(true);
        Assert.True(image.SceneObject.ActiveSelf);

        var set = ((IFieldChangeCb<bool>)BindTool.GetDefaultWrapper(null, toggle)).GetFieldChangeCb()!;
        set(true);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.SceneObject.ActiveSelf);
        Assert.Equal([true], states);
        // A fresh wrapper must hand out the toggle's own event object, so listeners added through
        // it hear changes of the control itself.
        Assert.Same(toggle.OnValueChanged, ((IComponentEvent<bool>)BindTool.GetDefaultWrapper(null, toggle)).GetComponentEvent());
    }

    [Fact]
    public void Button_without_a_label_ignores_text_and_offers_its_click()
    {
        var button = Control<Button>();
        // There is no text to write to, so the next call passes simply by not throwing.
        var wrapper = BindTool.GetDefaultWrapper(null, button);

        ((IFieldChangeCb<string>)wrapper).GetFieldChangeCb()!("x");

        Assert.Same(button.OnClick, ((IComponentEvent)wrapper).GetComponentEvent());
    }
}
