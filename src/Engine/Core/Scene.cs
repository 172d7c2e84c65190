namespace Engine.Core;

/// <summary>The loaded scene as callers see it.</summary>
public readonly record struct Scene(int BuildIndex, string Name)
{
    public bool IsValid => BuildIndex >= 0;
}
