/*
 * Compares the engine's real-time clock with a deadline that is set on the first poll, not at
 * construction.
 */
using Engine.Core;

namespace Engine.Coroutines;

/// <summary>Waits a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : CustomYieldInstruction
{
    private double _until = -1;

    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            var now = Hosting.EngineLoop.Current.TimeState.RealTime;
            if (_until < 0) _until = now + Seconds;
            if (now + TimeState.Tolerance < _until) return true;
            // Clearing the deadline lets the same instance be yielded again for a full wait.
            _until = -1;
            return false;
        }
    }

    public override void Reset() => _until = -1;
}
