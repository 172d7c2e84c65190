using System.Collections;
using System.Globalization;
using Engine.Core;
using Framework.Async;
using Framework.Execution;

namespace Framework.Assets.Net;

using Log = Framework.Log.Log;

/// <summary>
/// Downloads over HTTP in main-thread coroutines that poll their transfers once per frame; the transfers run on the
/// thread pool and only the final move of each file runs on a worker. Calls are independent of each other, except
/// that downloads of one target take turns. A download that does not succeed leaves no temporary file and the target
/// as it was.
/// </summary>
public class WebRequestFileDownloader : FileDownloaderBase
{
    public WebRequestFileDownloader() : base(null)
    {
    }

    public override IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime = 50)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        var result = new CoroutineProgressResult<ProgressInfo, FileInfo>();
        // A null fileInfo throws at the caller, while a URL or target that fails its check comes
        // back as a failed result with no coroutine started.
        if (Refused(result, () => Check(path, fileInfo))) return result;
        Executors.RunOnCoroutine(DoDownloadFileAsync(path, fileInfo, result, overtimeTime), result);
        return result;
    }

    public override IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos, float overtimeTime = 50)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var result = new CoroutineProgressResult<ProgressInfo, ResourceInfo[]>();
        if (Refused(result, () =>
            {
                foreach (var info in infos) Check(info.Path, info.FileInfo);
            })) return result;
        Executors.RunOnCoroutine(DoDownloadFileAsync(infos, result, overtimeTime), result);
        return result;
    }

    protected virtual IEnumerator DoDownloadFileAsync(string path, FileInfo fileInfo, IProgressPromise<ProgressInfo> promise, float overtimeTime)
        => DownloadOne(path, fileInfo, promise, overtimeTime, DownloadScope.Of(promise));

    protected virtual IEnumerator DoDownloadFileAsync(ResourceInfo[] infos, IProgressPromise<ProgressInfo> promise, float overtimeTime)
        => DownloadBatch(infos, promise, overtimeTime, DownloadScope.Of(promise));

    private static IEnumerator DownloadOne(string path, FileInfo fileInfo, IProgressPromise<ProgressInfo> promise, float overtimeTime, DownloadScope scope)
    {
        var record = new ProgressInfo(0, 0) { TotalCount = 1 };
        var uri = DownloadUrl.Parse(path);
        var claim = DownloadTargets.Key(fileInfo);
        // The time limit covers the whole download: the wait for another download of the same target, the
        // transfer and the move into place.
        var timer = 0f;
        while (!DownloadTargets.TryClaim(claim))
        {
            if (TimeUp()) yield break;
            yield return null;
        }
        var handler = new DownloadFileHandler(fileInfo, claim);
        var request = HttpTransfer.Get(uri, handler);
        scope.Add(request, handler);
        request.Send();
        while (!request.IsDone)
        {
            var fraction = request.DownloadProgress;
            if (fraction >= 0)
            {
                var downloaded = request.DownloadedBytes;
                // Until the fraction moves off 0 the quotient is not finite and the estimate is tried again next frame.
                if (record.TotalSize <= 0) record.TotalSize = Estimate(downloaded, fraction);
                record.CompletedSize = downloaded;
                promise.UpdateProgress(record);
            }
            if (TimeUp()) yield break;
            yield return null;
        }
        while (!handler.WriteFinish)
        {
            if (TimeUp()) yield break;
            yield return null;
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            promise.SetException(request.Error);
            yield break;
        }
        if (handler.FinishError != null)
        {
            promise.SetException(handler.FinishError);
            yield break;
        }
        record.CompletedCount = 1;
        record.CompletedSize = record.TotalSize;
        promise.UpdateProgress(record);
        promise.SetResult(fileInfo);

        bool TimeUp()
        {
            timer += Time.DeltaTime;
            if (timer <= overtimeTime) return false;
            // The scope is closed before the failure is told, so no listener finds the temporary file.
            scope.Close();
            promise.SetException(TimedOut($"The download from '{path}'", overtimeTime));
            return true;
        }
    }

    private IEnumerator DownloadBatch(ResourceInfo[] infos, IProgressPromise<ProgressInfo> promise, float overtimeTime, DownloadScope scope)
    {
        // One limit for the whole batch, as for a single download: the size requests, the waits for other downloads
        // of the same targets, the transfers and the moves into place. A server that stalls or drips keeps no
        // batch running past it.
        var timer = 0f;
        long totalSize = 0;
        long downloadedSize = 0;
        var toDownload = new List<ResourceInfo>();
        foreach (var info in infos)
        {
            info.FileInfo.Refresh();
            var exists = info.FileInfo.Exists;
            if (info.FileSize < 0)
            {
                if (exists)
                {
                    info.FileSize = info.FileInfo.Length;
                }
                else
                {
                    using var head = HttpTransfer.Head(info.Path);
                    scope.Add(head);
                    head.Send();
                    while (!head.IsDone)
                    {
                        if (TimeUp()) yield break;
                        yield return null;
                    }
                    // The headers of an error answer describe the error page, not the file; an answer whose length
                    // contradicts itself leaves the size unknown, and its transfer is refused in turn.
                    if (!head.IsNetworkError && !head.IsHttpError && head.ContentLength is { } length) info.FileSize = length;
                }
            }
            totalSize += info.FileSize;
            if (exists) downloadedSize += info.FileSize;
            else toDownload.Add(info);
        }

        var record = new ProgressInfo(0, 0)
        {
            TotalCount = infos.Length,
            CompletedCount = infos.Length - toDownload.Count,
            TotalSize = totalSize,
            CompletedSize = downloadedSize,
        };
        yield return null;

        var running = new List<(ResourceInfo Info, HttpTransfer Request)>();
        var handlers = new List<DownloadFileHandler>();
        for (var i = 0; i < toDownload.Count; i++)
        {
            var info = toDownload[i];
            var uri = DownloadUrl.Parse(info.Path);
            var claim = DownloadTargets.Key(info.FileInfo);
            while (!DownloadTargets.TryClaim(claim))
            {
                if (!Poll()) yield break;
                yield return null;
            }
            var handler = new DownloadFileHandler(info.FileInfo, claim);
            handlers.Add(handler);
            var request = HttpTransfer.Get(uri, handler);
            scope.Add(request, handler);
            request.Send();
            running.Add((info, request));
            var last = i == toDownload.Count - 1;
            while (running.Count >= MaxTaskCount || (last && running.Count > 0))
            {
                if (!Poll()) yield break;
                yield return null;
            }
        }

        foreach (var handler in handlers)
        {
            while (!handler.WriteFinish)
            {
                if (TimeUp()) yield break;
                yield return null;
            }
            if (handler.FinishError is { } error)
            {
                scope.Close();
                promise.SetException(error);
                yield break;
            }
        }
        promise.SetResult(infos);

        bool TimeUp()
        {
            timer += Time.DeltaTime;
            if (timer <= overtimeTime) return false;
            // The scope is closed before the failure is told, so no listener finds a temporary file.
            scope.Close();
            promise.SetException(TimedOut($"The batch download of {infos.Length} files", overtimeTime));
            return true;
        }

        // One pass over the running transfers, newest first; false when one failed, or the time is up, and the
        // batch is over.
        bool Poll()
        {
            if (TimeUp()) return false;
            long frameSum = 0;
            for (var j = running.Count - 1; j >= 0; j--)
            {
                var (info, request) = running[j];
                if (!request.IsDone)
                {
                    frameSum += Math.Max(request.DownloadedBytes, 0);
                    continue;
                }
                record.CompletedCount += 1;
                running.RemoveAt(j);
                downloadedSize += info.FileSize;
                if (request.IsNetworkError || request.IsHttpError)
                {
                    Log.Error("Downloads file '" + info.FileInfo.FullName + "' failure from the address '" + info.Path + "'.Reason:" + request.Error);
                    scope.Close();
                    promise.SetException(request.Error);
                    return false;
                }
                request.Dispose();
            }
            record.CompletedSize = downloadedSize + frameSum;
            promise.UpdateProgress(record);
            return true;
        }
    }

    private void Check(string path, FileInfo fileInfo)
    {
        DownloadUrl.Parse(path);
        DownloadUrl.CheckTarget(fileInfo, DownloadFolder);
    }

    /// <summary>
    /// Only an ArgumentException becomes a failed result; anything else the check throws reaches
    /// the caller.
    /// </summary>
    private static bool Refused(IPromise result, Action check)
    {
        try
        {
            check();
            return false;
        }
        catch (ArgumentException e)
        {
            result.SetException(e);
            return true;
        }
    }

    private static long Estimate(long downloaded, float fraction)
    {
        // 500 bytes at 0.25 give 2000. At fraction 0 the division gives infinity, or NaN for 0
        // bytes, and the returned 0 makes the caller try again. Float keeps about seven digits, so
        // large totals are approximate.
        var total = downloaded / fraction;
        return float.IsFinite(total) ? (long)total : 0;
    }

    private static TimeoutException TimedOut(string what, float overtimeTime)
        => new($"{what} took longer than {overtimeTime.ToString(CultureInfo.InvariantCulture)} s.");
}
