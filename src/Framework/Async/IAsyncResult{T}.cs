namespace Framework.Async;

/// <summary>An asynchronous result with a value of type <typeparamref name="T"/>.</summary>
public interface IAsyncResult<T> : IAsyncResult
{
    new T Result { get; }

    new ICallbackable<T> Callbackable();

    new ISynchronizable<T> Synchronized();
}
