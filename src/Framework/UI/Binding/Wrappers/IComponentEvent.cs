using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Something that exposes a control's event raised without a value, such as a click.</summary>
public interface IComponentEvent
{
    UIEvent? GetComponentEvent();
}
