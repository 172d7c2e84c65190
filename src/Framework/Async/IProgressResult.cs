namespace Framework.Async;

/// <summary>A result that also reports the progress of its work, of type <typeparamref name="TP"/>.</summary>
public interface IProgressResult<TP> : IAsyncResult
{
    TP Progress { get; }

    new IProgressCallbackable<TP> Callbackable();
}

/// <summary>A progress result that completes with a value of type <typeparamref name="TR"/>.</summary>
public interface IProgressResult<TP, TR> : IAsyncResult<TR>, IAsyncResult, IProgressResult<TP>
{
    new IProgressCallbackable<TP, TR> Callbackable();
}
