namespace Engine.Coroutines;

/// <summary>Base of the objects a coroutine yields to wait on something other than the next frame.</summary>
public abstract class YieldInstruction
{
}
