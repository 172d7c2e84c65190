using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Holds the loop to a frame rate whether or not a frame was drawn: each frame ends on a fixed grid of deadlines,
/// so a skipped frame takes as long as a drawn one and the game's clock and timers run on time. A loop that fell
/// more than a frame behind starts a new grid rather than racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _period;
    private double _deadline;

    public FramePacer(int framesPerSecond) => _period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;

    /// <summary>Waits until the end of the current frame's slot.</summary>
    public void Wait()
    {
        if (_period <= 0) return;
        _deadline += _period;
        var now = _clock.Elapsed.TotalSeconds;
        if (_deadline > now) Raylib.WaitTime(_deadline - now);
        else if (now - _deadline > _period) _deadline = now;
    }
}
