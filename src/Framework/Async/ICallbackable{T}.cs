namespace Framework.Async;

/// <summary>Registers callbacks that receive the typed result once it completes.</summary>
public interface ICallbackable<T>
{
    void OnCallback(Action<IAsyncResult<T>> callback);
}
