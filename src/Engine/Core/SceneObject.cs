using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// An object of the scene hierarchy: a name, a tag, an active flag, a <see cref="Transform"/> and a list of
/// components. Objects made while an engine runs belong to its active scene and take part in the frame;
/// objects made with <see cref="CreateTemplate"/> (or while no engine runs) are templates that only
/// <see cref="Instantiate(SceneObject, Transform?)"/> brings to life.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object; with a parent it joins the parent's hierarchy (and is a template when the parent is one).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null, bool rectTransform = false)
        : this(name, parent, rectTransform, template: parent?.SceneObject.IsTemplate ?? !EngineLoop.HasCurrent)
    {
    }

    private SceneObject(string name, Transform? parent, bool rectTransform, bool template)
    {
        Name = name;
        IsTemplate = template;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!IsTemplate)
        {
            Loop = EngineLoop.Current;
            Loop.Register(this);
        }
        if (parent != null)
        {
            if (parent.SceneObject.IsTemplate != IsTemplate)
                throw new ArgumentException($"'{name}' and its parent '{parent.SceneObject.Name}' must both be templates or both be live objects.", nameof(parent));
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>Creates a template object: it never runs, and serves as the source of <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null, bool rectTransform = false)
    {
        if (parent != null && !parent.SceneObject.IsTemplate)
            throw new ArgumentException($"Template '{name}' cannot be a child of the live object '{parent.SceneObject.Name}'.", nameof(parent));
        return new SceneObject(name, parent, rectTransform, template: true);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>A free layer number, carried for the game's use.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The transform as a <see cref="RectTransform"/>; throws for objects made without one.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform; create it with rectTransform: true.");

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    internal bool KeepAcrossLoads { get; set; }

    internal EngineLoop? Loop { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; components below it get their enable and disable calls.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Loop != null && wasActive != ActiveInHierarchy && !IsDestroyed)
            Loop.OnHierarchyActivationChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("A scene object has exactly one transform, made with the object.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Loop?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without lifecycle calls; used while copying a template.</summary>
    internal void AttachCopied(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedSelf) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedSelf) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A new parent can switch the object on or off in the hierarchy without its own flag changing.</summary>
    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        var active = ActiveInHierarchy;
        if (Loop != null && !IsDestroyed && wasActiveInHierarchy != active)
            Loop.OnHierarchyActivationChanged(this, active);
    }

    /// <summary>Destroys the object and its children at the end of the current frame. Null or destroyed objects are ignored.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (obj.Loop == null) { obj.IsDestroyed = true; return; }
        obj.Loop.ScheduleDestroy(obj);
    }

    /// <summary>Removes one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component is Transform) throw new ArgumentException("A transform cannot be removed; destroy its object instead.", nameof(component));
        var obj = component.SceneObject;
        if (obj.Loop == null) { obj.RemoveComponent(component); component.DestroyedSelf = true; return; }
        obj.Loop.ScheduleDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.KeepAcrossLoads = true;
    }

    /// <summary>Makes a live deep copy of an object; references inside the copied hierarchy point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => Instantiation.Copy(original, parent, null, null);

    /// <summary>Makes a live copy placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiation.Copy(original, parent, position, rotation);

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Instantiation.Copy(original.SceneObject, parent, null, null, map);
        return (T)map[original];
    }

    /// <summary>Finds the first live, active object with this name.</summary>
    public static SceneObject? Find(string name) => EngineLoop.Current.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => EngineLoop.Current.FindObjectWithTag(tag);

    public override string ToString() => Name;
}
