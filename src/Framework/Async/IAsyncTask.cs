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

/// <summary>Background work with a value of type <typeparamref name="T"/>; the post-execute hooks receive the value.</summary>
public interface IAsyncTask<T> : IAsyncResult<T>, IAsyncResult
{
    IAsyncTask<T> OnPreExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask<T> OnPostExecute(Action<T> callback, bool runOnMainThread = true);

    IAsyncTask<T> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IAsyncTask<T> OnFinish(Action callback, bool runOnMainThread = true);

    IAsyncTask<T> Start(int delay);

    IAsyncTask<T> Start();
}
