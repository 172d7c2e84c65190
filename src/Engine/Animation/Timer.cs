using Engine.Hosting;

namespace Engine.Animation;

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
