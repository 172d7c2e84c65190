namespace Framework.Async;

/// <summary>
/// A task whose result completes before the task's own end hooks have run, so that an await on it must wait for
/// the task rather than for the result.
/// </summary>
internal interface IAwaitableTask
{
    /// <summary>Runs <paramref name="continuation"/> once the task is done: at once when it already is, otherwise on the thread that finishes it.</summary>
    void OnFinished(Action continuation);
}
