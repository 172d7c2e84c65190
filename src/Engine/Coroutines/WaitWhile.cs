namespace Engine.Coroutines;

/// <summary>Waits while a condition stays true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
