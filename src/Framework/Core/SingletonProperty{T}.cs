namespace Framework.Core;

/// <summary>Holds the one instance of any class, without the class deriving from a singleton base; concurrent first accesses create one instance.</summary>
public static class SingletonProperty<T> where T : class, new()
{
    private static readonly object Lock = new();
    private static T? s_instance;

    public static T Instance
    {
        get
        {
            lock (Lock)
            {
                if (s_instance != null) return s_instance;
                s_instance = new T();
                SingletonInstances.Made(typeof(SingletonProperty<T>), Dispose);
                return s_instance;
            }
        }
    }

    /// <summary>Forgets the instance (the object itself is left alone); the next <see cref="Instance"/> creates a new one.</summary>
    public static void Dispose()
    {
        lock (Lock) s_instance = null;
    }
}
