using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Something that exposes a control's event raised without a value, such as a click.</summary>
public interface IComponentEvent
{
    UIEvent? GetComponentEvent();
}

/// <summary>Something that exposes a control's change event raised with a value.</summary>
public interface IComponentEvent<T>
{
    UIEvent<T>? GetComponentEvent();
}
