using Framework.Async;

namespace Framework.Execution;

using Log = Framework.Log.Log;

public partial class ThreadTimerExecutor
{
    /// <summary>Hands a prepared routine to a pool worker; a failure to hand it over is dropped, as the task then simply does not run.</summary>
    private static void HandOver(Action wrappedAction)
    {
        try
        {
            ThreadPool.UnsafeQueueUserWorkItem(static action => action(), wrappedAction, preferLocal: false);
        }
        catch (Exception)
        {
            // The pool refuses work only while the process shuts down; nothing is left to run the task then.
        }
    }

    /// <summary>Runs a command once when due, on a pool worker, and completes with an empty value or the command's error.</summary>
    private sealed class OneTimeDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _wrappedAction;
        private readonly ThreadTimerExecutor _executor;

        public OneTimeDelayTask(ThreadTimerExecutor executor, Action command, TimeSpan delay) : base(true)
        {
            _startTime = Now;
            _delay = delay;
            _executor = executor;
            var generation = executor._generation;
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested || !_executor.IsCurrent(generation))
                    {
                        CancelAsRequested();
                        return;
                    }
                    command();
                    SetResult(null);
                }
                catch (Exception ex)
                {
                    SetException(ex);
                }
            };
            if (!_executor.Enqueue(this, generation)) CancelAsRequested();
        }

        public long DueTime => _startTime + _delay.Ticks;

        public TimeSpan Delay => new(DueTime - Now);

        /// <summary>False once the dispatch thread has taken the task: it is running or has run.</summary>
        public override bool Cancel() => !IsDone && _executor.Remove(this) && CancelAsRequested();

        public void Run() => HandOver(_wrappedAction);
    }

    /// <summary>Runs a function once when due, on a pool worker, and completes with its value or its error.</summary>
    private sealed class OneTimeDelayTask<T> : AsyncResult<T>, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _wrappedAction;
        private readonly ThreadTimerExecutor _executor;

        public OneTimeDelayTask(ThreadTimerExecutor executor, Func<T> command, TimeSpan delay) : base(true)
        {
            _startTime = Now;
            _delay = delay;
            _executor = executor;
            var generation = executor._generation;
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested || !_executor.IsCurrent(generation))
                    {
                        CancelAsRequested();
                        return;
                    }
                    SetResult(command());
                }
                catch (Exception ex)
                {
                    SetException(ex);
                }
            };
            if (!_executor.Enqueue(this, generation)) CancelAsRequested();
        }

        public long DueTime => _startTime + _delay.Ticks;

        public TimeSpan Delay => new(DueTime - Now);

        public override bool Cancel() => !IsDone && _executor.Remove(this) && CancelAsRequested();

        public void Run() => HandOver(_wrappedAction);
    }

    /// <summary>
    /// A task that runs again every period, each run on its own pool worker: due times are counted from the start,
    /// so a late dispatch thread hands over several runs back to back. Stopping the executor ends the repetition:
    /// no run starts after the stop, a run under way is not queued again, and the task is cancelled.
    /// </summary>
    private abstract class PeriodicTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        protected readonly TimeSpan Period;
        protected readonly ThreadTimerExecutor Executor;
        private readonly int _generation;
        private readonly Action _wrappedAction;

        /// <summary>The runs begun so far; each one moves the due time a period on.</summary>
        protected int Count;

        protected PeriodicTask(ThreadTimerExecutor executor, TimeSpan initialDelay, TimeSpan period) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            Period = period;
            Executor = executor;
            _generation = executor._generation;
            _wrappedAction = RunOnWorker;
        }

        public long DueTime => _startTime + _initialDelay.Ticks + Period.Ticks * Volatile.Read(ref Count);

        public TimeSpan Delay => new(DueTime - Now);

        public override bool Cancel()
        {
            if (IsDone) return false;
            Executor.Remove(this);
            return CancelAsRequested();
        }

        public void Run() => HandOver(_wrappedAction);

        /// <summary>Queues the task for its next run, or cancels it when its executor has stopped since it was scheduled.</summary>
        protected void Enqueue()
        {
            if (!Executor.Enqueue(this, _generation)) Cancel();
        }

        /// <summary>One run; it queues the task again for the next one.</summary>
        protected abstract void RunOnce();

        /// <summary>What a failed run leaves behind; it never reaches the worker.</summary>
        protected abstract void OnRunFailed(Exception error);

        private void RunOnWorker()
        {
            try
            {
                if (IsDone) return;
                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }
                if (!Executor.IsCurrent(_generation))
                {
                    Cancel();
                    return;
                }
                RunOnce();
            }
            catch (Exception ex)
            {
                OnRunFailed(ex);
            }
        }
    }

    /// <summary>
    /// Repeats a command every period until cancelled. The task is queued again before its command runs, and
    /// every run has its own worker, so runs overlap when the command takes longer than the period.
    /// </summary>
    private sealed class FixedRateDelayTask : PeriodicTask
    {
        private readonly Action _command;

        public FixedRateDelayTask(ThreadTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period)
            : base(executor, initialDelay, period)
        {
            _command = command;
            Enqueue();
        }

        protected override void RunOnce()
        {
            Interlocked.Increment(ref Count);
            Enqueue();
            _command();
        }

        protected override void OnRunFailed(Exception error)
        {
            // A failing run must not end the repetition, and the next run is already queued.
        }
    }

    /// <summary>
    /// Repeats an update command with the time accumulated in whole periods (0 on the first run); once that time
    /// reaches the duration the task cancels itself, which runs the end command. An error ends the repetition.
    /// </summary>
    private sealed class DurationFixedRateTask : PeriodicTask
    {
        private readonly TimeSpan? _duration;
        private TimeSpan _timer;
        private readonly Action<long> _fixedUpdateCommand;
        private readonly Action? _endCommand;

        // 1 once a cancel has claimed the end command, which runs once however many cancels race.
        private int _ending;

        public DurationFixedRateTask(ThreadTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
            : base(executor, initialDelay, period)
        {
            _duration = duration;
            _fixedUpdateCommand = fixedUpdateCommand;
            _endCommand = endCommand;
            Enqueue();
        }

        /// <summary>
        /// Runs the end command on the cancelling thread first. An error it raises reaches the caller, but the task is
        /// cancelled all the same: once its end has run, it must not repeat.
        /// </summary>
        public override bool Cancel()
        {
            if (IsDone || Interlocked.CompareExchange(ref _ending, 1, 0) != 0) return false;
            var cancelled = false;
            try
            {
                _endCommand?.Invoke();
            }
            finally
            {
                cancelled = base.Cancel();
            }
            return cancelled;
        }

        protected override void RunOnce()
        {
            if (Count >= 1) _timer += Period;
            if (_duration.HasValue && _timer >= _duration.Value) Cancel();
            _fixedUpdateCommand(_timer.Ticks / TimeSpan.TicksPerMillisecond);
            Interlocked.Increment(ref Count);
            if (!IsDone) Enqueue();
        }

        protected override void OnRunFailed(Exception error) => Log.Warning(error);
    }
}
