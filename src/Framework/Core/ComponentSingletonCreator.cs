using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Framework.Core;

/// <summary>Finds or creates the scene object of a component singleton. Main thread only: scene objects are created there.</summary>
public static class ComponentSingletonCreator
{
    /// <summary>The first active <typeparamref name="T"/> in the loaded scenes, else a new object named after the class that keeps across scene loads.</summary>
    public static T CreateComponentSingleton<T>() where T : Component, new()
    {
        var existing = EngineLoop.Current.FindObjectsOfType<T>();
        if (existing.Count > 0) return existing[0];
        var obj = new SceneObject(typeof(T).Name);
        if (Application.IsPlaying) SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<T>();
    }
}
