namespace Framework.Async;

/// <summary>Blocks the calling thread until a result completes. Never wait on the thread that is meant to complete it.</summary>
public interface ISynchronizable
{
    /// <summary>Blocks until the result is done; returns <see cref="IAsyncResult.IsDone"/>.</summary>
    bool WaitForDone();

    /// <summary>Blocks at most <paramref name="millisecondsTimeout"/> ms (without limit when 0 or less); returns the value or raises the stored error.</summary>
    object? WaitForResult(int millisecondsTimeout = 0);

    /// <summary>Blocks at most <paramref name="timeout"/>; returns the value or raises the stored error.</summary>
    object? WaitForResult(TimeSpan timeout);
}

/// <summary>Blocking waits that return the typed value.</summary>
public interface ISynchronizable<T> : ISynchronizable
{
    new T WaitForResult(int millisecondsTimeout = 0);

    new T WaitForResult(TimeSpan timeout);
}
