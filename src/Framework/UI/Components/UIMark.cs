using Engine.Core;

namespace Framework.UI.Components;

/// <summary>Marks an object so that code can find it by component; it does nothing itself.</summary>
public sealed class UIMark : Behaviour
{
}
