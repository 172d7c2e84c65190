using Engine.Core;
using Engine.Hosting;

namespace Framework.Execution;

/// <summary>
/// The behaviour that owns the executors' coroutines: one per engine, on an object kept across scene loads so that
/// bound routines outlive the scene that started them.
/// </summary>
internal sealed class CoroutineOwner : Behaviour
{
    private const string ObjectName = "[Executors]";

    // Main thread only. Tied to the engine it was made in, so a new engine (each test's host) gets a fresh owner.
    private static CoroutineOwner? s_current;
    private static EngineLoop? s_currentLoop;

    public static CoroutineOwner For(EngineLoop loop)
    {
        if (s_current != null && s_currentLoop == loop && !s_current.IsDestroyed) return s_current;
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        s_current = obj.AddComponent<CoroutineOwner>();
        s_currentLoop = loop;
        return s_current;
    }
}
