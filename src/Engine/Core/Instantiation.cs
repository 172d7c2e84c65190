/*
 * Copies a live or template object with its children and components into a new live hierarchy.
 * Copy runs two passes between BeginDeferAwake and EndDeferAwake: CopyHierarchy first creates all
 * objects and components and records each original with its copy in a map, then CopyFields fills
 * in the component fields. The second pass needs the finished map, because a field may refer to a
 * component created later in the walk. References that are not in the map keep pointing at the
 * original target.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Deep copies of object hierarchies with references remapped to the copies.</summary>
internal static class Instantiation
{
    /// <summary>
    /// Keyed by a component's concrete type; each array also holds the fields that CollectFields
    /// found on its base classes.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation,
        Dictionary<object, object>? map = null)
    {
        // The new object takes IsTemplate from its parent, so under a template it would have no
        // Loop, which CopyHierarchy relies on.
        if (parent != null && parent.SceneObject.IsTemplate)
            throw new ArgumentException($"A copy of '{original.Name}' cannot be placed under the template '{parent.SceneObject.Name}'; instantiate the template first.", nameof(parent));
        // Keys compare by reference, so an overridden Equals cannot merge two originals. A caller
        // that passes its own map can look up the copy of a given component afterwards.
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var loop = Hosting.EngineLoop.Current;
        loop.BeginDeferAwake();
        try
        {
            var copy = CopyHierarchy(original, parent, map);
            // World values are set after the local ones were copied; without them the copy keeps
            // the original's local placement under its new parent.
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            object? Remap(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
            foreach (var (from, to) in map.ToArray())
            {
                if (from is not Component src || to is not Component dst) continue;
                // Set by hand because CollectFields stops before the fields of Behaviour.
                if (src is Behaviour b) ((Behaviour)dst).Enabled = b.Enabled;
                CopyFields(src, dst, Remap);
            }
            return copy;
        }
        finally
        {
            loop.EndDeferAwake();
        }
    }

    private static SceneObject CopyHierarchy(SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        // Taken before the copy exists, which may itself become a child of the original.
        var children = original.Transform.Children.ToArray();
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
            // The constructor already made and mapped the transform. A destroyed component gets no
            // map entry, so fields that refer to it keep the original reference.
            if (c is Transform || c.DestroyedSelf) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachCopied(clone);
            map[c] = clone;
            // At this point the clone's fields still hold their constructor values, which is why
            // Copy opens the deferral before building the hierarchy.
            copy.Loop!.OnComponentAdded(clone);
        }
        foreach (var child in children)
            CopyHierarchy(child.SceneObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(Component src, Component dst, Func<object?, object?> remap)
    {
        var type = src.GetType();
        if (!FieldCache.TryGetValue(type, out var fields)) fields = FieldCache.GetOrAdd(type, CollectFields(type));
        foreach (var f in fields)
            f.SetValue(dst, CopyValue(f.GetValue(src), remap));
    }

    /// <summary>
    /// The copy's value of a field: references into the hierarchy remapped, arrays and lists copied (so a
    /// copy that changes its collection leaves the template alone), anything else shared.
    /// </summary>
    // The one reflective creation of a copy: a List<T> field's new list, made through the list's (int) constructor,
    // which the dependency below keeps. A natively compiled program has that constructor's code for lists of
    // reference types, which is what components copy (read-only fields are not copied at all).
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> reaches CreateInstance here; its constructors are kept by the dynamic dependency.")]
    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        // Order matters: a component that also implements IInstanceCopy is remapped, not copied a
        // second time.
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap(value);
            case IInstanceCopy custom:
                return custom.CopyForInstance(remap);
            case Array array:
                return CopyArray(array, remap);
            case IList list when IsList(value.GetType()):
            {
                // The count is passed as the initial capacity; the new list starts empty.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(RemapElement(item, remap));
                return copy;
            }
            default:
                return value;
        }
    }

    private static Array CopyArray(Array array, Func<object?, object?> remap)
    {
        var copy = (Array)array.Clone();
        if (array.GetType().GetElementType()!.IsValueType || array.Length == 0) return copy;
        if (array.Rank == 1)
        {
            for (var i = 0; i < array.Length; i++) copy.SetValue(RemapElement(array.GetValue(i), remap), i);
            return copy;
        }
        var index = new int[array.Rank];
        // Splits a flat counter into one index per dimension, last dimension fastest. For a
        // zero-based 2x3 array, flat 5 gives 5 % 3 = 2, then 5 / 3 = 1, so the index is [1, 2].
        for (var flat = 0; flat < array.Length; flat++)
        {
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                index[d] = array.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(RemapElement(array.GetValue(index), remap), index);
        }
        return copy;
    }

    /// <summary>
    /// Goes one level deep: an array or list that is itself an element stays shared with the
    /// original.
    /// </summary>
    private static object? RemapElement(object? item, Func<object?, object?> remap) => item switch
    {
        SceneObject or Component => remap(item),
        IInstanceCopy custom => custom.CopyForInstance(remap),
        _ => item,
    };

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up level by level with DeclaredOnly, since GetFields on a derived type leaves out
        // the private fields of its bases. For a RectTransform it collects only what is declared
        // below Transform.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly)
                    fields.Add(f);
        return fields.ToArray();
    }
}
