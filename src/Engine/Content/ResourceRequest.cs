using Engine.Core;

namespace Engine.Content;

/// <summary>An asynchronous load by path; yield it in a coroutine or poll <see cref="IsDone"/> and <see cref="Progress"/>.</summary>
public class ResourceRequest : CustomYieldInstruction
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }

    /// <summary>0 when queued, 0.5 while the file is read, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The loaded asset, or null when the path holds nothing of the asked kind.</summary>
    public object? Asset { get; internal set; }

    /// <summary>Raised on the main thread when the load completes.</summary>
    public event Action<ResourceRequest>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(object? asset)
    {
        Asset = asset;
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
