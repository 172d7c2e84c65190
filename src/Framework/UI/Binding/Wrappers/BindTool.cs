using Engine.Core;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Picks the default wrapper of a control: the first entry of the table whose control type the control is.</summary>
public static class BindTool
{
    private static readonly (Type Control, Func<Component, object?, object> Make)[] supportWrapperTypes =
    [
        Entry<Label>(static (c, o) => new TextWrapper(c, o)),
        Entry<Toggle>(static (c, o) => new ToggleWrapper(c, o)),
        Entry<InputField>(static (c, o) => new InputFieldWrapper(c, o)),
        Entry<Slider>(static (c, o) => new SliderWrapper(c, o)),
        Entry<Button>(static (c, o) => new ButtonWrapper(c, o)),
        Entry<Image>(static (c, o) => new ImageWrapper(c, o)),
        Entry<Dropdown>(static (c, o) => new DropdownWrapper(c, o)),
        Entry<RichLabel>(static (c, o) => new RichTextWrapper(c, o)),
        Entry<RichInputField>(static (c, o) => new RichInputFieldWrapper(c, o)),
    ];

    /// <summary>Makes a new wrapper of the control for the container at every call.</summary>
    public static object GetDefaultWrapper(object? container, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        foreach (var (control, make) in supportWrapperTypes)
            if (control.IsInstanceOfType(component)) return make(component, container);
        return new DefaultWrapper(component, container);
    }

    private static (Type, Func<Component, object?, object>) Entry<T>(Func<T, object?, object> make) where T : Component =>
        (typeof(T), (component, container) => make((T)component, container));
}
