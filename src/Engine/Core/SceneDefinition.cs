namespace Engine.Core;

/// <summary>A scene registered under a build index, with the builder that creates its objects.</summary>
public sealed class SceneDefinition(int buildIndex, string name, Action build)
{
    public int BuildIndex { get; } = buildIndex;
    public string Name { get; } = name;
    internal Action Build { get; } = build;
}
