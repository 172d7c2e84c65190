namespace Framework.Async;

/// <summary>A background task with a progress channel; progress hooks run on the worker at each update or on the main thread once per frame.</summary>
public interface IProgressTask<TP> : IProgressResult<TP>, IAsyncResult
{
    IProgressTask<TP> OnPreExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TP> OnPostExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TP> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IProgressTask<TP> OnFinish(Action callback, bool runOnMainThread = true);

    IProgressTask<TP> OnProgressUpdate(Action<TP> callback, bool runOnMainThread = true);

    IProgressTask<TP> Start(int delay);

    IProgressTask<TP> Start();
}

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
