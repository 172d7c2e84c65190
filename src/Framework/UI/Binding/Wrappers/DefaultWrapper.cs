using Engine.Core;

namespace Framework.UI.Binding.Wrappers;

/// <summary>The wrapper of controls without a dedicated one: it only shows and hides them.</summary>
public sealed class DefaultWrapper : BaseWrapper<Component>
{
    public DefaultWrapper(Component component, object? container)
        : base(component, container)
    {
    }
}
