namespace Engine.UI;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>A log-space blend of the width and height ratios, set by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The screen's shorter side spans the reference's shorter side, in portrait and landscape alike.</summary>
    ShorterSide,
}
