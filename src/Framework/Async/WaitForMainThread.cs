using Engine.Core;

namespace Framework.Async;

/// <summary>Awaiting it continues on the main thread; yielded from a coroutine it does not wait at all.</summary>
public sealed class WaitForMainThread : CustomYieldInstruction
{
    public static readonly WaitForMainThread Default = new();

    public override bool KeepWaiting => false;
}
