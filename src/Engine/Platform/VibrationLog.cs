namespace Engine.Platform;

/// <summary>What the game asked of the vibrator, for tests to read.</summary>
public sealed class VibrationLog
{
    public bool Initialised { get; internal set; }
    public int Count { get; internal set; }
    public long LastMilliseconds { get; internal set; }
}
