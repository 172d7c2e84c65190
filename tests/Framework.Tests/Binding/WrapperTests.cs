/*
 * Checks which wrapper BindTool chooses for a UI control and what that wrapper does to the
 * control. A test builds a control on a template object, asks GetDefaultWrapper for its wrapper,
 * casts it to the interface matching the value type, and invokes the delegate or compares the
 * event it returns. The effects are immediate, so no frame is stepped.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.Tests.Binding;

public class WrapperTests
{
    /// <summary>
    /// Each call makes a new parentless template object with a rect transform, so controls share no
    /// state between tests.
    /// </summary>
    private static T Control<T>(string name = "control") where T : Component, new() =>
        SceneObject.CreateTemplate(name, null, rectTransform: true).AddComponent<T>();

    /// <summary>
    /// The first five controls have a wrapper type of their own; CanvasGroup and ScrollRect stand
    /// for controls without one, which get DefaultWrapper.
    /// </summary>
    [Theory]
    [InlineData(typeof(Label), typeof(TextWrapper))]
    [InlineData(typeof(Toggle), typeof(ToggleWrapper))]
    [InlineData(typeof(Slider), typeof(SliderWrapper))]
    [InlineData(typeof(Button), typeof(ButtonWrapper))]
    [InlineData(typeof(Image), typeof(ImageWrapper))]
    [InlineData(typeof(CanvasGroup), typeof(DefaultWrapper))]
    [InlineData(typeof(ScrollRect), typeof(DefaultWrapper))]
    public void DefaultWrapperFollowsTheControlType(Type control, Type wrapper)
    {
        var component = SceneObject.CreateTemplate("c", null, rectTransform: true).AddComponent(control);
        var container = new object();

        var made = BindTool.GetDefaultWrapper(container, component);
        var again = BindTool.GetDefaultWrapper(container, component);

        Assert.IsType(wrapper, made);
        // A new wrapper is made per call, even for the same container and component, so callers
        // cannot rely on getting an earlier one back.
        Assert.NotSame(made, again);
        // The concrete wrapper type varies by row, so the two properties are read by reflection
        // from its base class. Renaming either property breaks this test at run time, not at
        // compile time.
        var baseWrapper = made.GetType().BaseType!;
        Assert.Same(component, baseWrapper.GetProperty("Component")!.GetValue(made));
        Assert.Same(container, baseWrapper.GetProperty("Container")!.GetValue(made));
    }

    [Fact]
    public void TextWrapperWritesNumbersTheSameWayInEveryCultureAndButtonWrapperInTheDevicesCulture()
    {
        var label = Control<Label>();
        var button = Control<Button>("button");
        // The button shows its text through a label on a child object, which is what the button
        // wrapper writes to.
        var caption = SceneObject.CreateTemplate("caption", button.Transform, rectTransform: true).AddComponent<Label>();
        var text = (IFieldChangeCb<float>)BindTool.GetDefaultWrapper(null, label);
        var buttonText = (IFieldChangeCb<float>)BindTool.GetDefaultWrapper(null, button);
        // InvariantCulture is read-only, so a clone is needed to change the separator. With a
        // comma, 1.5 formats as "1,5" on the button, while the text wrapper still writes "1.5".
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
            // Restoring in finally keeps the altered culture from leaking out if a callback
            // throws.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal("1.5", label.Text);
        Assert.Equal("1,5", caption.Text);
    }

    [Fact]
    public void TextWrapperWritesEveryNumberKind()
    {
        var label = Control<Label>();
        // One wrapper serves all value kinds through separate interface implementations, so each
        // cast picks a different setter on the same label. The long value lies beyond the int
        // range, so it would not survive a detour through int.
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
    public void BoolSetterShowsAndHidesExceptOnAToggleWhereItSetsTheState()
    {
        var image = Control<Image>();
        var toggle = Control<Toggle>();
        var states = new List<bool>();
        // Recording the events shows that setting through the wrapper also notifies listeners,
        // once, with the new state.
        toggle.OnValueChanged.AddListener(states.Add);

        var show = ((IFieldChangeCb<bool>)BindTool.GetDefaultWrapper(null, image)).GetFieldChangeCb()!;
        show(false);
        Assert.False(image.SceneObject.ActiveSelf);
        show(true);
        Assert.True(image.SceneObject.ActiveSelf);

        var set = ((IFieldChangeCb<bool>)BindTool.GetDefaultWrapper(null, toggle)).GetFieldChangeCb()!;
        set(true);
        Assert.True(toggle.IsOn);
        // For a toggle a bool means on or off, so the object's active state must be left alone,
        // unlike the image above.
        Assert.True(toggle.SceneObject.ActiveSelf);
        Assert.Equal([true], states);
        // The wrapper exposes the control's own event object, so listeners added through a binding
        // land on the control itself.
        Assert.Same(toggle.OnValueChanged, ((IComponentEvent<bool>)BindTool.GetDefaultWrapper(null, toggle)).GetComponentEvent());
    }

    [Fact]
    public void ButtonWithoutALabelIgnoresTextAndOffersItsClick()
    {
        // This button has no child label, so the text setter has nothing to write to. There is no
        // assertion on it: the check is that the call does not throw.
        var button = Control<Button>();
        var wrapper = BindTool.GetDefaultWrapper(null, button);

        ((IFieldChangeCb<string>)wrapper).GetFieldChangeCb()!("x");

        Assert.Same(button.OnClick, ((IComponentEvent)wrapper).GetComponentEvent());
    }
}
