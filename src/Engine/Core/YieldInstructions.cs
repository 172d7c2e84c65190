namespace Engine.Core;

/// <summary>Base of the objects a coroutine yields to wait on something other than the next frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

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
            _until = -1;
            return false;
        }
    }

    public override void Reset() => _until = -1;
}

/// <summary>Waits for the fixed step after the current one.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Waits until the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>A wait whose condition the coroutine runner asks once per frame.</summary>
public abstract class CustomYieldInstruction : System.Collections.IEnumerator
{
    /// <summary>True while the coroutine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }

    object? System.Collections.IEnumerator.Current => null;

    bool System.Collections.IEnumerator.MoveNext() => KeepWaiting;

    public virtual void Reset() { }
}

/// <summary>Waits until a condition becomes true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

/// <summary>Waits while a condition stays true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
