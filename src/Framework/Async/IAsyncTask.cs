namespace Framework.Async;

/// <summary>Background work reported through a result, with hooks before it, after success, on error and at the end.</summary>
public interface IAsyncTask : IAsyncResult
{
    IAsyncTask OnPreExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask OnPostExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask OnError(Action<Exception> callback, bool runOnMainThread = true);

    IAsyncTask OnFinish(Action callback, bool runOnMainThread = true);

    IAsyncTask Start(int delay);

    IAsyncTask Start();
}
