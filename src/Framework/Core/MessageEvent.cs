using System.Reflection;

namespace Framework.Core;

/// <summary>One subscription of the <see cref="Message"/> hub: a method called on an instance under a tag.</summary>
public readonly record struct MessageEvent
{
    public MessageEvent(MethodInfo methodInfo, object? instance, string tag)
    {
        MethodInfo = methodInfo ?? throw new ArgumentNullException(nameof(methodInfo));
        Tag = tag ?? throw new ArgumentNullException(nameof(tag));
        Instance = instance;
    }

    public MessageEvent(MessageEvent other)
    {
        MethodInfo = other.MethodInfo;
        Tag = other.Tag;
        Instance = other.Instance;
    }

    public MethodInfo MethodInfo { get; init; }

    public string Tag { get; init; }

    /// <summary>The subscriber; empty only in the hub's per-class scan results, which are not bound to one object.</summary>
    public object? Instance { get; init; }
}
