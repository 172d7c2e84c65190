using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Wrappers;

/// <summary>A control that applies the changes of an observable list to itself.</summary>
public interface IBindList<T>
{
    Action<NotifyCollectionChangedAction, T, int> GetBindListFunc();
}
