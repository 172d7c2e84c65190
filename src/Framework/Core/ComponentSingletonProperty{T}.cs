using Engine.Core;

namespace Framework.Core;

/// <summary>Holds the one instance of any component class, without the class deriving from a singleton base. Main thread only: no lock.</summary>
public static class ComponentSingletonProperty<T> where T : Component, new()
{
    private static T? s_instance;

    public static T Ins
    {
        get
        {
            if (s_instance == null || s_instance.IsDestroyed)
                s_instance = ComponentSingletonCreator.CreateComponentSingleton<T>();
            return s_instance;
        }
    }

    /// <summary>Destroys the instance's scene object and forgets it; the next <see cref="Ins"/> finds or creates another.</summary>
    public static void Dispose()
    {
        if (s_instance != null && !s_instance.IsDestroyed) SceneObject.Destroy(s_instance.SceneObject);
        s_instance = null;
    }
}
