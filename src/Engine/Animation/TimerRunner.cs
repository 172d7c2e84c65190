using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Animation;

/// <summary>The timers of one engine instance, fired during the frame's delayed-call phase.</summary>
public sealed class TimerRunner
{
    private readonly ConcurrentQueue<(float Seconds, bool NextFrame, TimerHandle? Handle, Action Callback)> _incoming = new();
    private readonly List<TimerHandle> _timers = new();
    private float _now;
    private int _frame;

    internal TimerHandle Add(float seconds, Action callback, bool nextFrame)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timer delay cannot be negative.");
        var handle = new TimerHandle(callback, Volatile.Read(ref _now) + seconds, Volatile.Read(ref _frame) + 1);
        _incoming.Enqueue((seconds, nextFrame, handle, callback));
        return handle;
    }

    public int PendingCount => _timers.Count + _incoming.Count;

    internal void Tick(float now, int frame)
    {
        Volatile.Write(ref _now, now);
        Volatile.Write(ref _frame, frame);
        while (_incoming.TryDequeue(out var item)) _timers.Add(item.Handle!);
        if (_timers.Count == 0) return;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.IsCancelled) { t.IsDone = true; continue; }
            if (frame < t.DueFrame || now < t.DueAt) continue;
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
