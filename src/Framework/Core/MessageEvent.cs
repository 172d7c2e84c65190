using System.Reflection;

namespace Framework.Core;

/// <summary>One subscription of the <see cref="Message"/> hub: a method called on an instance under a tag.</summary>
public readonly record struct MessageEvent
{
    public MessageEvent(MethodInfo methodInfo, object? instance, string tag)
        : this(methodInfo, instance, tag, MethodInvoker.Create(methodInfo ?? throw new ArgumentNullException(nameof(methodInfo))))
    {
    }

    public MessageEvent(MessageEvent other)
        : this(other.MethodInfo, other.Instance, other.Tag, other.Invoker)
    {
    }

    /// <summary>Subscriptions of one method share its invoker, which calls it faster than reflection's general path.</summary>
    internal MessageEvent(MethodInfo methodInfo, object? instance, string tag, MethodInvoker invoker)
    {
        MethodInfo = methodInfo;
        Tag = tag ?? throw new ArgumentNullException(nameof(tag));
        Instance = instance;
        Invoker = invoker;
    }

    public MethodInfo MethodInfo { get; }

    public string Tag { get; init; }

    /// <summary>The subscriber; empty only in the hub's per-class scan results, which are not bound to one object.</summary>
    public object? Instance { get; init; }

    internal MethodInvoker Invoker { get; }
}
