using System.Collections;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Resumes coroutines and fires delayed calls once per frame, on the main thread. A routine is a stack of
/// enumerators: yielding an enumerator runs it as a nested routine to its end. A routine that yielded in a
/// frame resumes in a later frame at the earliest, whichever phase of the frame it yielded in.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly TimeState _time;

    public CoroutineScheduler(TimeState time) => _time = time;

    private sealed class Entry
    {
        public required Coroutine Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public object? Wait;
        public double ResumeAt;
        public int StepFrame;
        public double StepFixedTime;
        public bool Stopped;
    }

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required MethodInfo Method;
        public double DueAt;
        public bool Cancelled;
    }

    public int RunningCount => _entries.Count(e => !e.Stopped) + _added.Count(e => !e.Stopped);

    public Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var entry = new Entry { Handle = new Coroutine(owner) };
        entry.Stack.Push(routine);
        Advance(entry);
        if (!entry.Handle.IsDone) _added.Add(entry);
        return entry.Handle;
    }

    /// <summary>A handle for a routine that was refused and never runs.</summary>
    public static Coroutine Refused(Behaviour owner) => new(owner) { IsDone = true };

    public void Stop(Coroutine handle)
    {
        foreach (var e in _entries) if (e.Handle == handle) Finish(e);
        foreach (var e in _added) if (e.Handle == handle) Finish(e);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var e in _entries) if (e.Handle.Owner == owner) Finish(e);
        foreach (var e in _added) if (e.Handle.Owner == owner) Finish(e);
    }

    public void Invoke(Behaviour owner, MethodInfo method, float delay)
        => _calls.Add(new DelayedCall { Owner = owner, Method = method, DueAt = _time.Time + MathF.Max(0, delay) });

    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (methodName == null || c.Method.Name == methodName)) c.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Method.Name == methodName) return true;
        return false;
    }

    /// <summary>Stops everything owned by a destroyed behaviour.</summary>
    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Runs the frame's share: due delayed calls, then every coroutine whose wait is over.</summary>
    public void Tick()
    {
        RunDelayedCalls();
        MergeAdded();
        var frame = _time.FrameCount;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Stopped || e.StepFrame == frame || IsWaiting(e)) continue;
            Advance(e);
        }
        _entries.RemoveAll(static e => e.Stopped);
    }

    /// <summary>Resumes the routines that wait for a fixed step after the one they yielded in.</summary>
    public void TickFixed()
    {
        MergeAdded();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Stopped && e.Wait is WaitForFixedUpdate && e.StepFixedTime < _time.FixedTime) Advance(e);
        }
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void TickEndOfFrame()
    {
        MergeAdded();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Stopped && e.Wait is WaitForEndOfFrame) Advance(e);
        }
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        _entries.AddRange(_added);
        _added.Clear();
    }

    /// <summary>Fires the calls that are due; calls made by them wait for a later frame.</summary>
    private void RunDelayedCalls()
    {
        var n = _calls.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || _time.Time + TimeState.Tolerance < c.DueAt) continue;
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try
            {
                c.Method.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Debug.LogException(ex.InnerException ?? ex, c.Owner);
            }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// The game time at which a routine or delayed call next needs a frame: now for one that steps every frame or
    /// polls a condition, the end of its wait for one that waits a time, infinity when nothing waits.
    /// </summary>
    internal double NextDue()
    {
        if (_added.Count > 0) return _time.Time;
        var due = double.PositiveInfinity;
        foreach (var e in _entries)
        {
            if (e.Stopped) continue;
            switch (e.Wait)
            {
                case WaitForSeconds:
                    due = Math.Min(due, e.ResumeAt);
                    break;
                case Coroutine:
                    break;
                default:
                    return _time.Time;
            }
        }
        foreach (var c in _calls)
            if (!c.Cancelled) due = Math.Min(due, c.DueAt);
        return due;
    }

    private bool IsWaiting(Entry e) => e.Wait switch
    {
        null => false,
        WaitForSeconds => _time.Time + TimeState.Tolerance < e.ResumeAt,
        Coroutine other => !other.IsDone,
        _ => true,
    };

    private static void Finish(Entry e)
    {
        e.Stopped = true;
        e.Handle.IsDone = true;
        e.Stack.Clear();
        e.Wait = null;
    }

    /// <summary>Steps the routine until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(Entry e)
    {
        e.Wait = null;
        e.StepFrame = _time.FrameCount;
        e.StepFixedTime = _time.FixedTime;
        while (e.Stack.Count > 0)
        {
            var top = e.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, e.Handle.Owner);
                Finish(e);
                return;
            }
            if (e.Stopped) return;
            if (!moved)
            {
                e.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case WaitForSeconds w:
                    e.Wait = w;
                    e.ResumeAt = _time.Time + w.Seconds;
                    return;
                case IEnumerator nested:
                    e.Stack.Push(nested);
                    continue;
                case Coroutine c:
                    if (c.IsDone) continue;
                    e.Wait = c;
                    return;
                case WaitForFixedUpdate or WaitForEndOfFrame:
                    e.Wait = yielded;
                    return;
                default:
                    return;
            }
        }
        Finish(e);
    }
}
