using System.Collections.Concurrent;
using Framework.Async;

namespace Framework.Assets.Net;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The transfers one download call has started. When the call ends in any way but success (failed, timed out, or
/// cancelled from any thread) <see cref="Close"/> stops them and abandons their sinks, which removes their
/// temporary files. Transfers are added by the coroutine on the main thread; closing may come from any thread.
/// </summary>
internal sealed class DownloadScope
{
    private readonly ConcurrentQueue<(HttpTransfer Request, DownloadFileHandler? Handler)> _live = new();
    private volatile bool _closed;

    /// <summary>
    /// A scope that is closed when <paramref name="promise"/> completes: cancelling a coroutine result stops the
    /// coroutine without running any more of it, so the result is where the end is seen. On success every sink
    /// has already finished, and closing changes nothing.
    /// </summary>
    public static DownloadScope Of(IPromise promise)
    {
        var scope = new DownloadScope();
        if (promise is IAsyncResult result) result.Callbackable().OnCallback(_ => scope.Close());
        return scope;
    }

    /// <summary>Adds a transfer, with its sink when it has one (a HEAD has none).</summary>
    public void Add(HttpTransfer request, DownloadFileHandler? handler = null)
    {
        _live.Enqueue((request, handler));
        // Closed meanwhile from another thread: the drain may have missed this one.
        if (_closed) Close();
    }

    public void Close()
    {
        _closed = true;
        while (_live.TryDequeue(out var transfer))
        {
            transfer.Request.Dispose();
            transfer.Handler?.Abandon();
        }
    }
}
