namespace Framework.Async;

/// <summary>The producer side of an asynchronous operation: completes it once with a value, an error or a cancellation.</summary>
public interface IPromise
{
    object? Result { get; }

    Exception? Exception { get; }

    bool IsDone { get; }

    bool IsCancelled { get; }

    /// <summary>True once a consumer called <see cref="IAsyncResult.Cancel"/>; long-running work polls it to stop early.</summary>
    bool IsCancellationRequested { get; }

    void SetCancelled();

    /// <summary>Completes with a general error carrying <paramref name="error"/>, or "unknown error!" when it is empty.</summary>
    void SetException(string? error);

    void SetException(Exception? exception);

    void SetResult(object? result = null);
}

/// <summary>A promise completed with a value of type <typeparamref name="T"/>.</summary>
public interface IPromise<T> : IPromise
{
    new T Result { get; }

    void SetResult(T result);
}
