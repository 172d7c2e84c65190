using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Framework.Async;

/// <summary>Lets a coroutine wait for a language task; the task's error is raised in the coroutine.</summary>
public class TaskYieldInstruction : CustomYieldInstruction
{
    private readonly Task _task;

    public TaskYieldInstruction(Task task)
    {
        _task = task ?? throw new ArgumentNullException(nameof(task));
    }

    public override bool KeepWaiting
    {
        get
        {
            var error = _task.Exception;
            if (error != null) ExceptionDispatchInfo.Throw(error.InnerExceptions.Count == 1 ? error.InnerException! : error);
            return !_task.IsCompleted;
        }
    }
}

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
