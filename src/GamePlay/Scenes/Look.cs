/*
 * Holds the constants that the scene builders share for colours, type sizes and bar measures, with
 * no logic of its own. Sizes are in design units, which the scenes' layout callbacks scale. Blocks
 * is indexed by a piece's type number, 0 to 3, so its order must match the types used where pieces
 * are drawn.
 */
using Engine.Core;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>The game's visual language: colours, type sizes and spacing shared by every screen.</summary>
public static class Look
{
    public static readonly Color StageBackground = Color.FromBytes(30, 33, 43);
    public static readonly Color BoardFrame = Color.FromBytes(47, 51, 66);
    public static readonly Color BoardCell = Color.FromBytes(56, 61, 78);
    public static readonly Color Text = Color.FromBytes(244, 245, 248);
    public static readonly Color TextDim = Color.FromBytes(244, 245, 248, 170);
    public static readonly Color DarkText = Color.FromBytes(38, 40, 52);
    public static readonly Color ButtonFill = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color ButtonPrimary = Color.FromBytes(255, 255, 255);
    /// <summary>
    /// The fourth byte is alpha: black at 60/255, about 24%, so the background colour shows
    /// through.
    /// </summary>
    public static readonly Color PanelFill = Color.FromBytes(0, 0, 0, 60);
    public static readonly Color Dim = Color.FromBytes(0, 0, 0, 150);
    public static readonly Color Exit = Color.FromBytes(255, 214, 102);

    /// <summary>Block colours by shape: 1 × 1, 1 × 2, 2 × 1 and the 2 × 2 main block.</summary>
    public static readonly Color[] Blocks =
    [
        Color.FromBytes(255, 183, 77),
        Color.FromBytes(77, 182, 172),
        Color.FromBytes(100, 149, 237),
        Color.FromBytes(239, 83, 80),
    ];

    public const float TitleSize = 76;
    public const float LargeSize = 60;
    public const float BodySize = 46;
    public const float SmallSize = 36;
    public const float Radius = 36;
    public const float ButtonHeight = 120;

    /// <summary>
    /// Aliases of LayoutFrame's values, so the scenes and the layout code cannot drift apart.
    /// </summary>
    public const float DesignWidth = LayoutFrame.DesignWidth;
    public const float TopBarHeight = LayoutFrame.TopBarHeight;
    public const float TopBarGap = LayoutFrame.TopBarGap;

    /// <summary>From a top bar's edge to the centre of the button at that end.</summary>
    public const float BarInset = 130;

    /// <summary>
    /// Centred at BarInset, a button this wide spans 30 to 230 units from the bar's edge.
    /// </summary>
    public const float BarButtonWidth = 200;
    public const float CaptionHeight = 60;
}
