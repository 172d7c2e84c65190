using System.Runtime.CompilerServices;

namespace Framework.Async;

/// <summary>An awaiter whose outcome is a value of type <typeparamref name="T"/>.</summary>
public interface IAwaiter<T> : ICriticalNotifyCompletion
{
    bool IsCompleted { get; }

    T GetResult();
}
