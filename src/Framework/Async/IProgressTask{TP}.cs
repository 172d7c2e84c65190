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
