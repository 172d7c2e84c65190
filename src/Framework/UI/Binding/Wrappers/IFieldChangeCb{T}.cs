namespace Framework.UI.Binding.Wrappers;

/// <summary>Something that can show a value of type <typeparamref name="T"/> on a control.</summary>
public interface IFieldChangeCb<T>
{
    /// <summary>The setter that shows a value on the control; null when there is nothing to show it on.</summary>
    Action<T>? GetFieldChangeCb();
}
