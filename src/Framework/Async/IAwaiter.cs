using System.Runtime.CompilerServices;

namespace Framework.Async;

/// <summary>What an awaited thing gives back to a suspended method: done or not, and the outcome once done.</summary>
public interface IAwaiter : ICriticalNotifyCompletion
{
    bool IsCompleted { get; }

    void GetResult();
}

/// <summary>An awaiter whose outcome is a value of type <typeparamref name="T"/>.</summary>
public interface IAwaiter<T> : ICriticalNotifyCompletion
{
    bool IsCompleted { get; }

    T GetResult();
}
