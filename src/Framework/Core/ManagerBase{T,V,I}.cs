using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Framework.Core;

using Log = Framework.Log.Log;

/// <summary>
/// A manager with a registry of the classes tagged with <typeparamref name="V"/>, keyed by the attribute property
/// the attribute names, and creation of instances by key.
/// </summary>
/// <typeparam name="T">The concrete manager.</typeparam>
/// <typeparam name="V">The attribute the manager looks for.</typeparam>
/// <typeparam name="I">The key type.</typeparam>
public abstract class ManagerBase<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] V, I> : IManager
    where T : ManagerBase<T, V, I>, new()
    where V : ManagerAttribute
    where I : notnull
{
    private static T? s_ins;

    private PropertyInfo? _indexProperty;

    /// <summary>The one manager of this kind, created on first access. Created without a lock: managers live on the main thread.</summary>
    public static T Ins => s_ins ?? Make();

    /// <summary>The registry; a later class with the same key replaces an earlier one.</summary>
    public Dictionary<I, ClassData> ClassDataMap { get; } = new();

    /// <summary>Drops the manager so that the next <see cref="Ins"/> creates a fresh one with an empty registry (tests, engine restarts).</summary>
    public static void ResetIns() => s_ins = null;

    private static T Make()
    {
        s_ins = new T();
        SingletonInstances.Made(typeof(ManagerBase<T, V, I>), ResetIns);
        return s_ins;
    }

    public virtual void Init()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void CheckType([DynamicallyAccessedMembers(ClassData.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Only attributes declared on the class itself count: a base class's tag must not register its subclasses.
        var attributes = type.GetCustomAttributes(typeof(V), false);
        if (attributes.Length == 0 || attributes[0] is not V attribute) return;
        if (_indexProperty == null)
        {
            _indexProperty = typeof(V).GetProperty(attribute.IndexName, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException(
                    $"Attribute {typeof(V).Name} names the key property '{attribute.IndexName}' but has no public instance property of that name.");
        }
        var value = _indexProperty.GetValue(attribute);
        if (value is not I key)
        {
            throw new InvalidOperationException(
                $"Class {type.FullName}: key property {typeof(V).Name}.{_indexProperty.Name} holds '{value ?? "null"}', which is not a {typeof(I).Name}.");
        }
        ClassDataMap[key] = new ClassData(attribute, type);
    }

    public ClassData? GetClassData(I tag) => ClassDataMap.GetValueOrDefault(tag);

    public ClassData? GetClassData<X>() => GetClassData(typeof(X));

    public ClassData? GetClassData(Type type)
    {
        foreach (var data in ClassDataMap.Values)
            if (data.Type == type) return data;
        return null;
    }

    public List<ClassData> GetAllClassDatas() => new(ClassDataMap.Values);

    /// <summary>Creates an instance of the class registered under <paramref name="tag"/>; empty when none is registered or it is not a <typeparamref name="TIns"/>.</summary>
    public TIns? CreateInstance<TIns>(I tag, params object?[]? args) where TIns : class
    {
        var data = GetClassData(tag);
        if (data == null)
        {
            Log.Error("没有找到:", tag, " -");
            return null;
        }
        return ReflectionHelper.CreateInstance(data.Type, args) as TIns;
    }
}
