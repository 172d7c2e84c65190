using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// Scenes by build index. <see cref="LoadScene"/> takes effect at the end of the current frame: every object
/// of the active scene is destroyed, except those kept with <see cref="SceneObject.DontDestroyOnLoad"/>, and
/// the new scene's builder creates its objects.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers the builder of a scene; a later registration of the same index replaces it.</summary>
    public static void Register(int buildIndex, string name, Action build)
        => EngineLoop.Current.Scenes.Register(new SceneDefinition(buildIndex, name, build));

    public static int SceneCountInBuildSettings => EngineLoop.Current.Scenes.Count;

    public static Scene GetActiveScene() => EngineLoop.Current.Scenes.Active;

    /// <summary>Replaces the active scene by the scene of this build index at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => EngineLoop.Current.Scenes.RequestLoad(buildIndex);

    /// <summary>Raised after a scene's builder has run and its objects have woken.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineLoop.Current.Scenes.Loaded += value;
        remove => EngineLoop.Current.Scenes.Loaded -= value;
    }
}

/// <summary>The scene table and load state of one engine instance.</summary>
internal sealed class SceneTable
{
    private readonly Dictionary<int, SceneDefinition> _scenes = new();

    public Scene Active { get; set; } = new(-1, "");
    public int? PendingLoad { get; private set; }
    public event Action<Scene>? Loaded;
    public int Count => _scenes.Count == 0 ? 0 : _scenes.Keys.Max() + 1;

    public void Register(SceneDefinition def) => _scenes[def.BuildIndex] = def;

    public SceneDefinition Get(int index) => _scenes.TryGetValue(index, out var d)
        ? d
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered under build index {index}.");

    public void RequestLoad(int index)
    {
        Get(index);
        PendingLoad = index;
    }

    public int? TakePending()
    {
        var p = PendingLoad;
        PendingLoad = null;
        return p;
    }

    public void RaiseLoaded() => Loaded?.Invoke(Active);
}
