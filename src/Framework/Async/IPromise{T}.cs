namespace Framework.Async;

/// <summary>A promise completed with a value of type <typeparamref name="T"/>.</summary>
public interface IPromise<T> : IPromise
{
    new T Result { get; }

    void SetResult(T result);
}
