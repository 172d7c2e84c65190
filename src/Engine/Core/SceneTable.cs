/*
 * Maps build indices to scene definitions and holds at most one requested load until TakePending
 * hands it over and clears it.
 */
namespace Engine.Core;

/// <summary>The scene table and load state of one engine instance.</summary>
internal sealed class SceneTable
{
    private readonly Dictionary<int, SceneDefinition> _scenes = new();

    public Scene Active { get; set; } = new(-1, "");
    public int? PendingLoad { get; private set; }
    public event Action<Scene>? Loaded;
    /// <summary>
    /// Highest index plus one, so gaps count: indices 0 and 5 give 6.
    /// </summary>
    public int Count => _scenes.Count == 0 ? 0 : _scenes.Keys.Max() + 1;

    public void Register(SceneDefinition def) => _scenes[def.BuildIndex] = def;

    public SceneDefinition Get(int index) => _scenes.TryGetValue(index, out var d)
        ? d
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered under build index {index}.");

    public void RequestLoad(int index)
    {
        // Called only to throw on an unknown index before PendingLoad changes.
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
