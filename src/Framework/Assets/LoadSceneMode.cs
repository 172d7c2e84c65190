using System.Diagnostics.CodeAnalysis;

namespace Framework.Assets;

/// <summary>Whether a loaded scene replaces the open scenes or is added beside them.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Single is the scene mode's name beside Additive: one scene open instead of several.")]
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
