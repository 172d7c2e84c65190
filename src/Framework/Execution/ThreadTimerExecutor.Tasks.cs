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
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested)
                    {
                        SetCancelled();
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
            _executor.Add(this);
        }

        public long DueTime => _startTime + _delay.Ticks;

        public TimeSpan Delay => new(DueTime - Now);

        /// <summary>False once the dispatch thread has taken the task: it is running or has run.</summary>
        public override bool Cancel()
        {
            if (IsDone || !_executor.Remove(this)) return false;
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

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
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested)
                    {
                        SetCancelled();
                        return;
                    }
                    SetResult(command());
                }
                catch (Exception ex)
                {
                    SetException(ex);
                }
            };
            _executor.Add(this);
        }

        public long DueTime => _startTime + _delay.Ticks;

        public TimeSpan Delay => new(DueTime - Now);

        public override bool Cancel()
        {
            if (IsDone || !_executor.Remove(this)) return false;
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => HandOver(_wrappedAction);
    }

    /// <summary>
    /// Repeats a command every period until cancelled. The task is queued again before its command runs, and
    /// every run has its own worker, so runs overlap when the command takes longer than the period.
    /// </summary>
    private sealed class FixedRateDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly ThreadTimerExecutor _executor;
        private readonly Action _wrappedAction;
        private int _count;

        public FixedRateDelayTask(ThreadTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            _period = period;
            _executor = executor;
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested)
                    {
                        SetCancelled();
                        return;
                    }
                    Interlocked.Increment(ref _count);
                    _executor.Add(this);
                    command();
                }
                catch (Exception)
                {
                    // A failing run must not end the repetition, and the next run is already queued.
                }
            };
            _executor.Add(this);
        }

        public long DueTime => _startTime + _initialDelay.Ticks + _period.Ticks * Volatile.Read(ref _count);

        public TimeSpan Delay => new(DueTime - Now);

        public override bool Cancel()
        {
            if (IsDone) return false;
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => HandOver(_wrappedAction);
    }

    /// <summary>
    /// Repeats an update command with the time accumulated in whole periods (0 on the first run); once that time
    /// reaches the duration the task cancels itself, which runs the end command. An error ends the repetition.
    /// </summary>
    private sealed class DurationFixedRateTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private TimeSpan _timer;
        private readonly ThreadTimerExecutor _executor;
        private int _count;
        private readonly Action _wrappedAction;
        private readonly Action? _endCommand;

        public DurationFixedRateTask(ThreadTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            _period = period;
            _executor = executor;
            _endCommand = endCommand;
            _wrappedAction = () =>
            {
                try
                {
                    if (IsDone) return;
                    if (IsCancellationRequested)
                    {
                        SetCancelled();
                        return;
                    }
                    if (_count >= 1) _timer += _period;
                    if (duration.HasValue && _timer >= duration.Value) Cancel();
                    fixedUpdateCommand(_timer.Ticks / TimeSpan.TicksPerMillisecond);
                    Interlocked.Increment(ref _count);
                    _executor.Add(this);
                }
                catch (Exception ex)
                {
                    Log.Warning(ex);
                }
            };
            _executor.Add(this);
        }

        public long DueTime => _startTime + _initialDelay.Ticks + _period.Ticks * Volatile.Read(ref _count);

        public TimeSpan Delay => new(DueTime - Now);

        /// <summary>Runs the end command on the cancelling thread first; an error it raises reaches the caller.</summary>
        public override bool Cancel()
        {
            if (IsDone) return false;
            _endCommand?.Invoke();
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => HandOver(_wrappedAction);
    }
}
