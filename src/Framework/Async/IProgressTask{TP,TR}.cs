namespace Framework.Async;

/// <summary>A progress task with a value of type <typeparamref name="TR"/>; the post-execute hooks receive the value.</summary>
public interface IProgressTask<TP, TR> : IProgressResult<TP, TR>, IAsyncResult<TR>, IAsyncResult, IProgressResult<TP>
{
    IProgressTask<TP, TR> OnPreExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TP, TR> OnPostExecute(Action<TR> callback, bool runOnMainThread = true);

    IProgressTask<TP, TR> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IProgressTask<TP, TR> OnFinish(Action callback, bool runOnMainThread = true);

    IProgressTask<TP, TR> OnProgressUpdate(Action<TP> callback, bool runOnMainThread = true);

    IProgressTask<TP, TR> Start(int delay);

    IProgressTask<TP, TR> Start();
}
