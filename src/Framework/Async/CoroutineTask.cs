using System.Collections;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// A small task whose work runs on the main thread, directly or as a coroutine bound to its result. Work given from
/// another thread is queued to the next frame; on the main thread it starts inside the call.
/// </summary>
public class CoroutineTask
{
    private readonly AsyncResult _asyncResult;

    /// <summary>
    /// Only wraps the result and starts nothing; whoever holds the result must complete it, as the
    /// callbacks of the combinators below do.
    /// </summary>
    public CoroutineTask(AsyncResult asyncResult)
    {
        _asyncResult = asyncResult ?? throw new ArgumentNullException(nameof(asyncResult));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and completes with no value, or with its error.</summary>
    public CoroutineTask(Action action) : this(new AsyncResult(false))
    {
        ArgumentNullException.ThrowIfNull(action);
        var result = _asyncResult;
        Executors.RunOnMainThread(() =>
        {
            // The catch turns a failure of the action into the task's error; without it the result
            // would stay pending and its waiters would not wake.
            try
            {
                action();
                result.SetResult(null);
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
    }

    /// <summary>
    /// As the constructor above, with the state passed through to the action, null included. The
    /// result is not cancelable, so even an OperationCanceledException thrown by the action counts
    /// as a fault, not as a cancellation.
    /// </summary>
    public CoroutineTask(Action<object?> action, object? state) : this(new AsyncResult(false))
    {
        ArgumentNullException.ThrowIfNull(action);
        var result = _asyncResult;
        Executors.RunOnMainThread(() =>
        {
            try
            {
                action(state);
                result.SetResult(null);
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
    }

    /// <summary>Runs <paramref name="routine"/> as a main-thread coroutine; cancelling the task stops it.</summary>
    public CoroutineTask(IEnumerator routine) : this(new AsyncResult(true))
    {
        ArgumentNullException.ThrowIfNull(routine);
        Executors.RunOnCoroutine(routine, _asyncResult);
    }

    /// <summary>
    /// Null both while pending and after success, so check IsDone to tell them apart. A cancelled
    /// task holds an OperationCanceledException here.
    /// </summary>
    public Exception? Exception => _asyncResult.Exception;

    /// <summary>Done without an error.</summary>
    public bool IsCompleted => _asyncResult.IsDone && _asyncResult.Exception == null;

    /// <summary>
    /// IsDone is read first because the result stores its outcome before it sets the done flag;
    /// once done is seen, the outcome is final.
    /// </summary>
    public bool IsCancelled => _asyncResult.IsDone && _asyncResult.IsCancelled;

    /// <summary>Done with an error other than a cancellation.</summary>
    public bool IsFaulted => _asyncResult.IsDone && !_asyncResult.IsCancelled && _asyncResult.Exception != null;

    public bool IsDone => _asyncResult.IsDone;

    public static CoroutineTask Run(Action action) => new(action);

    public static CoroutineTask Run(Action<object?> action, object? state) => new(action, state);

    public static CoroutineTask Run(IEnumerator routine) => new(routine);

    public static CoroutineTask<T> Run<T>(Func<T> function) => new(function);

    public static CoroutineTask<T> Run<T>(Func<IPromise<T>, IEnumerator> function) => new(function);

    /// <summary>Completes after <paramref name="secondsDelay"/> seconds of real time, also while game time is paused.</summary>
    public static CoroutineTask Delay(float secondsDelay) => new(DoDelay(secondsDelay));

    /// <summary>
    /// Dividing by a float keeps the fraction: 1500 gives 1.5 seconds. The argument's type picks
    /// the unit, so Delay(2) waits 2 milliseconds and Delay(2f) waits 2 seconds.
    /// </summary>
    public static CoroutineTask Delay(int millisecondsDelay) => Delay(millisecondsDelay / 1000f);

    public static CoroutineTask Delay(TimeSpan delay) => Delay((float)delay.TotalSeconds);

    protected static IEnumerator DoDelay(float secondsDelay)
    {
        yield return new WaitForSecondsRealtime(secondsDelay);
    }

    /// <summary>
    /// Completes once every task is done: cancelled if any was cancelled, otherwise failed with an aggregate of their
    /// errors in the order they finished, otherwise with no value. With no tasks it is complete at once.
    /// </summary>
    public static CoroutineTask WhenAll(params CoroutineTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // Must be cancelable: SetCancelled does nothing on a result that is not, and the combined
        // task would then stay pending after a source was cancelled.
        var result = new AsyncResult(true);
        WhenAll(tasks, result, () => result.SetResult(null));
        return new CoroutineTask(result);
    }

    /// <summary>As <see cref="WhenAll(CoroutineTask[])"/>, completing with the tasks' values in task order.</summary>
    public static CoroutineTask<T[]> WhenAll<T>(params CoroutineTask<T>[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var result = new AsyncResult<T[]>(true);
        WhenAll(tasks, result, () =>
        {
            // Runs only when no source failed or was cancelled. Values are placed by index, so the
            // order in which the tasks finished does not matter.
            var values = new T[tasks.Length];
            for (var i = 0; i < tasks.Length; i++) values[i] = tasks[i].Result;
            result.SetResult(values);
        });
        return new CoroutineTask<T[]>(result);
    }

    /// <summary>Completes with the first of the tasks that finishes; later ones are ignored.</summary>
    public static CoroutineTask<CoroutineTask> WhenAny(params CoroutineTask[] tasks)
    {
        CheckAny(tasks);
        var result = new AsyncResult<CoroutineTask>(true);
        // A task that failed or was cancelled also counts as finished: the combined task then
        // succeeds with that task as its value, and the caller must inspect it. Later SetResult
        // calls find the result done and return.
        foreach (var task in tasks) task._asyncResult.Callbackable().OnCallback(_ => result.SetResult(task));
        return new CoroutineTask<CoroutineTask>(result);
    }

    public static CoroutineTask<CoroutineTask<T>> WhenAny<T>(params CoroutineTask<T>[] tasks)
    {
        // The typed array passes as a CoroutineTask array through array covariance, so one check
        // serves both overloads.
        CheckAny(tasks);
        var result = new AsyncResult<CoroutineTask<T>>(true);
        foreach (var task in tasks) task._asyncResult.Callbackable().OnCallback(_ => result.SetResult(task));
        return new CoroutineTask<CoroutineTask<T>>(result);
    }

    /// <summary>
    /// The returned task completes after the continuation ran, fails if it throws, and is cancelled
    /// if the options rule it out.
    /// </summary>
    public CoroutineTask ContinueWith(Action continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult(true);
        Continue(result, continuationOptions, () =>
        {
            continuation();
            result.SetResult(null);
        });
        return new CoroutineTask(result);
    }

    public CoroutineTask ContinueWith(Action<CoroutineTask> continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult(true);
        Continue(result, continuationOptions, () =>
        {
            continuation(this);
            result.SetResult(null);
        });
        return new CoroutineTask(result);
    }

    public CoroutineTask ContinueWith(IEnumerator continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult(true);
        // The callback only launches the routine; the returned task is completed through the
        // result bound to it, not when this callback returns.
        Continue(result, continuationOptions, () => Executors.RunOnCoroutine(continuation, result));
        return new CoroutineTask(result);
    }

    public CoroutineTask ContinueWith(Func<CoroutineTask, IEnumerator> continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult(true);
        // The routine is made only once the options allow it, and it can inspect the finished
        // task. If making it throws, Continue stores the error in the result.
        Continue(result, continuationOptions, () => Executors.RunOnCoroutine(continuation(this), result));
        return new CoroutineTask(result);
    }

    public CoroutineTask<TResult> ContinueWith<TResult>(Func<CoroutineTask, TResult> continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult<TResult>(true);
        Continue(result, continuationOptions, () => result.SetResult(continuation(this)));
        return new CoroutineTask<TResult>(result);
    }

    public CoroutineTask<TResult> ContinueWith<TResult>(Func<CoroutineTask, IPromise<TResult>, IEnumerator> continuation, CoroutineTaskContinuationOptions continuationOptions = CoroutineTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new AsyncResult<TResult>(true);
        // The same result is passed twice: as the promise through which the routine gives its
        // value, and as the result bound to the coroutine.
        Continue(result, continuationOptions, () => Executors.RunOnCoroutine(continuation(this, result), result));
        return new CoroutineTask<TResult>(result);
    }

    /// <summary>Whether a continuation with <paramref name="options"/> runs after <paramref name="result"/> finished.</summary>
    protected static bool IsExecutable(IAsyncResult result, CoroutineTaskContinuationOptions options)
    {
        // None means no condition, so the continuation runs after success, failure and
        // cancellation alike.
        if (options == CoroutineTaskContinuationOptions.None) return true;
        // A cancelled result carries an exception too, so a null exception means success only.
        if ((options & CoroutineTaskContinuationOptions.OnCompleted) != 0 && result.Exception == null) return true;
        if ((options & CoroutineTaskContinuationOptions.OnCanceled) != 0 && result.IsCancelled) return true;
        // Must come before the fault test, since a cancellation also has an exception. With
        // OnCompleted and OnFaulted combined, a cancelled result fails both tests above and stops
        // here, while a failed one goes on and returns true.
        if (result.IsCancelled) return false;
        if (result.Exception != null) return (options & CoroutineTaskContinuationOptions.OnFaulted) != 0;
        return false;
    }

    /// <summary>A coroutine wait that holds while the task is not done (main thread only).</summary>
    public CustomYieldInstruction WaitForDone() => _asyncResult.WaitForDone();

    /// <summary>
    /// Awaiting resumes on the thread that completes the result, and rethrows its stored error,
    /// which is an OperationCanceledException after a cancellation.
    /// </summary>
    public AsyncResultAwaiter<AsyncResult> GetAwaiter() => new(_asyncResult);

    private static void WhenAll(CoroutineTask[] tasks, AsyncResult result, Action succeed)
    {
        // The whole array is checked before the first callback is registered, so a null entry
        // throws without leaving callbacks on the other tasks.
        foreach (var task in tasks)
            if (task == null) throw new ArgumentException("WhenAll was given a null task.", nameof(tasks));
        // With no tasks no callback would ever run, so the result has to be completed here.
        if (tasks.Length == 0)
        {
            succeed();
            return;
        }
        var isCancelled = 0;
        var errors = new List<Exception>();
        // Set to the full count before registering, because a task that is already done runs its
        // callback inside OnCallback. Counting up during the loop could reach zero after the first
        // task and complete too early.
        var pending = tasks.Length;
        foreach (var task in tasks)
        {
            task._asyncResult.Callbackable().OnCallback(r =>
            {
                if (r.IsCancelled) Volatile.Write(ref isCancelled, 1);
                if (r.Exception != null)
                {
                    // Sources may finish on different threads, and List is not thread-safe.
                    lock (errors) errors.Add(r.Exception);
                }
                // Only the callback that brings the count to zero goes on: with three tasks it
                // falls to 2, 1, then 0. Each callback records its outcome before decrementing, so
                // the last one sees them all and can read the errors without the lock.
                if (Interlocked.Decrement(ref pending) != 0) return;
                // Cancellation outranks failure: if one task was cancelled and two failed, the
                // combined task is cancelled and the collected errors are not reported.
                if (Volatile.Read(ref isCancelled) == 1) result.SetCancelled();
                else if (errors.Count > 0) result.SetException(new AggregateException(errors));
                else succeed();
            });
        }
    }

    private static void CheckAny(CoroutineTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // An empty list is refused because nothing would ever complete the combined task.
        if (tasks.Length == 0) throw new ArgumentException("WhenAny needs at least one task to wait for.", nameof(tasks));
        foreach (var task in tasks)
            if (task == null) throw new ArgumentException("WhenAny was given a null task.", nameof(tasks));
    }

    // Runs the continuation on the thread that completes this task, unless the options rule it out.
    private void Continue(AsyncResult result, CoroutineTaskContinuationOptions options, Action run)
    {
        _asyncResult.Callbackable().OnCallback(r =>
        {
            try
            {
                if (!IsExecutable(r, options))
                {
                    // A skipped continuation ends as cancelled rather than pending, so its waiters
                    // wake. A further continuation chained with only OnCompleted is then skipped
                    // as well.
                    result.SetCancelled();
                    return;
                }
                run();
            }
            catch (Exception e)
            {
                // The callback holder would only log an error that escaped from here, leaving the
                // returned task pending, so the error is stored in the result instead.
                result.SetException(e);
            }
        });
    }
}

/// <summary>A <see cref="CoroutineTask"/> that completes with a value of type <typeparamref name="T"/>.</summary>
public class CoroutineTask<T> : CoroutineTask
{
    private readonly AsyncResult<T> _asyncResult;

    public CoroutineTask(AsyncResult<T> asyncResult) : base(asyncResult)
    {
        _asyncResult = asyncResult;
    }

    /// <summary>Calls <paramref name="function"/> on the main thread and completes with its value, or with its error.</summary>
    public CoroutineTask(Func<T> function) : this(new AsyncResult<T>(false))
    {
        ArgumentNullException.ThrowIfNull(function);
        var result = _asyncResult;
        Executors.RunOnMainThread(() =>
        {
            try
            {
                result.SetResult(function());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
    }

    /// <summary>Runs the routine that <paramref name="function"/> makes for the promise as a main-thread coroutine bound to it.</summary>
    public CoroutineTask(Func<IPromise<T>, IEnumerator> function) : this(new AsyncResult<T>(true))
    {
        ArgumentNullException.ThrowIfNull(function);
        try
        {
            Executors.RunOnCoroutine(function(_asyncResult), _asyncResult);
        }
        catch (Exception e)
        {
            _asyncResult.SetException(e);
        }
    }

    public T Result => _asyncResult.Result;

    public new AsyncResultAwaiter<AsyncResult<T>, T> GetAwaiter() => new(_asyncResult);
}
