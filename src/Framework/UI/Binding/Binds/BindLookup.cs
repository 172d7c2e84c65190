using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Binding.Binds;

/// <summary>
/// Finds what a binding was not given: first on the control itself, then on the default wrapper that the
/// container gets for it, which is made only when the control has nothing to offer.
/// </summary>
internal static class BindLookup
{
    public static Action<T> RequireSetter<T>(object? container, Component component) =>
        (component as IFieldChangeCb<T>)?.GetFieldChangeCb()
        ?? (BindTool.GetDefaultWrapper(container, component) as IFieldChangeCb<T>)?.GetFieldChangeCb()
        ?? throw new InvalidOperationException(
            $"Control '{NameOf(component)}' ({component.GetType().Name}) cannot show a {typeof(T).Name}: pass a setter or bind a control that shows {typeof(T).Name} values.");

    public static UIEvent<T> RequireEvent<T>(object? container, Component component) =>
        (component as IComponentEvent<T>)?.GetComponentEvent()
        ?? (BindTool.GetDefaultWrapper(container, component) as IComponentEvent<T>)?.GetComponentEvent()
        ?? throw new InvalidOperationException(
            $"Control '{NameOf(component)}' ({component.GetType().Name}) raises no {typeof(T).Name} change event: pass an event or bind a control that raises one.");

    public static UIEvent RequireEvent(object? container, Component component) =>
        (component as IComponentEvent)?.GetComponentEvent()
        ?? (BindTool.GetDefaultWrapper(container, component) as IComponentEvent)?.GetComponentEvent()
        ?? throw new InvalidOperationException(
            $"Control '{NameOf(component)}' ({component.GetType().Name}) raises no parameterless event: pass an event or bind a control that raises one.");

    private static string NameOf(Component component) => component.IsDestroyed ? "(destroyed)" : component.Name;
}
