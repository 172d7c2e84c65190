/*
 * Adds typed results to the blocking waits of the base class: each wait goes through the inherited
 * Wait and then reads the value from the same result object, seen through its typed interface.
 */
namespace Framework.Async;

/// <summary>Blocking waits that return the value of an <see cref="IAsyncResult{T}"/>.</summary>
public class Synchronizable<T> : Synchronizable, ISynchronizable<T>
{
    private readonly IAsyncResult<T> _typed;

    public Synchronizable(AsyncResult result, object lockObject) : base(result, lockObject)
    {
        _typed = result as IAsyncResult<T>
            ?? throw new ArgumentException($"{result.GetType().Name} does not hold a value of type {typeof(T).Name}.", nameof(result));
    }

    public new T WaitForResult(int millisecondsTimeout = 0)
    {
        // Zero or a negative number means no limit: 0 becomes Timeout.Infinite, while 250 is
        // passed on as 250.
        Wait(millisecondsTimeout <= 0 ? Timeout.Infinite : millisecondsTimeout);
        return _typed.Result;
    }

    public new T WaitForResult(TimeSpan timeout)
    {
        Wait(ToMilliseconds(timeout));
        return _typed.Result;
    }

    object? ISynchronizable.WaitForResult(int millisecondsTimeout) => WaitForResult(millisecondsTimeout);

    object? ISynchronizable.WaitForResult(TimeSpan timeout) => WaitForResult(timeout);
}
