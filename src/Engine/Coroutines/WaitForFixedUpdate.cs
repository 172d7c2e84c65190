namespace Engine.Coroutines;

/// <summary>Waits for the fixed step after the current one.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
