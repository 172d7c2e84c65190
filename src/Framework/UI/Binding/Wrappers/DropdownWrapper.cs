using Engine.UI;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Wrappers;

/// <summary>
/// Binds a drop-down's selected index both ways and applies an observable list of options to its option list.
/// List changes leave the caption as it is; selecting an index shows that option.
/// </summary>
public sealed class DropdownWrapper : BaseWrapper<Dropdown>, IFieldChangeCb<int>, IComponentEvent<int>, IBindList<OptionData>
{
    private readonly Action<NotifyCollectionChangedAction, OptionData, int> _bindListFunc;

    public DropdownWrapper(Dropdown component, object? container)
        : base(component, container)
    {
        _bindListFunc = OnListChanged;
    }

    public Action<int>? GetFieldChangeCb() => SetValue;

    public UIEvent<int> GetComponentEvent() => Component.OnValueChanged;

    public Action<NotifyCollectionChangedAction, OptionData, int> GetBindListFunc() => _bindListFunc;

    /// <summary>Empties the option list.</summary>
    public void Clear() => Component.Options.Clear();

    // The option list may have been refilled since the index was last set, so the caption is rewritten
    // even when the index stays the same.
    private void SetValue(int value)
    {
        Component.Value = value;
        Component.RefreshShownValue();
    }

    private void OnListChanged(NotifyCollectionChangedAction type, OptionData item, int index)
    {
        var options = Component.Options;
        switch (type)
        {
            case NotifyCollectionChangedAction.Add:
                options.Insert(index, item);
                break;
            case NotifyCollectionChangedAction.Remove:
                options.RemoveAt(index);
                break;
            case NotifyCollectionChangedAction.Replace:
                options[index] = item;
                break;
            case NotifyCollectionChangedAction.Move:
                break;
            case NotifyCollectionChangedAction.Reset:
                Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, $"Drop-down '{Component.Name}' cannot apply list change {type}.");
        }
    }
}
