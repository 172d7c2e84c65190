/*
 * Holds a callback with its due time and frame for the runner, which marks it done once called or
 * found cancelled.
 */
namespace Engine.Animation;

/// <summary>A pending timer; <see cref="Cancel"/> keeps its callback from running.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Action callback, double dueAt, int dueFrame)
    {
        Callback = callback;
        DueAt = dueAt;
        DueFrame = dueFrame;
    }

    internal Action Callback { get; }
    internal double DueAt { get; }
    internal int DueFrame { get; }
    public bool IsCancelled { get; private set; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// Only sets a flag; the runner drops the handle at its next tick.
    /// </summary>
    public void Cancel() => IsCancelled = true;
}
