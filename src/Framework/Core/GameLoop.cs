using System.Collections;
using Engine.Core;

namespace Framework.Core;

/// <summary>
/// Turns the engine's per-frame, fixed-step, late-update, quit, focus and pause calls into events for framework
/// objects that are not components, and runs actions after a delay. Subscribing is safe from any thread (each change
/// swaps the subscriber list atomically); the events are raised on the main thread.
/// </summary>
public sealed class GameLoop : ComponentSingleton<GameLoop>
{
    public event Action? OnUpdate;

    public event Action? OnLateUpdate;

    public event Action? OnFixedUpdate;

    public event Action? OnApplicationQuitEvent;

    public event Action<bool>? OnApplicationFocusEvent;

    public event Action<bool>? OnApplicationPauseEvent;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="time"/> seconds of game time; never inside this call, even for 0.</summary>
    public void Delay(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(DelayRoutine(time, action));
    }

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();

    protected override void OnApplicationQuit() => OnApplicationQuitEvent?.Invoke();

    protected override void OnApplicationFocus(bool hasFocus) => OnApplicationFocusEvent?.Invoke(hasFocus);

    protected override void OnApplicationPause(bool paused) => OnApplicationPauseEvent?.Invoke(paused);

    private static IEnumerator DelayRoutine(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }
}
