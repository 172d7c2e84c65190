namespace Framework.Async;

/// <summary>When a continuation of a <see cref="CoroutineTask"/> runs; with <see cref="None"/> it always runs.</summary>
[Flags]
public enum CoroutineTaskContinuationOptions
{
    None = 0,
    OnCompleted = 1,
    OnCanceled = 2,
    OnFaulted = 4,
}
