namespace Framework.Async;

/// <summary>Registers callbacks that run once when a result completes.</summary>
public interface ICallbackable
{
    /// <summary>Runs <paramref name="callback"/> once on completion, on the completing thread, or at once when already done.</summary>
    void OnCallback(Action<IAsyncResult> callback);
}

/// <summary>Registers callbacks that receive the typed result once it completes.</summary>
public interface ICallbackable<T>
{
    void OnCallback(Action<IAsyncResult<T>> callback);
}
