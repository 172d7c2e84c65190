namespace Engine.Coroutines;

/// <summary>A wait whose condition the coroutine runner asks once per frame.</summary>
public abstract class CustomYieldInstruction : System.Collections.IEnumerator
{
    /// <summary>True while the coroutine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }

    object? System.Collections.IEnumerator.Current => null;

    bool System.Collections.IEnumerator.MoveNext() => KeepWaiting;

    public virtual void Reset() { }
}
