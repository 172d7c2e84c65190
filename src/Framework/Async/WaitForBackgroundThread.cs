namespace Framework.Async;

/// <summary>Awaiting it continues on a thread-pool worker.</summary>
public sealed class WaitForBackgroundThread
{
    public static readonly WaitForBackgroundThread Default = new();
}
