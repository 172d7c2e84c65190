namespace Engine.Core;

/// <summary>
/// The clock values of one engine instance. The clocks add up in double precision so that a wait of n frame
/// deltas ends on the n-th frame however long the game has run.
/// </summary>
internal sealed class TimeState
{
    /// <summary>How close a clock may come to a due time and count as having reached it.</summary>
    public const double Tolerance = 1e-5;

    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double RealTime;
    public double FixedTime;

    /// <summary>The fixed time in whole 100-ns ticks, each step added as its own rounded tick count, so that it never drifts from the steps taken.</summary>
    public long FixedTimeTicks;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
}
