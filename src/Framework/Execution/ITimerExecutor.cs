using Framework.Async;

namespace Framework.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// Schedules one-time delayed commands, fixed-rate repetition and fixed-rate repetition with an accumulated
/// time, an optional duration and an end command. <c>long</c> arguments are milliseconds; <see cref="TimeSpan"/>
/// arguments are durations. Every scheduling call returns the task as a cancelable result.
/// </summary>
public interface ITimerExecutor : IDisposable
{
    void Start();

    void Stop();

    IAsyncResult<T> Delay<T>(Func<T> command, long delay);

    IAsyncResult<T> Delay<T>(Func<T> command, TimeSpan delay);

    IAsyncResult Delay(Action command, long delay);

    IAsyncResult Delay(Action command, TimeSpan delay);

    IAsyncResult FixedRate(Action command, long initialDelay, long period);

    IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period);

    /// <summary>
    /// Calls <paramref name="fixedUpdateCommand"/> every <paramref name="period"/> (10 ms when absent) with the
    /// time accumulated so far in milliseconds, from <paramref name="initialDelay"/> (zero when absent) on, until
    /// the accumulated time reaches <paramref name="duration"/> (never when absent).
    /// </summary>
    IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand = null, long? initialDelay = null, long? period = null, long? duration = null);

    /// <summary>
    /// The same with durations. <paramref name="initialDelay"/> has no default so that a call giving no times
    /// picks the millisecond form; pass null for an absent initial delay.
    /// </summary>
    IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period = null, TimeSpan? duration = null);
}
