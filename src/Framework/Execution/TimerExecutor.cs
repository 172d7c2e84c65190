using System.Diagnostics.CodeAnalysis;
using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The public layer that both timer executors share: argument and state checks, the millisecond forms of the
/// scheduling calls and the defaults of the duration task. Each executor makes its own tasks and runs them on its
/// own clock; a task belongs to one run of its executor, from a start to the next stop.
/// </summary>
public abstract class TimerExecutor : AbstractExecutor, ITimerExecutor
{
    private const long DefaultPeriodMilliseconds = 10;

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    private protected abstract bool IsRunning { get; }

    public abstract void Start();

    public abstract void Stop();

    public virtual IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand = null, long? initialDelay = null, long? period = null, long? duration = null)
        => FixedRateAtDuration(fixedUpdateCommand, endCommand, GetTimeSpan(initialDelay), GetTimeSpan(period), GetTimeSpan(duration));

    public virtual IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period = null, TimeSpan? duration = null)
    {
        ArgumentNullException.ThrowIfNull(fixedUpdateCommand);
        var step = period ?? TimeSpan.FromMilliseconds(DefaultPeriodMilliseconds);
        CheckPeriod(step);
        Check();
        return NewDurationFixedRateTask(fixedUpdateCommand, endCommand, initialDelay ?? TimeSpan.Zero, step, duration);
    }

    /// <summary>Raises "The ScheduledExecutor isn't started." unless the executor runs.</summary>
    protected virtual void Check()
    {
        if (!IsRunning) throw new InvalidOperationException("The ScheduledExecutor isn't started.");
    }

    public virtual IAsyncResult Delay(Action command, long delay) => Delay(command, GetTimeSpan(delay)!.Value);

    public virtual IAsyncResult Delay(Action command, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(command);
        Check();
        return NewOneTimeTask(command, delay);
    }

    public virtual IAsyncResult<T> Delay<T>(Func<T> command, long delay) => Delay(command, GetTimeSpan(delay)!.Value);

    public virtual IAsyncResult<T> Delay<T>(Func<T> command, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(command);
        Check();
        return NewOneTimeTask(command, delay);
    }

    public virtual IAsyncResult FixedRate(Action command, long initialDelay, long period)
        => FixedRate(command, GetTimeSpan(initialDelay)!.Value, GetTimeSpan(period)!.Value);

    public virtual IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(command);
        CheckPeriod(period);
        Check();
        return NewFixedRateTask(command, initialDelay, period);
    }

    public virtual void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Milliseconds as a duration; absent stays absent.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the executor's surface for its millisecond overloads, which subclasses and callers reach through the executor.")]
    public TimeSpan? GetTimeSpan(long? milliseconds = null)
        => milliseconds.HasValue ? TimeSpan.FromTicks(milliseconds.Value * TimeSpan.TicksPerMillisecond) : null;

    /// <summary>Makes a one-time task, which queues itself.</summary>
    private protected abstract IAsyncResult NewOneTimeTask(Action command, TimeSpan delay);

    private protected abstract IAsyncResult<T> NewOneTimeTask<T>(Func<T> command, TimeSpan delay);

    private protected abstract IAsyncResult NewFixedRateTask(Action command, TimeSpan initialDelay, TimeSpan period);

    private protected abstract IAsyncResult NewDurationFixedRateTask(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration);

    /// <summary>A period of zero would never let a periodic task fall behind the clock, and its executor would never rest.</summary>
    private static void CheckPeriod(TimeSpan period)
    {
        if (period <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(period), period, "The period of a repeating task must be positive.");
    }
}
