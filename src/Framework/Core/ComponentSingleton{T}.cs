using Engine.Core;

namespace Framework.Core;

/// <summary>
/// Base of components that exist once: <see cref="Ins"/> adopts the one placed in the scene or creates one on a
/// persistent object, and finds or recreates it after its object was destroyed.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : Component, new()
{
    private static readonly object Locker = new();
    private static T? s_instance;

    public static T Ins
    {
        get
        {
            lock (Locker)
            {
                if (s_instance == null || s_instance.IsDestroyed)
                    s_instance = ComponentSingletonCreator.CreateComponentSingleton<T>();
                return s_instance;
            }
        }
    }
}
