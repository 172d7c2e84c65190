namespace Framework.Async;

/// <summary>A result that also reports the progress of its work, of type <typeparamref name="TP"/>.</summary>
public interface IProgressResult<TP> : IAsyncResult
{
    TP Progress { get; }

    new IProgressCallbackable<TP> Callbackable();
}
