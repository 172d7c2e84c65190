using System.Reflection;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Picks the default wrapper of a control: the first entry of the table whose control type the control is.</summary>
public static class BindTool
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static readonly List<KeyValuePair<Type, Type>> supportWrapperTypes =
#pragma warning restore IDE1006
    [
        new(typeof(Label), typeof(TextWrapper)),
        new(typeof(Toggle), typeof(ToggleWrapper)),
        new(typeof(InputField), typeof(InputFieldWrapper)),
        new(typeof(Slider), typeof(SliderWrapper)),
        new(typeof(Button), typeof(ButtonWrapper)),
        new(typeof(Image), typeof(ImageWrapper)),
        new(typeof(Dropdown), typeof(DropdownWrapper)),
        new(typeof(RichLabel), typeof(RichTextWrapper)),
        new(typeof(RichInputField), typeof(RichInputFieldWrapper)),
    ];

    /// <summary>The constructor arguments, reused by every call; one array per thread so that tests binding on several threads do not mix them.</summary>
    [ThreadStatic]
#pragma warning disable IDE1006 // names the design documents give these members
    private static object?[]? args;
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // names the design documents give these members
    private static ConstructorInfo? defaultWrapperCon;
#pragma warning restore IDE1006

    /// <summary>Makes a new wrapper of the control for the container at every call.</summary>
    public static object GetDefaultWrapper(object? container, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var args = BindTool.args ??= new object?[2];
        args[0] = component;
        args[1] = container;
        try
        {
            foreach (var (control, wrapper) in supportWrapperTypes)
                if (control.IsInstanceOfType(component)) return Activator.CreateInstance(wrapper, args)!;
            defaultWrapperCon ??= typeof(DefaultWrapper).GetConstructor([typeof(Component), typeof(object)])!;
            return defaultWrapperCon.Invoke(args);
        }
        finally
        {
            args[0] = null;
            args[1] = null;
        }
    }
}
