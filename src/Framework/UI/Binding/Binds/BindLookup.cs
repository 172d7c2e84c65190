using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Binding.Binds;

/// <summary>Finds what a binding was not given: first on the control itself, then on its default wrapper.</summary>
internal static class BindLookup
{
    public static Action<T>? Setter<T>(Component component, object? wrapper) =>
        (component as IFieldChangeCb<T>)?.GetFieldChangeCb() ?? (wrapper as IFieldChangeCb<T>)?.GetFieldChangeCb();

    public static UIEvent<T>? Event<T>(Component component, object? wrapper) =>
        (component as IComponentEvent<T>)?.GetComponentEvent() ?? (wrapper as IComponentEvent<T>)?.GetComponentEvent();

    public static UIEvent? Event(Component component, object? wrapper) =>
        (component as IComponentEvent)?.GetComponentEvent() ?? (wrapper as IComponentEvent)?.GetComponentEvent();

    public static Action<T> RequireSetter<T>(Component component, object? wrapper) => Setter<T>(component, wrapper) ?? throw NoSetter<T>(component);

    public static UIEvent<T> RequireEvent<T>(Component component, object? wrapper) => Event<T>(component, wrapper) ?? throw NoEvent<T>(component);

    public static InvalidOperationException NoSetter<T>(Component component) => new(
        $"Control '{NameOf(component)}' ({component.GetType().Name}) cannot show a {typeof(T).Name}: pass a setter or bind a control that shows {typeof(T).Name} values.");

    public static InvalidOperationException NoEvent<T>(Component component) => new(
        $"Control '{NameOf(component)}' ({component.GetType().Name}) raises no {typeof(T).Name} change event: pass an event or bind a control that raises one.");

    public static UIEvent RequireEvent(Component component, object? wrapper) =>
        Event(component, wrapper) ?? throw new InvalidOperationException(
            $"Control '{NameOf(component)}' ({component.GetType().Name}) raises no parameterless event: pass an event or bind a control that raises one.");

    private static string NameOf(Component component) => component.IsDestroyed ? "(destroyed)" : component.Name;
}
