namespace Framework.Async;

public static class TaskYieldInstructionExtensions
{
    /// <summary>A yield instruction that keeps a coroutine waiting until <paramref name="task"/> completes.</summary>
    public static TaskYieldInstruction AsCoroutine(this Task task) => new(task);

    public static TaskYieldInstruction<T> AsCoroutine<T>(this Task<T> task) => new(task);
}
