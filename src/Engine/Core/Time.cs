using Engine.Hosting;

namespace Engine.Core;

/// <summary>The frame clock of the running engine. Read on the main thread.</summary>
public static class Time
{
    private static TimeState S => EngineLoop.Current.TimeState;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started (the fixed time inside fixed updates).</summary>
    public static float TimeSinceStart => (float)(S.InFixedStep ? S.FixedTime : S.Time);

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Real seconds since the engine started; in the headless host the sum of the stepped deltas.</summary>
    public static float RealtimeSinceStartup => (float)S.RealTime;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
    }

    public static float FixedTime => (float)S.FixedTime;

    /// <summary>The time of the latest fixed step in 100-ns ticks, exact: n steps of a fixed delta are n times that delta's ticks.</summary>
    public static long FixedTimeTicks => S.FixedTimeTicks;

    public static int FrameCount => S.FrameCount;

    /// <summary>Multiplies the passing of game time; 0 pauses it.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
    }

    public static bool InFixedTimeStep => S.InFixedStep;
}
