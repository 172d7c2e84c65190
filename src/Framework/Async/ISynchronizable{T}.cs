namespace Framework.Async;

/// <summary>Blocking waits that return the typed value.</summary>
public interface ISynchronizable<T> : ISynchronizable
{
    new T WaitForResult(int millisecondsTimeout = 0);

    new T WaitForResult(TimeSpan timeout);
}
