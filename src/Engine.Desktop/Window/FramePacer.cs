using System.Diagnostics;

namespace Engine.Desktop.Window;

/// <summary>
/// Holds the loop to a frame rate whether or not a frame was drawn: each frame ends on a fixed grid of deadlines,
/// so a skipped frame takes as long as a drawn one and the game's clock and timers run on time. A loop that fell
/// more than a frame behind starts a new grid rather than racing to catch up. The time until the deadline is spent
/// asleep in the given wait (the window's event queue), not spinning on the clock.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _period;
    private double _deadline;

    public FramePacer(int framesPerSecond) => _period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;

    /// <summary>The length of a frame's slot in seconds; zero when the loop is not held to a rate.</summary>
    public double Period => _period;

    /// <summary>Starts the grid of deadlines afresh from now, after a wait that was not the pacer's own.</summary>
    public void Resync() => _deadline = Now;

    /// <summary>Seconds on the pacer's clock.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Waits until the end of the current frame's slot by calling <paramref name="sleep"/> with the whole
    /// milliseconds left, as often as it returns early, until less than a millisecond is left.
    /// </summary>
    public void Wait(Action<int> sleep)
    {
        if (_period <= 0) return;
        _deadline += _period;
        var now = Now;
        if (now - _deadline > _period)
        {
            _deadline = now;
            return;
        }
        for (var left = _deadline - now; left >= 0.001; left = _deadline - Now) sleep((int)(left * 1000));
    }
}
