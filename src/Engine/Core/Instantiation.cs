using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Deep copies of object hierarchies with references remapped to the copies.</summary>
internal static class Instantiation
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation,
        Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var loop = Hosting.EngineLoop.Current;
        loop.BeginDeferAwake();
        try
        {
            var copy = CopyHierarchy(original, parent, map);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            object? Remap(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
            foreach (var (from, to) in map.ToArray())
                if (from is Component src && to is Component dst)
                    CopyFields(src, dst, Remap);
            return copy;
        }
        finally
        {
            loop.EndDeferAwake();
        }
    }

    private static SceneObject CopyHierarchy(SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name, parent, original.Transform is UI.RectTransform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            if (c is Transform || c.DestroyedSelf) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachCopied(clone);
            map[c] = clone;
        }
        foreach (var child in original.Transform.Children.ToArray())
            CopyHierarchy(child.SceneObject, copy.Transform, map);
        foreach (var c in copy.Components)
            if (c is not Transform) copy.Loop!.OnComponentAdded(c);
        return copy;
    }

    private static void CopyFields(Component src, Component dst, Func<object?, object?> remap)
    {
        foreach (var f in FieldCache.GetOrAdd(src.GetType(), CollectFields))
            f.SetValue(dst, CopyValue(f.GetValue(src), remap));
    }

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap(value);
            case IInstanceCopy custom:
                return custom.CopyForInstance(remap);
            case Array array when IsReferenceToHierarchy(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(remap(array.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                 && IsReferenceToHierarchy(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(remap(item));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceToHierarchy(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly)
                    fields.Add(f);
        return fields.ToArray();
    }
}
