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
