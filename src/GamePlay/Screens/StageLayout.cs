using Engine.Core;

namespace GamePlay.Screens;

/// <summary>
/// The stage screen's layout rule. In the tall arrangement the top bar, the counters with the preview and the
/// button row keep their places at the top and bottom of the 1080-unit design and the board fills the room
/// between; in the wide one the board takes the full height on one side and the other pieces stand in a column
/// beside it, scaled down as the room asks. The rule takes whichever shows the board larger.
/// </summary>
public static class StageLayout
{
    private const float DesignWidth = LayoutFrame.DesignWidth;
    private const float TopBarHeight = LayoutFrame.TopBarHeight;
    private const float TopBarGap = LayoutFrame.TopBarGap;
    private const float Margin = LayoutFrame.Margin;

    public const float InfoHeight = 240;
    public const float InfoGap = 10;
    public const float ButtonRowHeight = 130;
    public const float ButtonRowGap = 20;
    public const float BoardGap = 20;

    /// <summary>The board's side margins in the tall arrangement: the board is 910 units wide on a 9 × 16 window.</summary>
    public const float BoardSideMargin = 85;

    /// <summary>The preview's slot at the left of the counters' band.</summary>
    public const float PreviewInset = 60;
    public const float PreviewWidth = 220;

    /// <summary>The design width and least height of the column beside the board in the wide arrangement.</summary>
    public const float ColumnWidth = 760;
    public const float ColumnMinHeight = TopBarHeight + InfoHeight + ButtonRowHeight + 2 * Margin;

    /// <summary>
    /// The smallest scale the column is drawn at; below it the board gives up width instead. A window of more than
    /// twice the readable pixels draws the column smaller still, at the same size on the screen.
    /// </summary>
    public const float MinColumnScale = 0.6f;

    /// <param name="frame">The canvas and the banner's room.</param>
    /// <param name="board">The size of the board with its exit in world units.</param>
    public static StagePlan For(LayoutFrame frame, Vector2 board)
    {
        var tall = Tall(frame, board);
        var wide = Wide(frame, board);
        return wide.BoardScale > tall.BoardScale ? wide : tall;
    }

    public static StagePlan Tall(LayoutFrame frame, Vector2 board)
    {
        var safe = frame.Safe;
        var s = MathF.Min(1, safe.Width / DesignWidth);
        var x0 = safe.X + (safe.Width - DesignWidth * s) / 2;
        var topBar = new Rect(safe.X, safe.YMax - (TopBarGap + TopBarHeight) * s, safe.Width, TopBarHeight * s);
        var info = new Rect(x0, topBar.Y - (InfoGap + InfoHeight) * s, DesignWidth * s, InfoHeight * s);
        var buttons = new Rect(x0, safe.Y + ButtonRowGap * s, DesignWidth * s, ButtonRowHeight * s);
        var bottom = buttons.YMax + BoardGap * s;
        var area = new Rect(x0 + BoardSideMargin * s, bottom, (DesignWidth - 2 * BoardSideMargin) * s, MathF.Max(0, info.Y - InfoGap * s - bottom));
        return new StagePlan(false, s, topBar, info, PreviewSlot(info, s), buttons, area, Fit(area, board));
    }

    public static StagePlan Wide(LayoutFrame frame, Vector2 board)
    {
        var safe = frame.Safe;
        var height = MathF.Max(0, safe.Height - 2 * Margin);
        var fullHeightWidth = height / board.Y * board.X;
        var s = Math.Clamp((safe.Width - fullHeightWidth - 3 * Margin) / ColumnWidth, MinColumnScale, 1);
        s = frame.NoLargerThanReadable(MathF.Min(s, height / ColumnMinHeight));
        var columnWidth = ColumnWidth * s;
        var boardWidth = MathF.Max(0, MathF.Min(fullHeightWidth, safe.Width - columnWidth - 3 * Margin));
        var x0 = safe.X + (safe.Width - boardWidth - Margin - columnWidth) / 2;
        var area = new Rect(x0, safe.Y + Margin, boardWidth, height);
        var column = new Rect(x0 + boardWidth + Margin, safe.Y + Margin, columnWidth, height);
        var topBar = new Rect(column.X, column.YMax - TopBarHeight * s, columnWidth, TopBarHeight * s);
        var buttons = new Rect(column.X, column.Y, columnWidth, ButtonRowHeight * s);
        var info = new Rect(column.X, (topBar.Y + buttons.YMax - InfoHeight * s) / 2, columnWidth, InfoHeight * s);
        return new StagePlan(true, s, topBar, info, PreviewSlot(info, s), buttons, area, Fit(area, board));
    }

    private static Rect PreviewSlot(Rect info, float s) => new(info.X + PreviewInset * s, info.Y, PreviewWidth * s, info.Height);

    private static float Fit(Rect area, Vector2 board) => area.Width <= 0 || area.Height <= 0 ? 0 : MathF.Min(area.Width / board.X, area.Height / board.Y);
}
