using System.Diagnostics.CodeAnalysis;
namespace Framework.Core;

/// <summary>Base of plain singletons, created on first access through <see cref="ReflectionHelper"/>; concurrent first accesses create one instance.</summary>
public abstract class Singleton<[DynamicallyAccessedMembers(ReflectionHelper.Constructors)] T> where T : class
{
    private static readonly object Locker = new();
    private static T? s_instance;

    public static T Ins
    {
        get
        {
            lock (Locker)
            {
                if (s_instance != null) return s_instance;
                s_instance = ReflectionHelper.CreateInstance<T>()
                    ?? throw new InvalidOperationException($"Singleton {typeof(T).FullName} could not be created: its parameterless constructor yielded nothing.");
                SingletonInstances.Made(typeof(Singleton<T>), ResetIns);
                return s_instance;
            }
        }
    }

    /// <summary>Forgets the instance so that the next <see cref="Ins"/> creates another (tests, engine restarts).</summary>
    public static void ResetIns()
    {
        lock (Locker) s_instance = null;
    }
}
