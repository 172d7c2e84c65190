namespace Framework.Async;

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
