using Engine.Core;

namespace Framework.Util;

/// <summary>Operations over a component's whole subtree.</summary>
public static class ComponentExtension
{
    /// <summary>Tags the component's object and every object below it.</summary>
    public static T SetAllTag<T>(this T component, string targetTag) where T : Component
    {
        var obj = component.SceneObject;
        obj.Tag = targetTag;
        obj.GetAllChild(child => child.Tag = targetTag);
        return component;
    }

    /// <summary>Visits every descendant depth-first, each child after its own descendants; a null action visits nothing.</summary>
    public static SceneObject GetAllChild(this SceneObject obj, Action<SceneObject>? action)
    {
        if (action == null) return obj;
        foreach (var child in obj.Transform.Children)
        {
            child.SceneObject.GetAllChild(action);
            action(child.SceneObject);
        }
        return obj;
    }
}
