using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Wrappers;

/// <summary>A control that applies the changes of an observable dictionary (new pair, old pair) to itself.</summary>
public interface IBindDic
{
    Action<NotifyCollectionChangedAction, object?, object?> GetBindDicFunc();
}
