using Engine.Core;

namespace Engine.UI;

/// <summary>Tells the layout of a parent how to treat this object; an ignored element keeps its own placement.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
}
