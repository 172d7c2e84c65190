using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The timers of one engine instance, fired during the frame's delayed-call phase. A timer counts from the
/// frame it was registered in, so "next frame" is never the frame of the registration.
/// </summary>
public sealed class TimerRunner
{
    private readonly ConcurrentQueue<TimerHandle> _incoming = new();
    private readonly List<TimerHandle> _timers = new();
    private double _now;
    private int _frame;

    internal TimerHandle Add(float seconds, Action callback, bool nextFrame)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timer delay cannot be negative.");
        var now = Volatile.Read(ref _now);
        var frame = Volatile.Read(ref _frame);
        var handle = new TimerHandle(callback, nextFrame ? now : now + seconds, frame + 1);
        _incoming.Enqueue(handle);
        return handle;
    }

    public int PendingCount => _timers.Count + _incoming.Count;

    /// <summary>
    /// The game time at which the earliest pending timer fires; now for one registered this frame (it fires in the
    /// next at the earliest), infinity when none is pending.
    /// </summary>
    internal double NextDue()
    {
        if (!_incoming.IsEmpty) return Volatile.Read(ref _now);
        var due = double.PositiveInfinity;
        foreach (var t in _timers)
            if (!t.IsCancelled && t.DueAt < due) due = t.DueAt;
        return due;
    }

    /// <summary>Sets the clock that registrations during this frame count from.</summary>
    internal void BeginFrame(double now, int frame)
    {
        Volatile.Write(ref _now, now);
        Volatile.Write(ref _frame, frame);
    }

    internal void Tick(double now, int frame)
    {
        while (_incoming.TryDequeue(out var handle)) _timers.Add(handle);
        if (_timers.Count == 0) return;
        var n = _timers.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _timers[i];
            if (t.IsCancelled) { t.IsDone = true; continue; }
            if (frame < t.DueFrame || now + TimeState.Tolerance < t.DueAt) continue;
            t.IsDone = true;
            try
            {
                t.Callback();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        _timers.RemoveAll(static t => t.IsDone);
    }
}
