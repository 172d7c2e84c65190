using System.Runtime.ExceptionServices;
using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The scheduling contract of <see cref="ITimerExecutor"/> without the frame loop. One dispatch thread waits on
/// <see cref="_lock"/> until the earliest task is due and hands each due run to a thread-pool worker, so commands
/// run off the main thread and may overlap. Due times are counted on the local wall clock. Safe from any thread.
/// </summary>
public partial class ThreadTimerExecutor : TimerExecutor
{
    private readonly ComparerImpl<IDelayTask> _comparer = new();
    private readonly List<IDelayTask> _queue = new();
    private readonly object _lock = new();
    private volatile bool _running;
    private Thread? _dispatcher;

    // Counts the stops, under _lock: a task belongs to the run it was scheduled in. Once that run is stopped, no
    // run of the task starts any more and a periodic task is not queued again, even when a start follows at once.
    private volatile int _generation;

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

    private protected override bool IsRunning => _running;

    public override void Start()
    {
        lock (_lock)
        {
            if (_running) return;
            _running = true;
            _dispatcher = new Thread(Dispatch) { IsBackground = true, Name = nameof(ThreadTimerExecutor) };
            _dispatcher.Start();
        }
    }

    /// <summary>
    /// Ends the dispatch thread, waiting for it, and cancels every task of this run: those queued now, and a periodic
    /// task whose run is under way, when that run would queue it again. A stopped executor can be started again.
    /// </summary>
    public override void Stop()
    {
        Thread? dispatcher;
        lock (_lock)
        {
            if (!_running) return;
            _running = false;
            _generation++;
            dispatcher = _dispatcher;
            _dispatcher = null;
            Monitor.PulseAll(_lock);
        }
        if (dispatcher != null && dispatcher != Thread.CurrentThread) dispatcher.Join();
        IDelayTask[] snapshot;
        lock (_lock) snapshot = _queue.ToArray();
        List<Exception>? endErrors = null;
        foreach (var task in snapshot)
        {
            try
            {
                if (task is IAsyncResult { IsDone: false } result) result.Cancel();
            }
            catch (Exception e)
            {
                (endErrors ??= new List<Exception>()).Add(e);
            }
        }
        lock (_lock) _queue.Clear();
        // An end command's error reaches the caller, as from Cancel(), but only once every task has been cancelled.
        if (endErrors is [var single]) ExceptionDispatchInfo.Throw(single);
        if (endErrors != null) throw new AggregateException(endErrors);
    }

    /// <summary>Queues a task in due order and wakes the dispatch thread, which may now have an earlier task to wait for.</summary>
    public void Add(IDelayTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_lock)
        {
            Check();
            Insert(task);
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

    private protected override IAsyncResult NewOneTimeTask(Action command, TimeSpan delay) => new OneTimeDelayTask(this, command, delay);

    private protected override IAsyncResult<T> NewOneTimeTask<T>(Func<T> command, TimeSpan delay) => new OneTimeDelayTask<T>(this, command, delay);

    private protected override IAsyncResult NewFixedRateTask(Action command, TimeSpan initialDelay, TimeSpan period)
        => new FixedRateDelayTask(this, command, initialDelay, period);

    private protected override IAsyncResult NewDurationFixedRateTask(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
        => new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay, period, duration);

    /// <summary>Whether the run <paramref name="generation"/> goes on: false once it was stopped.</summary>
    private bool IsCurrent(int generation) => _running && _generation == generation;

    /// <summary>Queues a task of the run <paramref name="generation"/>; false once that run was stopped.</summary>
    private bool Enqueue(IDelayTask task, int generation)
    {
        lock (_lock)
        {
            if (!IsCurrent(generation)) return false;
            Insert(task);
            return true;
        }
    }

    // Under _lock.
    private void Insert(IDelayTask task)
    {
        TaskQueueOrder.Insert(_queue, task, _comparer);
        Monitor.PulseAll(_lock);
    }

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
