/*
 * Blocks a calling thread until an AsyncResult is done, then hands back its value or raises its
 * stored error. The public waits turn their timeout into milliseconds and go through Wait, which
 * sleeps on the shared lock in WaitOnLock and rechecks IsDone after each wake. Whoever completes
 * the result must pulse that same lock object, or sleepers without a limit stay asleep. The
 * generic class reuses these waits and only reads the value through its typed view.
 */
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Framework.Async;

/// <summary>Blocking waits on a result, on the result's own lock, which completion pulses.</summary>
public class Synchronizable : ISynchronizable
{
    private readonly AsyncResult _result;
    private readonly object _lock;

    public Synchronizable(AsyncResult result, object lockObject)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
        _lock = lockObject ?? throw new ArgumentNullException(nameof(lockObject));
    }

    public bool WaitForDone()
    {
        // Skips the lock when the result is already done; the loop below checks again under the
        // lock, so a completion in between is not missed. A stored error is not raised here,
        // unlike in WaitForResult.
        if (_result.IsDone) return true;
        lock (_lock)
        {
            while (!_result.IsDone) WaitOnLock(Timeout.Infinite);
        }
        return _result.IsDone;
    }

    public object? WaitForResult(int millisecondsTimeout = 0)
    {
        // Zero or less means no limit here, whereas the TimeSpan overload turns zero or less into
        // no wait at all, giving a TimeoutException unless the result is already done.
        Wait(millisecondsTimeout <= 0 ? Timeout.Infinite : millisecondsTimeout);
        return _result.Result;
    }

    public object? WaitForResult(TimeSpan timeout)
    {
        Wait(ToMilliseconds(timeout));
        return _result.Result;
    }

    /// <summary>Blocks until done or until <paramref name="milliseconds"/> passed, then raises a timeout or the stored error.</summary>
    protected void Wait(int milliseconds)
    {
        if (!_result.IsDone)
        {
            lock (_lock)
            {
                if (milliseconds == Timeout.Infinite)
                {
                    while (!_result.IsDone) WaitOnLock(Timeout.Infinite);
                }
                else
                {
                    var clock = Stopwatch.StartNew();
                    while (!_result.IsDone)
                    {
                        // The remaining time is recomputed after each wake, so early pulses do not
                        // extend the limit: with 500 ms allowed and a wake after 200 ms, the next
                        // wait is 300 ms.
                        var left = milliseconds - (int)clock.ElapsedMilliseconds;
                        if (left <= 0) break;
                        WaitOnLock(left);
                    }
                }
            }
        }
        // IsDone is read once more, so a result that completes just as the time runs out still
        // counts.
        if (!_result.IsDone) throw new TimeoutException($"The result was not done within {milliseconds} ms.");
        // Throwing through ExceptionDispatchInfo keeps the stack trace of the place where the
        // error first arose.
        if (_result.Exception != null) ExceptionDispatchInfo.Throw(_result.Exception);
    }

    /// <summary>A duration as a wait in milliseconds: negative waits nothing, beyond int range waits without limit.</summary>
    protected static int ToMilliseconds(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero) return 0;
        // Rounds up so a short positive wait does not become zero: 0.2 ms gives 1. Thirty days is
        // 2,592,000,000 ms, above int.MaxValue, and so waits without limit.
        var ms = Math.Ceiling(timeout.TotalMilliseconds);
        return ms >= int.MaxValue ? Timeout.Infinite : (int)ms;
    }

    /// <summary>
    /// Call only while holding the lock. Monitor.Wait gives it up while sleeping and takes it back
    /// before returning or throwing, so both changes to Waiters happen under it.
    /// </summary>
    private void WaitOnLock(int milliseconds)
    {
        _result.Waiters++;
        try
        {
            Monitor.Wait(_lock, milliseconds);
        }
        finally
        {
            _result.Waiters--;
        }
    }
}

/// <summary>Blocking waits that return the value of an <see cref="IAsyncResult{T}"/>.</summary>
public class Synchronizable<T> : Synchronizable, ISynchronizable<T>
{
    private readonly IAsyncResult<T> _typed;

    public Synchronizable(AsyncResult result, object lockObject) : base(result, lockObject)
    {
        // The base constructor has already rejected null, so a failed cast means the result holds
        // another value type.
        _typed = result as IAsyncResult<T>
            ?? throw new ArgumentException($"{result.GetType().Name} does not hold a value of type {typeof(T).Name}.", nameof(result));
    }

    public new T WaitForResult(int millisecondsTimeout = 0)
    {
        Wait(millisecondsTimeout <= 0 ? Timeout.Infinite : millisecondsTimeout);
        return _typed.Result;
    }

    public new T WaitForResult(TimeSpan timeout)
    {
        Wait(ToMilliseconds(timeout));
        return _typed.Result;
    }

    /// <summary>
    /// Callers holding the untyped interface also get the typed value, as an object.
    /// </summary>
    object? ISynchronizable.WaitForResult(int millisecondsTimeout) => WaitForResult(millisecondsTimeout);

    object? ISynchronizable.WaitForResult(TimeSpan timeout) => WaitForResult(timeout);
}
