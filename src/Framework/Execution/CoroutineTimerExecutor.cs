using System.Collections;
using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;
using Log = Framework.Log.Log;

/// <summary>
/// Runs scheduled work on the main thread without a thread of its own: a coroutine of the main-thread executor
/// looks at the earliest task once per frame and runs every task that is due, catch-up runs of periodic tasks
/// included, in the same frame. Due times are counted on the fixed-step clock, which moves in whole fixed
/// steps and stands still within a frame. Main thread only: nothing here takes a lock.
/// </summary>
public partial class CoroutineTimerExecutor : AbstractExecutor, ITimerExecutor
{
    private const long DefaultPeriodMilliseconds = 10;

    private readonly ComparerImpl<IDelayTask> _comparer = new();
    private readonly List<IDelayTask> _queue = new();
    private bool _running;

    // Completes when the loop coroutine ends. Stop cancels it, which ends that loop at its next resume even when
    // Start runs again before then; an error escaping the loop fails it.
    private AsyncResult? _loop;

    /// <summary>Something the executor runs once it is due.</summary>
    public interface IDelayTask
    {
        /// <summary>Time left until the task is due; zero or less means due.</summary>
        TimeSpan Delay { get; }

        void Run();
    }

    /// <summary>The fixed-step game time in ticks.</summary>
    private static long Now => (long)((double)Time.FixedTime * TimeSpan.TicksPerSecond);

    public virtual void Start()
    {
        if (_running) return;
        _running = true;
        var loop = new AsyncResult(true);
        loop.Callbackable().OnCallback(OnLoopEnded);
        _loop = loop;
        Executors.RunOnCoroutine(DoStart(), loop);
    }

    public virtual void Stop()
    {
        if (!_running) return;
        _running = false;
        _loop?.Cancel();
        _loop = null;
        foreach (var task in _queue.ToArray())
            if (task is IAsyncResult { IsDone: false } result) result.Cancel();
        _queue.Clear();
    }

    public virtual IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand = null, long? initialDelay = null, long? period = null, long? duration = null)
        => FixedRateAtDuration(fixedUpdateCommand, endCommand, GetTimeSpan(initialDelay), GetTimeSpan(period), GetTimeSpan(duration));

    public virtual IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period = null, TimeSpan? duration = null)
    {
        ArgumentNullException.ThrowIfNull(fixedUpdateCommand);
        var step = period ?? TimeSpan.FromMilliseconds(DefaultPeriodMilliseconds);
        CheckPeriod(step);
        Check();
        return new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay ?? TimeSpan.Zero, step, duration);
    }

    /// <summary>The loop coroutine: resumed once per frame, it runs every due task before it waits again.</summary>
    protected virtual IEnumerator DoStart()
    {
        while (_running)
        {
            if (_queue.Count == 0 || _queue[0].Delay > TimeSpan.Zero)
            {
                yield return null;
                continue;
            }
            var task = _queue[0];
            _queue.RemoveAt(0);
            task.Run();
        }
    }

    /// <summary>Raises "The ScheduledExecutor isn't started." unless the executor runs.</summary>
    protected virtual void Check()
    {
        if (!_running) throw new InvalidOperationException("The ScheduledExecutor isn't started.");
    }

    public virtual IAsyncResult Delay(Action command, long delay) => Delay(command, GetTimeSpan(delay)!.Value);

    public virtual IAsyncResult Delay(Action command, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(command);
        Check();
        return new OneTimeDelayTask(this, command, delay);
    }

    public virtual IAsyncResult<T> Delay<T>(Func<T> command, long delay) => Delay(command, GetTimeSpan(delay)!.Value);

    public virtual IAsyncResult<T> Delay<T>(Func<T> command, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(command);
        Check();
        return new OneTimeDelayTask<T>(this, command, delay);
    }

    public virtual IAsyncResult FixedRate(Action command, long initialDelay, long period)
        => FixedRate(command, GetTimeSpan(initialDelay)!.Value, GetTimeSpan(period)!.Value);

    public virtual IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(command);
        CheckPeriod(period);
        Check();
        return new FixedRateDelayTask(this, command, initialDelay, period);
    }

    public virtual void Dispose() => Stop();

    /// <summary>Queues a task, keeping the queue ordered by time left, earliest first.</summary>
    public void Add(IDelayTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        TaskQueueOrder.Insert(_queue, task, _comparer);
    }

    /// <summary>Takes a task out of the queue, which stays in order; false when it was not queued.</summary>
    public bool Remove(IDelayTask task) => _queue.Remove(task);

    /// <summary>Milliseconds as a duration; absent stays absent.</summary>
    public TimeSpan? GetTimeSpan(long? milliseconds = null)
        => milliseconds.HasValue ? TimeSpan.FromTicks(milliseconds.Value * TimeSpan.TicksPerMillisecond) : null;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="millisecond"/> on an executor of its own, which is never stopped.</summary>
    public static IAsyncResult Once(long millisecond, Action action)
    {
        var executor = new CoroutineTimerExecutor();
        executor.Start();
        return executor.Delay(action, millisecond);
    }

    private void OnLoopEnded(IAsyncResult loop)
    {
        if (loop.IsCancelled || loop.Exception == null) return;
        if (loop == _loop) _running = false;
        Log.Error(nameof(CoroutineTimerExecutor), loop.Exception);
    }

    /// <summary>A period of zero would never let a periodic task fall behind the clock, and the frame would never end.</summary>
    private static void CheckPeriod(TimeSpan period)
    {
        if (period <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(period), period, "The period of a repeating task must be positive.");
    }

    /// <summary>Orders tasks by time left, the smallest first.</summary>
    private sealed class ComparerImpl<T> : IComparer<T> where T : IDelayTask
    {
        public int Compare(T? x, T? y)
        {
            var a = x!.Delay;
            var b = y!.Delay;
            return a == b ? 0 : a < b ? -1 : 1;
        }
    }
}
