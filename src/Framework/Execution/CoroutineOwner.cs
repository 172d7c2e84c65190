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
    private static CoroutineOwner? _current;
    private static EngineLoop? _currentLoop;

    public static CoroutineOwner For(EngineLoop loop)
    {
        if (_current != null && _currentLoop == loop && !_current.IsDestroyed) return _current;
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        _current = obj.AddComponent<CoroutineOwner>();
        _currentLoop = loop;
        return _current;
    }
}
