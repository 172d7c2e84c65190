using System.Collections;
using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;
using Log = Framework.Log.Log;

/// <summary>
/// Runs scheduled work on the main thread without a thread of its own: a coroutine of the main-thread executor
/// looks at the earliest task once per frame and runs every task that is due, catch-up runs of periodic tasks
/// included, in the same frame. Due times are counted in whole ticks of the fixed-step clock, which moves in whole
/// fixed steps and stands still within a frame, so a period of one fixed step is due exactly once per step.
/// Main thread only: nothing here takes a lock.
/// </summary>
public partial class CoroutineTimerExecutor : TimerExecutor
{
    private readonly ComparerImpl<IDelayTask> _comparer = new();
    private readonly List<IDelayTask> _queue = new();
    private bool _running;

    // Counts the stops: a task belongs to the run it was scheduled in, and a stop ends that run for good, so a
    // periodic task running at the moment of the stop is not queued again, even when a start follows at once.
    private int _generation;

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
    private static long Now => Time.FixedTimeTicks;

    private protected override bool IsRunning => _running;

    public override void Start()
    {
        if (_running) return;
        _running = true;
        var loop = new AsyncResult(true);
        loop.Callbackable().OnCallback(OnLoopEnded);
        _loop = loop;
        Executors.RunOnCoroutine(DoStart(), loop);
    }

    public override void Stop()
    {
        if (!_running) return;
        _running = false;
        _generation++;
        _loop?.Cancel();
        _loop = null;
        foreach (var task in _queue.ToArray())
            if (task is IAsyncResult { IsDone: false } result) result.Cancel();
        _queue.Clear();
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

    /// <summary>Queues a task, keeping the queue ordered by time left, earliest first.</summary>
    public void Add(IDelayTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Check();
        TaskQueueOrder.Insert(_queue, task, _comparer);
    }

    /// <summary>Takes a task out of the queue, which stays in order; false when it was not queued.</summary>
    public bool Remove(IDelayTask task) => _queue.Remove(task);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="millisecond"/> on an executor of its own, which is never stopped.</summary>
    public static IAsyncResult Once(long millisecond, Action action)
    {
        var executor = new CoroutineTimerExecutor();
        executor.Start();
        return executor.Delay(action, millisecond);
    }

    private protected override IAsyncResult NewOneTimeTask(Action command, TimeSpan delay) => new OneTimeDelayTask(this, command, delay);

    private protected override IAsyncResult<T> NewOneTimeTask<T>(Func<T> command, TimeSpan delay) => new OneTimeDelayTask<T>(this, command, delay);

    private protected override IAsyncResult NewFixedRateTask(Action command, TimeSpan initialDelay, TimeSpan period)
        => new FixedRateDelayTask(this, command, initialDelay, period);

    private protected override IAsyncResult NewDurationFixedRateTask(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
        => new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay, period, duration);

    /// <summary>Queues a task of the run <paramref name="generation"/>; false once that run was stopped.</summary>
    private bool Enqueue(IDelayTask task, int generation)
    {
        if (!_running || generation != _generation) return false;
        TaskQueueOrder.Insert(_queue, task, _comparer);
        return true;
    }

    private void OnLoopEnded(IAsyncResult loop)
    {
        if (loop.IsCancelled || loop.Exception == null) return;
        if (loop == _loop) _running = false;
        Log.Error(nameof(CoroutineTimerExecutor), loop.Exception);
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
