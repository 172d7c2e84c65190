using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Framework.Core;

using Log = Framework.Log.Log;

/// <summary>
/// Publish and subscribe by string tag. Registering an object subscribes each of its methods marked with
/// <see cref="SubscriberAttribute"/> under each of the attribute's tags; <see cref="Post"/> calls the
/// subscribers of a tag in subscription order. Delivery works on a snapshot, so subscribers may post,
/// register and unregister while a message is delivered; such changes take effect with the next post.
/// Failures are reported through <c>Log.Error</c> and never reach the poster. Main thread only: no lock.
/// </summary>
public sealed class Message
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

#pragma warning disable IDE1006 // names the design documents give these members
    private static Message? _instance = new();
#pragma warning restore IDE1006

    private readonly Dictionary<string, List<MessageEvent>> _subscribeTag2Methods = new(StringComparer.Ordinal);
    private readonly Dictionary<object, List<MessageEvent>> _subscribeInstance2Methods = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, List<MessageEvent>> _classType2Methods = new();
#pragma warning disable IDE1006 // names the design documents give these members
    private readonly List<List<MessageEvent>> executeEventLists = new() { new List<MessageEvent>() };
#pragma warning restore IDE1006

    /// <summary>The shared hub.</summary>
    public static Message defaultEvent => _instance ??= new Message();

    /// <summary>A fresh shared hub with no subscribers, so that each test starts from none.</summary>
    internal static void ResetForTests() => _instance = new Message();

    /// <summary>How many dispatch snapshots the hub keeps: the deepest nesting of posts seen so far.</summary>
    internal int SnapshotPoolSize => executeEventLists.Count;

    /// <summary>Whether any subscription is kept under <paramref name="tag"/>.</summary>
    internal bool HasSubscribers(string tag) => _subscribeTag2Methods.ContainsKey(tag);

    /// <summary>Subscribes every method of <paramref name="val"/>'s class that carries a <see cref="SubscriberAttribute"/>.</summary>
    [RequiresUnreferencedCode("The subscriber's class is scanned for its subscriber methods, which trimming may remove.")]
    public void Register<T>(T val) where T : notnull
    {
        if (_subscribeInstance2Methods.ContainsKey(val))
        {
            Log.Error(val.GetType().FullName + "已注册");
            return;
        }
        foreach (var record in ScanClass(val.GetType()))
            Register(new MessageEvent(record) { Instance = val });
    }

    /// <summary>Subscribes one method of <paramref name="val"/> under each tag of its attribute.</summary>
    public void Register<T>(T val, MethodInfo method) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(method);
        var attribute = method.GetCustomAttribute<SubscriberAttribute>(inherit: false);
        if (attribute == null)
        {
            Log.Error("必须要有", nameof(SubscriberAttribute), "的标签");
            return;
        }
        var invoker = MethodInvoker.Create(method);
        foreach (var tag in attribute.Tags) Register(new MessageEvent(method, val, tag, invoker));
    }

    /// <summary>Adds one subscription, without checking for duplicates.</summary>
    public void Register(MessageEvent messageEvent)
    {
        if (messageEvent.MethodInfo == null) throw new ArgumentException("The subscription has no method.", nameof(messageEvent));
        var instance = messageEvent.Instance
            ?? throw new ArgumentException($"The subscription of {messageEvent.MethodInfo.Name} under \"{messageEvent.Tag}\" has no instance.", nameof(messageEvent));
        Append(_subscribeInstance2Methods, instance, messageEvent);
        Append(_subscribeTag2Methods, messageEvent.Tag, messageEvent);
    }

    /// <summary>Removes every subscription of <paramref name="val"/> that registering its class made.</summary>
    public void Unregister<T>(T val) where T : notnull
    {
        if (!_classType2Methods.TryGetValue(val.GetType(), out var records)) return;
        foreach (var record in records) UnregisterOneMethod(record.Tag, val);
    }

    /// <summary>Removes the subscription of <paramref name="method"/> under the first tag it was registered with.</summary>
    public void Unregister<T>(T val, MethodInfo method) where T : notnull
    {
        if (!_subscribeInstance2Methods.TryGetValue(val, out var records)) return;
        foreach (var record in records)
        {
            if (record.MethodInfo != method) continue;
            UnregisterOneMethod(record.Tag, val);
            return;
        }
    }

    /// <summary>Removes one subscription of <paramref name="instance"/> under <paramref name="tag"/>.</summary>
    public void UnregisterOneMethod(string tag, object instance)
    {
        if (_subscribeTag2Methods.TryGetValue(tag, out var byTag))
        {
            var i = byTag.FindIndex(e => ReferenceEquals(e.Instance, instance));
            if (i >= 0) byTag.RemoveAt(i);
            if (byTag.Count == 0) _subscribeTag2Methods.Remove(tag);
        }
        if (_subscribeInstance2Methods.TryGetValue(instance, out var byInstance))
        {
            var i = byInstance.FindIndex(e => e.Tag == tag);
            if (i >= 0) byInstance.RemoveAt(i);
            if (byInstance.Count == 0) _subscribeInstance2Methods.Remove(instance);
        }
    }

    /// <summary>Calls every subscriber of <paramref name="tag"/>, in subscription order, with <paramref name="parameters"/>.</summary>
    public void Post(string tag, params object?[]? parameters)
    {
        if (!_subscribeTag2Methods.TryGetValue(tag, out var subscribers) || subscribers.Count == 0) return;
        var snapshot = TakeSnapshot();
        snapshot.AddRange(subscribers);
        try
        {
            foreach (var record in snapshot) Deliver(record, parameters);
        }
        finally
        {
            snapshot.Clear();
        }
    }

    /// <summary>Forgets every subscription and the per-class scan results.</summary>
    public void Clear()
    {
        _subscribeInstance2Methods.Clear();
        _classType2Methods.Clear();
        _subscribeTag2Methods.Clear();
    }

    private static void Deliver(MessageEvent record, object?[]? parameters)
    {
        try
        {
            record.Invoker.Invoke(record.Instance, parameters.AsSpan());
        }
        catch (Exception ex)
        {
            var error = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            Log.Error("执行方法出错", record.MethodInfo.DeclaringType?.Name, record.MethodInfo.Name, error);
        }
    }

    /// <summary>A free list of the pool; an inner post finds the outer one's list in use and takes the next.</summary>
    private List<MessageEvent> TakeSnapshot()
    {
        foreach (var list in executeEventLists)
            if (list.Count == 0) return list;
        var added = new List<MessageEvent>();
        executeEventLists.Add(added);
        return added;
    }

    [RequiresUnreferencedCode("The subscriber's class is scanned for its subscriber methods, which trimming may remove.")]
    private List<MessageEvent> ScanClass(Type type)
    {
        if (_classType2Methods.TryGetValue(type, out var records)) return records;
        records = new List<MessageEvent>();
        // An override and the virtual method it overrides are one subscriber, found once on the most derived class.
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(InstanceMethods))
            {
                if (!seen.Add(method.GetBaseDefinition())) continue;
                var attribute = method.GetCustomAttribute<SubscriberAttribute>(inherit: false);
                if (attribute == null) continue;
                var invoker = MethodInvoker.Create(method);
                foreach (var tag in attribute.Tags) records.Add(new MessageEvent(method, null, tag, invoker));
            }
        }
        _classType2Methods[type] = records;
        return records;
    }

    private static void Append<TKey>(Dictionary<TKey, List<MessageEvent>> map, TKey key, MessageEvent record) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<MessageEvent>();
        list.Add(record);
    }
}
