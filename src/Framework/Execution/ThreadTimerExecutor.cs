using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The scheduling contract of <see cref="ITimerExecutor"/> without the frame loop. One dispatch thread waits on
/// <see cref="_lock"/> until the earliest task is due and hands each due run to a thread-pool worker, so commands
/// run off the main thread and may overlap. Due times are counted on the local wall clock. Safe from any thread.
/// </summary>
public partial class ThreadTimerExecutor : AbstractExecutor, ITimerExecutor
{
    private const long DefaultPeriodMilliseconds = 10;

    private readonly ComparerImpl<IDelayTask> _comparer = new();
    private readonly List<IDelayTask> _queue = new();
    private readonly object _lock = new();
    private volatile bool _running;
    private Thread? _dispatcher;

    /// <summary>Something the executor hands to a worker once it is due.</summary>
    public interface IDelayTask
    {
        /// <summary>Time left until the task is due; zero or less means due.</summary>
        TimeSpan Delay { get; }

        /// <summary>The wall-clock tick at which the task is due; the queue is ordered by it.</summary>
        long DueTime { get; }

        /// <summary>Hands the task's work to a worker and returns at once.</summary>
        void Run();
    }

    /// <summary>The local wall-clock time in ticks; it follows changes of the system clock.</summary>
    private static long Now => DateTime.Now.Ticks;

    /// <summary>True while the dispatch thread is alive.</summary>
    internal bool IsDispatching => _dispatcher?.IsAlive == true;

    public virtual void Start()
    {
        lock (_lock)
        {
            if (_running) return;
            _running = true;
            _dispatcher = new Thread(Dispatch) { IsBackground = true, Name = nameof(ThreadTimerExecutor) };
            _dispatcher.Start();
        }
    }

    /// <summary>Ends the dispatch thread and cancels every task still queued; a stopped executor can be started again.</summary>
    public virtual void Stop()
    {
        Thread? dispatcher;
        lock (_lock)
        {
            if (!_running) return;
            _running = false;
            dispatcher = _dispatcher;
            _dispatcher = null;
            Monitor.PulseAll(_lock);
        }
        if (dispatcher != null && dispatcher != Thread.CurrentThread) dispatcher.Join();
        IDelayTask[] snapshot;
        lock (_lock) snapshot = _queue.ToArray();
        foreach (var task in snapshot)
            if (task is IAsyncResult { IsDone: false } result) result.Cancel();
        lock (_lock) _queue.Clear();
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

    /// <summary>Queues a task in due order and wakes the dispatch thread, which may now have an earlier task to wait for.</summary>
    public void Add(IDelayTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_lock)
        {
            TaskQueueOrder.Insert(_queue, task, _comparer);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Takes a task out of the queue, which stays in order, and wakes the dispatch thread; false when it was not queued.</summary>
    public bool Remove(IDelayTask task)
    {
        lock (_lock)
        {
            if (!_queue.Remove(task)) return false;
            Monitor.PulseAll(_lock);
            return true;
        }
    }

    /// <summary>Milliseconds as a duration; absent stays absent.</summary>
    public TimeSpan? GetTimeSpan(long? milliseconds = null)
        => milliseconds.HasValue ? TimeSpan.FromTicks(milliseconds.Value * TimeSpan.TicksPerMillisecond) : null;

    /// <summary>The dispatch thread: waits for the earliest task to be due, then hands it over, until stopped.</summary>
    private void Dispatch()
    {
        while (_running)
        {
            IDelayTask task;
            lock (_lock)
            {
                if (!_running) return;
                if (_queue.Count == 0)
                {
                    Monitor.Wait(_lock);
                    continue;
                }
                task = _queue[0];
                var delay = task.Delay;
                if (delay > TimeSpan.Zero)
                {
                    Monitor.Wait(_lock, WaitTime(delay));
                    continue;
                }
                _queue.RemoveAt(0);
            }
            task.Run();
        }
    }

    /// <summary>Monitor waits take whole milliseconds: round up so that the thread does not wake before the task is due.</summary>
    private static int WaitTime(TimeSpan delay)
        => (int)Math.Min(int.MaxValue, (delay.Ticks + TimeSpan.TicksPerMillisecond - 1) / TimeSpan.TicksPerMillisecond);

    private static void CheckPeriod(TimeSpan period)
    {
        if (period <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(period), period, "The period of a repeating task must be positive.");
    }

    /// <summary>
    /// Orders tasks by due time, which is the order of their time left at any one instant. Comparing time left
    /// itself would read the moving clock once per comparison and could contradict itself within one sort.
    /// </summary>
    private sealed class ComparerImpl<T> : IComparer<T> where T : IDelayTask
    {
        public int Compare(T? x, T? y)
        {
            var a = x!.DueTime;
            var b = y!.DueTime;
            return a == b ? 0 : a < b ? -1 : 1;
        }
    }
}
