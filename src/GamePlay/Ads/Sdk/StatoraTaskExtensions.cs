using Engine.Hosting;

namespace GamePlay.Ads.Sdk;

/// <summary>Brings the completion of Statora's background work back to the engine's main thread.</summary>
public static class StatoraTaskExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread of the engine that is running now, at the start of
    /// the first frame after <paramref name="task"/> has completed. Call it on the main thread.
    /// </summary>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var loop = EngineLoop.Current;
        return task.ContinueWith(done => loop.Post(() => continuation(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
