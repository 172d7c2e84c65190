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
        public override bool Cancel()
        {
            if (IsDone || !_executor.Remove(this)) return false;
            CancellationRequested = true;
            SetCancelled();
            return true;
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

        public override bool Cancel()
        {
            if (IsDone || !_executor.Remove(this)) return false;
            CancellationRequested = true;
            SetCancelled();
            return true;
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
    /// Repeats a command every period until cancelled. Due times are counted from the start, so a late frame
    /// runs the task again and again until its next due time is ahead of the clock.
    /// </summary>
    private sealed class FixedRateDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly CoroutineTimerExecutor _executor;
        private readonly Action _command;
        private int _count;

        public FixedRateDelayTask(CoroutineTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            _period = period;
            _executor = executor;
            _command = command;
            _executor.Add(this);
        }

        public TimeSpan Delay => new(_startTime + _initialDelay.Ticks + _period.Ticks * _count - Now);

        public override bool Cancel()
        {
            if (IsDone) return false;
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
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
                var count = Interlocked.Increment(ref _count);
                Debug.LogFormat("{0}  {1}", count, _period.TotalMilliseconds);
                // Queued again before the command runs: a failing command does not end the repetition.
                _executor.Add(this);
                _command();
            }
            catch (Exception ex)
            {
                Log.Warning(ex);
            }
        }
    }

    /// <summary>
    /// Repeats an update command with the time accumulated in whole periods (0 on the first run), and ends
    /// with the end command once that time reaches the duration. An error ends the repetition.
    /// </summary>
    private sealed class DurationFixedRateTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly TimeSpan? _duration;
        private TimeSpan _timer;
        private readonly CoroutineTimerExecutor _executor;
        private readonly Action<long> _fixedUpdateCommand;
        private readonly Action? _endCommand;
        private int _count;

        public DurationFixedRateTask(CoroutineTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration) : base(true)
        {
            _startTime = Now;
            _initialDelay = initialDelay;
            _period = period;
            _duration = duration;
            _executor = executor;
            _fixedUpdateCommand = fixedUpdateCommand;
            _endCommand = endCommand;
            _executor.Add(this);
        }

        public TimeSpan Delay => new(_startTime + _initialDelay.Ticks + _period.Ticks * _count - Now);

        public override bool Cancel()
        {
            if (IsDone) return false;
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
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
                if (_count >= 1) _timer += _period;
                if (_duration.HasValue && _timer >= _duration.Value)
                {
                    _endCommand?.Invoke();
                    Cancel();
                }
                _fixedUpdateCommand(_timer.Ticks / TimeSpan.TicksPerMillisecond);
                Interlocked.Increment(ref _count);
                _executor.Add(this);
            }
            catch (Exception ex)
            {
                Log.Warning(ex);
            }
        }
    }
}
