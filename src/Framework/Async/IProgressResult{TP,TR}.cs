namespace Framework.Async;

/// <summary>A progress result that completes with a value of type <typeparamref name="TR"/>.</summary>
public interface IProgressResult<TP, TR> : IAsyncResult<TR>, IAsyncResult, IProgressResult<TP>
{
    new IProgressCallbackable<TP, TR> Callbackable();
}
