namespace Framework.Async;

/// <summary>A result that is already complete when constructed; callbacks registered on it run at once.</summary>
public class ImmutableAsyncResult : AsyncResult
{
    public ImmutableAsyncResult() : base(false)
    {
        SetResult(null);
    }

    public ImmutableAsyncResult(object? result) : base(false)
    {
        SetResult(result);
    }

    public ImmutableAsyncResult(Exception exception) : base(false)
    {
        SetException(exception);
    }
}

/// <summary>A typed result that is already complete when constructed; callbacks registered on it run at once.</summary>
public class ImmutableAsyncResult<T> : AsyncResult<T>
{
    public ImmutableAsyncResult() : base(false)
    {
        SetResult((object?)null);
    }

    public ImmutableAsyncResult(T result) : base(false)
    {
        SetResult(result);
    }

    public ImmutableAsyncResult(Exception exception) : base(false)
    {
        SetException(exception);
    }
}
