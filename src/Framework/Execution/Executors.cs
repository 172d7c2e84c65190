using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Hosting;
using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;
using Log = Framework.Log.Log;

/// <summary>
/// Moves work between threads over the running engine: to the main thread (at once when already on it, otherwise
/// at the start of the next frame), to a thread-pool worker, or into a main-thread coroutine bound to a promise.
/// </summary>
public static class Executors
{
    // How often a thread waiting for the main thread checks that the engine still runs.
    private const int EngineCheckMilliseconds = 100;

    /// <summary>True on the main thread of the running engine; false elsewhere and when no engine runs.</summary>
    public static bool IsMainThread => EngineLoop.TryGetCurrent(out var loop) && loop.IsMainThread;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread: at once when called there, otherwise on the next frame.
    /// With <paramref name="waitForExecution"/> the caller blocks until it ran, and its error is raised again to the caller.
    /// </summary>
    public static void RunOnMainThread(Action action, bool waitForExecution = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loop = EngineLoop.Current;
        if (loop.IsMainThread)
        {
            action();
            return;
        }
        if (!waitForExecution)
        {
            loop.Post(action);
            return;
        }
        var call = new MainThreadCall(action);
        loop.Post(call.Run);
        call.Wait(loop);
    }

    /// <summary>Runs <paramref name="func"/> on the main thread, blocks until it returned, and gives its value (or raises its error).</summary>
    public static TResult RunOnMainThreadAndWait<TResult>(Func<TResult> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        var loop = EngineLoop.Current;
        if (loop.IsMainThread) return func();
        var value = default(TResult);
        var call = new MainThreadCall(() => value = func());
        loop.Post(call.Run);
        call.Wait(loop);
        return value!;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread-pool worker; an error it raises is logged. When it ends, the running
    /// engine is asked for its next frame at once: a screen that looks at the work's result in its update (a solver's
    /// answer) would otherwise see it only after the engine's idle wait.
    /// </summary>
    public static void RunAsyncNoReturn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
            finally
            {
                if (EngineLoop.TryGetCurrent(out var loop)) loop.Post(NextFrame);
            }
        }, action, preferLocal: false);
    }

    private static void NextFrame()
    {
    }

    /// <summary>
    /// Runs <paramref name="routine"/> as a main-thread coroutine bound to <paramref name="promise"/>: the promise is
    /// completed when the routine ends, or with the error it raised; completing or cancelling the promise first stops the routine.
    /// </summary>
    public static void RunOnCoroutine(IEnumerator routine, IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(promise);
        RunOnCoroutineNoReturn(new BoundRoutine(routine, promise, null));
    }

    /// <summary>Runs <paramref name="routine"/> as a main-thread coroutine; the returned result completes at its end and cancelling it stops the routine.</summary>
    public static IAsyncResult RunOnCoroutine(IEnumerator routine)
    {
        var result = new AsyncResult(true);
        RunOnCoroutine(routine, result);
        return result;
    }

    /// <summary>Starts <paramref name="routine"/> as a main-thread coroutine; on the main thread its first step runs inside this call.</summary>
    public static void RunOnCoroutineNoReturn(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        RunOnMainThread(() =>
        {
            CoroutineOwner.For(EngineLoop.Current).StartCoroutine(routine);
        });
    }

    /// <summary>A coroutine wait that holds while <paramref name="predicate"/> is true. Main thread only.</summary>
    public static CustomYieldInstruction WaitWhile(Func<bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (!IsMainThread)
            throw new NotSupportedException("A coroutine wait can only be made on the main thread of a running engine; use Synchronized() or a callback elsewhere.");
        return new Engine.Coroutines.WaitWhile(predicate);
    }

    internal static void RunOnCoroutine(IEnumerator routine, CoroutineAwaiter awaiter)
        => RunOnCoroutineNoReturn(new BoundRoutine(routine, null, awaiter));

    [SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable", Justification = "Wait disposes the event once the main thread has set it; a call whose engine stopped first may still be run and set it later, and the event holds no handle unless its WaitHandle is asked for.")]
    private sealed class MainThreadCall(Action action)
    {
        private readonly ManualResetEventSlim _ran = new();
        private Exception? _error;

        public void Run()
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _ran.Set();
            }
        }

        public void Wait(EngineLoop loop)
        {
            while (!_ran.Wait(EngineCheckMilliseconds))
            {
                if (!EngineLoop.TryGetCurrent(out var current) || current != loop)
                    throw new InvalidOperationException("The engine stopped before the main thread ran the queued action.");
            }
            _ran.Dispose();
            if (_error != null) ExceptionDispatchInfo.Throw(_error);
        }
    }
}
