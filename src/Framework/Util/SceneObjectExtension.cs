using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Timer = Engine.Animation.Timer;
using Engine.Core;

namespace Framework.Util;

/// <summary>
/// One-line operations on scene objects. Each component form acts on the component's object and returns the
/// component, so calls chain on whichever the caller holds.
/// </summary>
public static class SceneObjectExtension
{
    private const DynamicallyAccessedMemberTypes ComponentConstructors = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>Activates the object; an object already active is left alone, so no activation callbacks run twice.</summary>
    public static SceneObject ActiveShow(this SceneObject obj)
    {
        if (!obj.ActiveSelf) obj.SetActive(true);
        return obj;
    }

    public static T ActiveShow<T>(this T component) where T : Component
    {
        component.SceneObject.ActiveShow();
        return component;
    }

    public static SceneObject ActiveHide(this SceneObject obj)
    {
        if (obj.ActiveSelf) obj.SetActive(false);
        return obj;
    }

    public static T ActiveHide<T>(this T component) where T : Component
    {
        component.SceneObject.ActiveHide();
        return component;
    }

    public static SceneObject ScaleShow(this SceneObject obj)
    {
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    public static T ScaleShow<T>(this T component) where T : Component
    {
        component.SceneObject.ScaleShow();
        return component;
    }

    public static SceneObject ScaleHide(this SceneObject obj)
    {
        obj.Transform.LocalScale = Vector3.Zero;
        return obj;
    }

    public static T ScaleHide<T>(this T component) where T : Component
    {
        component.SceneObject.ScaleHide();
        return component;
    }

    public static SceneObject Layer(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        return obj;
    }

    public static T Layer<T>(this T component, int layer) where T : Component
    {
        component.SceneObject.Layer = layer;
        return component;
    }

    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new()
        => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new()
        => component.SceneObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this SceneObject obj, [DynamicallyAccessedMembers(ComponentConstructors)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var existing in obj.Components)
            if (type.IsInstanceOfType(existing)) return existing;
        return obj.AddComponent(type);
    }

    public static Component GetOrAddComponent(this Component component, [DynamicallyAccessedMembers(ComponentConstructors)] Type type) => component.SceneObject.GetOrAddComponent(type);

    public static void DestroySceneObj(this Component component) => SceneObject.Destroy(component.SceneObject);

    /// <summary>Destroys the object only while the component and its object still exist, for callers that may run after teardown.</summary>
    public static void DestroySceneObjGracefully(this Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        SceneObject.Destroy(component.SceneObject);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void DestroySceneObjAfterDelay(this Component component, float delay)
    {
        var obj = component.SceneObject;
        Timer.Register(delay, () => SceneObject.Destroy(obj));
    }

    /// <summary>As <see cref="DestroySceneObjAfterDelay"/>, when the component and its object still exist now.</summary>
    public static void DestroySceneObjAfterDelayGracefully(this Component? component, float delay)
    {
        if (component == null || component.IsDestroyed) return;
        component.DestroySceneObjAfterDelay(delay);
    }
}
