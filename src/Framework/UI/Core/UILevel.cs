namespace Framework.UI.Core;

/// <summary>The stacking layer of a view on the root canvas; a higher level is drawn above a lower one.</summary>
public enum UILevel
{
    None = 0,
    Bg = 1,
    Common = 2,
    Pop = 3,
    Toast = 4,
    Guide = 5,
    FullScreen = 6,
}
