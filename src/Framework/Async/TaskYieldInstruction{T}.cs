namespace Framework.Async;

/// <summary>Lets a coroutine wait for a language task with a value, readable once the wait is over.</summary>
public class TaskYieldInstruction<T> : TaskYieldInstruction
{
    private readonly Task<T> _task;

    public TaskYieldInstruction(Task<T> task) : base(task)
    {
        _task = task;
    }

    /// <summary>The task's value; read it after the wait is over.</summary>
    public T Result => _task.Result;
}
