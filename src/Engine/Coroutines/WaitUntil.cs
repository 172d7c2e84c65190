namespace Engine.Coroutines;

/// <summary>Waits until a condition becomes true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}
