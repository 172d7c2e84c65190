namespace Framework.Assets;

/// <summary>Whether a loaded scene replaces the open scenes or is added beside them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
