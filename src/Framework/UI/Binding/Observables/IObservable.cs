namespace Framework.UI.Binding.Observables;

/// <summary>Any observable seen without its element type, so generic code can read, seed and watch it.</summary>
public interface IObservable
{
    void AddListener(Action<object> callback);

    object RawValue { get; }

    Type RawType { get; }

    /// <summary>Replaces the content without telling any listener.</summary>
    void InitValueWithoutCb(object value);

    /// <summary>Tells the listeners about the current content although it did not change.</summary>
    void ForceTrigger();
}
