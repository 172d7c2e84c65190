using Engine.Core;

namespace Framework.UI.Binding.Wrappers;

/// <summary>
/// The adapter that lets a binding drive a toolkit control. Every wrapper can at least show and hide its
/// control's object with a <see cref="bool"/>.
/// </summary>
public abstract class BaseWrapper<T> : IFieldChangeCb<bool> where T : Component
{
    protected BaseWrapper(T component, object? container)
    {
        Component = component;
        Container = container;
    }

    public T Component { get; }

    /// <summary>The owner of the binding, normally the view.</summary>
    public object? Container { get; }

    Action<bool>? IFieldChangeCb<bool>.GetFieldChangeCb() => GetBoolSetter();

    /// <summary>The <see cref="bool"/> setter: activates or deactivates the control's object.</summary>
    protected virtual Action<bool>? GetBoolSetter() => Component == null ? null : SetActive;

    private void SetActive(bool value) => Component.SceneObject.SetActive(value);
}
