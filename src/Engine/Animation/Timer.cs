using Engine.Hosting;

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

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Calls a parameterless callback once, on the main thread: after a number of game seconds, or on the next
/// frame. Registration is safe from any thread.
/// </summary>
public static class Timer
{
    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time.</summary>
    public static TimerHandle Register(float seconds, Action callback) => EngineLoop.Current.Timers.Add(seconds, callback, nextFrame: false);

    /// <summary>Calls <paramref name="callback"/> once on the next frame.</summary>
    public static TimerHandle NextFrame(Action callback) => EngineLoop.Current.Timers.Add(0, callback, nextFrame: true);
}
