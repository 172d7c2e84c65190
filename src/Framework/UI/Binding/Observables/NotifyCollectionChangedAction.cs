namespace Framework.UI.Binding.Observables;

/// <summary>The kind of change a collection reports. The collections never report <see cref="Move"/>; list targets ignore it.</summary>
public enum NotifyCollectionChangedAction
{
    Add = 0,
    Remove = 1,
    Replace = 2,
    Move = 3,
    Reset = 4,
}
