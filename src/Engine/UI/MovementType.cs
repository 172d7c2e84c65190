namespace Engine.UI;

/// <summary>How a scroll view treats content moved past its ends.</summary>
public enum MovementType
{
    /// <summary>Content may be pulled past an end with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>Content stops at the ends.</summary>
    Clamped,

    /// <summary>Content moves freely.</summary>
    Unrestricted,
}
