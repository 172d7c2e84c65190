using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

using Log = Framework.Log.Log;

public partial class CoroutineTimerExecutor
{
    /// <summary>Runs a command once when due and completes with an empty value or the command's error.</summary>
    private sealed class OneTimeDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _command;
        private readonly CoroutineTimerExecutor _executor;

        public OneTimeDelayTask(CoroutineTimerExecutor executor, Action command, TimeSpan delay) : base(true)
        {
            _startTime = Now;
            _delay = delay;
            _command = command;
            _executor = executor;
            _executor.Add(this);
        }

        public TimeSpan Delay => new(_startTime + _delay.Ticks - Now);

        /// <summary>False once the loop has taken the task: it is running or has run.</summary>
        public override bool Cancel() => !IsDone && _executor.Remove(this) && CancelAsRequested();

        public void Run()
        {
            try
            {
                if (IsDone) return;
                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }
                _command();
                SetResult(null);
            }
            catch (Exception ex)
            {
                SetException(ex);
                Log.Warning(ex);
            }
        }
    }

    /// <summary>Runs a function once when due and completes with its value or its error.</summary>
    private sealed class OneTimeDelayTask<T> : AsyncResult<T>, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Func<T> _command;
        private readonly CoroutineTimerExecutor _executor;

        public OneTimeDelayTask(CoroutineTimerExecutor executor, Func<T> command, TimeSpan delay) : base(true)
        {
            _startTime = Now;
            _delay = delay;
            _command = command;
            _executor = executor;
            _executor.Add(this);
        }

        public TimeSpan Delay => new(_startTime + _delay.Ticks - Now);

        public override bool Cancel() => !IsDone && _executor.Remove(this) && CancelAsRequested();

        public void Run()
        {
            try
            {
                if (IsDone) return;
                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }
                SetResult(_command());
            }
            catch (Exception ex)
            {
                SetException(ex);
                Log.Warning(ex);
            }
        }
    }

    /// <summary>
    /// A task that runs again every period: due times are counted from the start, so a late frame runs the task
    /// again and again until its next due time is ahead of the clock. An error in a run is logged. Stopping the
    /// executor ends the repetition: a run under way when it stopped is not queued again, and the task is cancelled.
    /// </summary>
    private abstract class PeriodicTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        protected readonly TimeSpan Period;
        protected readonly CoroutineTimerExecutor Executor;
        private readonly int _generation;

        /// <summary>The runs begun so far; each one moves the due time a period on.</summary>
        protected int Count;

        protected PeriodicTask(CoroutineTimerExecutor executor, TimeSpan initialDelay, TimeSpan period) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            Period = period;
            Executor = executor;
            _generation = executor._generation;
        }

        public TimeSpan Delay => new(_startTime + _initialDelay.Ticks + Period.Ticks * Count - Now);

        public override bool Cancel()
        {
            if (IsDone) return false;
            Executor.Remove(this);
            return CancelAsRequested();
        }

        /// <summary>Queues the task for its next run, or cancels it when its executor has stopped since it was scheduled.</summary>
        protected void Enqueue()
        {
            if (!Executor.Enqueue(this, _generation)) Cancel();
        }

        public void Run()
        {
            try
            {
                if (IsDone) return;
                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }
                RunOnce();
            }
            catch (Exception ex)
            {
                Log.Warning(ex);
            }
        }

        /// <summary>One run; it queues the task again for the next one.</summary>
        protected abstract void RunOnce();
    }

    /// <summary>Repeats a command every period until cancelled.</summary>
    private sealed class FixedRateDelayTask : PeriodicTask
    {
        private readonly Action _command;

        public FixedRateDelayTask(CoroutineTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period)
            : base(executor, initialDelay, period)
        {
            _command = command;
            Enqueue();
        }

        protected override void RunOnce()
        {
            var count = Interlocked.Increment(ref Count);
            Debug.LogFormat("{0}  {1}", count, Period.TotalMilliseconds);
            // Queued again before the command runs: a failing command does not end the repetition.
            Enqueue();
            _command();
        }
    }

    /// <summary>
    /// Repeats an update command with the time accumulated in whole periods (0 on the first run), and ends
    /// with the end command once that time reaches the duration. An error ends the repetition.
    /// </summary>
    private sealed class DurationFixedRateTask : PeriodicTask
    {
        private readonly TimeSpan? _duration;
        private TimeSpan _timer;
        private readonly Action<long> _fixedUpdateCommand;
        private readonly Action? _endCommand;

        public DurationFixedRateTask(CoroutineTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
            : base(executor, initialDelay, period)
        {
            _duration = duration;
            _fixedUpdateCommand = fixedUpdateCommand;
            _endCommand = endCommand;
            Enqueue();
        }

        protected override void RunOnce()
        {
            if (Count >= 1) _timer += Period;
            if (_duration.HasValue && _timer >= _duration.Value)
            {
                _endCommand?.Invoke();
                Cancel();
            }
            _fixedUpdateCommand(_timer.Ticks / TimeSpan.TicksPerMillisecond);
            Interlocked.Increment(ref Count);
            if (!IsDone) Enqueue();
        }
    }
}
