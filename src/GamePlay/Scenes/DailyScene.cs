/*
 * Builds the daily puzzle screen in two stages. Build first makes the parts as separate groups
 * (top bar, today, streaks, calendar, notice) and hands the labels, buttons and colours that
 * change to a DailyScreen component, which supplies the actions for back and play. The layout
 * callback then only places and scales those groups, so the positions inside a group are written
 * once and serve both the wide and the tall arrangement. The size constants feed both stages, so a
 * change to one moves the contents as well as the groups.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// The daily puzzle screen: the top bar with back, the chosen day's panel with ▶, the streaks and the calendar of
/// the last days. A tall window stacks them; a wide one puts the calendar beside the other two.
/// </summary>
public static class DailyScene
{
    public const float PanelWidth = 940;
    public const float TodayHeight = 440;
    public const float StreakHeight = 220;
    public const float Gap = 24;
    public const int CalendarColumns = 6;
    public const float CellWidth = 140;
    public const float CellHeight = 110;
    public const float CellGap = 12;
    public const float CalendarHeading = 80;
    public const float LegendHeight = 70;
    /// <summary>
    /// The division is between integers, so CalendarDays has to be a multiple of CalendarColumns or
    /// the last, partly filled row gets no height. With 30 days, for example, there would be 5 rows
    /// of 122 units, and 80 + 610 + 70 + 30 = 790 in all.
    /// </summary>
    public const float CalendarHeight = CalendarHeading + DailyScreen.CalendarDays / CalendarColumns * (CellHeight + CellGap) + LegendHeight + 30;
    public const float NoticeHeight = 50;
    /// <summary>
    /// The four gaps are those under the top bar, under today, under the streaks and below the
    /// notice. None is left between calendar and notice, so at exactly this height the two touch. A
    /// part added to the tall arrangement must be added here too.
    /// </summary>
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + TodayHeight + StreakHeight + CalendarHeight + NoticeHeight + 4 * Gap;
    public static readonly Vector2 PlaySize = new(200, 200);

    /// <summary>Calendar fills: a missed day (opaque, so the chosen day's frame shows only around it), a solved one, one solved in its minimum.</summary>
    public static readonly Color MissedFill = Color.FromBytes(92, 94, 106);
    public static readonly Color SolvedFill = Color.FromBytes(77, 182, 172);
    public static readonly Color MinimumFill = Color.FromBytes(255, 214, 102);

    /// <summary>Opens the daily puzzle screen.</summary>
    public static void Open() => SceneManager.LoadScene(GameScenes.Daily);

    /// <summary>
    /// Creates the scene's objects from nothing; it is registered as the scene's builder in
    /// GameScenes. The controller comes before the parts because they are stored in its fields and
    /// call its methods.
    /// </summary>
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var screenObj = new SceneObject("Daily Puzzle");
        screenObj.AddComponent<SceneLoader>();
        var screen = screenObj.AddComponent<DailyScreen>();
        // The colours are told apart by position alone: missed, solved, solved in the minimum. The
        // legend below lists them the other way round, so its order is no guide to this one.
        screen.dayFills = [MissedFill, SolvedFill, MinimumFill];
        screen.solvedText = Look.DarkText;

        var top = Ui.TopBar(canvas, screen.Back, Texts.Get("daily.title"));

        var today = Ui.Group("Today", canvas);
        Backing(today, new Vector2(PanelWidth, TodayHeight));
        // The 120 units are three margins of 40: left of the text, between text and play button,
        // and right of the button. That leaves 620 for the text, from 40 to 660, while the button
        // spans 700 to 900. Positions are centres, hence the half width in textX.
        var textWidth = PanelWidth - PlaySize.X - 120;
        var textX = 40 + textWidth / 2;
        screen.dateLine = Ui.Label("Daily Date", today, Anchor.TopLeft, new Vector2(textX, -70), new Vector2(textWidth, 80), "", Look.LargeSize, TextAnchor.MiddleLeft);
        screen.bandLine = Ui.Label("Daily Band", today, Anchor.TopLeft, new Vector2(textX, -170), new Vector2(textWidth, 80), "", Look.BodySize, TextAnchor.MiddleLeft, Look.TextDim);
        screen.resultLine = Ui.Label("Daily Result", today, Anchor.TopLeft, new Vector2(textX, -270), new Vector2(textWidth, 80), "", Look.BodySize, TextAnchor.MiddleLeft);
        screen.markLine = Ui.Label("Daily Mark", today, Anchor.TopLeft, new Vector2(textX, -370), new Vector2(textWidth, 70), "", Look.BodySize, TextAnchor.MiddleLeft, Look.Exit);
        Ui.RichButton("Daily Play", today, Anchor.MiddleRight, new Vector2(-(PlaySize.X / 2 + 40), 0), PlaySize, StageScrollView.PlayIcon, screen.Play, primary: true, fontSize: 96);

        var streaks = Ui.Group("Streaks", canvas);
        Backing(streaks, new Vector2(PanelWidth, StreakHeight));
        // Each figure is centred in its half of the panel, 235 units from the middle, and is 430
        // wide, which leaves 20 at the panel's edge and 40 between the two.
        var statSize = new Vector2(PanelWidth / 2 - 40, StreakHeight - 40);
        screen.currentStreak = Ui.Stat("Current Streak", streaks, Anchor.Center, new Vector2(-PanelWidth / 4, 0), statSize, Texts.Get("daily.streak")).Value;
        screen.bestStreak = Ui.Stat("Best Streak", streaks, Anchor.Center, new Vector2(PanelWidth / 4, 0), statSize, Texts.Get("daily.bestStreak")).Value;

        var calendar = Ui.Group("Calendar", canvas);
        Backing(calendar, new Vector2(PanelWidth, CalendarHeight));
        Ui.Label("Calendar Heading", calendar, Anchor.TopCenter, new Vector2(0, -CalendarHeading / 2 - 10), new Vector2(PanelWidth - 80, CalendarHeading), Texts.Format("daily.lastDays", DailyScreen.CalendarDays), Look.BodySize);
        var gridWidth = CalendarColumns * CellWidth + (CalendarColumns - 1) * CellGap;
        var cellSize = new Vector2(CellWidth, CellHeight);
        // Centre of day i's cell from the calendar's top left corner, filled row by row; y is
        // negative because it runs downward. The grid is 900 wide, leaving 20 at either side. Day
        // 0 lies at (90, -155), and day 7, in the second column of the second row, at (242, -277).
        Vector2 CellAt(int i) => new(
            (PanelWidth - gridWidth) / 2 + CellWidth / 2 + i % CalendarColumns * (CellWidth + CellGap),
            -(CalendarHeading + 20 + CellHeight / 2 + i / CalendarColumns * (CellHeight + CellGap)));
        // Made before the day buttons so that it lies behind them and shows only as a border. It
        // reaches 8 units past the cell, less than the 12 between cells, so it does not touch a
        // neighbour. It starts on the last cell.
        screen.chosenFrame = Ui.Panel("Chosen Day", calendar, Anchor.TopLeft, CellAt(DailyScreen.CalendarDays - 1), cellSize + new Vector2(16, 16), Look.ButtonPrimary, 24).RectTransform();
        screen.days = new Button[DailyScreen.CalendarDays];
        for (var i = 0; i < screen.days.Length; i++)
            screen.days[i] = Ui.Button("Day " + (i + 1), calendar, Anchor.TopLeft, CellAt(i), cellSize, "", fontSize: Look.SmallSize);
        var legend = Ui.Element("Legend", calendar, Anchor.BottomCenter, new Vector2(0, LegendHeight / 2 + 20), new Vector2(PanelWidth - 40, LegendHeight));
        var keys = new[] { ("daily.legendMinimum", MinimumFill), ("daily.legendSolved", SolvedFill), ("daily.legendMissed", MissedFill) };
        var keyWidth = (PanelWidth - 40) / keys.Length;
        for (var k = 0; k < keys.Length; k++)
        {
            // Centre of key k's share, measured from the legend's middle. With three keys a share
            // is 300 wide, so the first centre is -450 + 150 = -300; its swatch is centred at -415
            // and its text runs from -380 to -160.
            var x = -(PanelWidth - 40) / 2 + keyWidth * (k + 0.5f);
            Ui.Panel("Legend Swatch " + k, legend, Anchor.Center, new Vector2(x - keyWidth / 2 + 35, 0), new Vector2(40, 40), keys[k].Item2, 10);
            Ui.Label("Legend " + k, legend, Anchor.Center, new Vector2(x + 30, 0), new Vector2(keyWidth - 80, LegendHeight), Texts.Get(keys[k].Item1), Look.SmallSize, TextAnchor.MiddleLeft);
        }

        var noticeGroup = Ui.Group("Notice", canvas);
        screen.saveNotice = Ui.Label("Save Notice", noticeGroup, Anchor.Center, Vector2.Zero, new Vector2(PanelWidth, NoticeHeight), "", Look.SmallSize, color: Look.TextDim);

        // Places the groups for the given frame. Nothing is created here, so it can run again for
        // another window size.
        Ui.Layout(canvas, frame =>
        {
            if (frame.Wide)
            {
                var safe = frame.Safe;
                var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, 1);
                var leftHeight = TodayHeight + Gap + StreakHeight;
                var room = bar.Y - safe.Y - 2 * Gap - NoticeHeight;
                // One scale for everything: the smaller of what the height allows for the taller
                // side and what the width allows for two panels and their gap (1904 units), never
                // above 1 before the readable limit is applied. If 952 units of width are free
                // after the margins, the width allows 0.5.
                var k = frame.NoLargerThanReadable(MathF.Min(1, MathF.Min(room / MathF.Max(leftHeight, CalendarHeight), (safe.Width - 3 * LayoutFrame.Margin) / (2 * PanelWidth + Gap))));
                // The first bar was measured at full size only to find the room; now that the
                // scale is known, it is taken again at that scale.
                bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, k);
                Ui.Place(top.Root, bar, k);
                var middle = safe.Center.X;
                var topY = bar.Y - Gap * k;
                var leftX = middle - (Gap / 2 + PanelWidth) * k;
                var rightX = middle + Gap / 2 * k;
                // A rectangle's Y is its lower edge, so the height is taken off the top line. Here
                // sizes and gaps are multiplied by k by hand, unlike in the column below.
                Ui.Place(today, new Rect(leftX, topY - TodayHeight * k, PanelWidth * k, TodayHeight * k), k);
                Ui.Place(streaks, new Rect(leftX, topY - (TodayHeight + Gap + StreakHeight) * k, PanelWidth * k, StreakHeight * k), k);
                Ui.Place(calendar, new Rect(rightX, topY - CalendarHeight * k, PanelWidth * k, CalendarHeight * k), k);
                Ui.Place(noticeGroup, new Rect(middle - PanelWidth * k / 2, safe.Y + Gap * k, PanelWidth * k, NoticeHeight * k), k);
                return;
            }
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var topBar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, topBar, column.Scale);
            // The offset counts unscaled units from the column's top; the column applies its own
            // scale. Each step adds the height of the part just placed and one gap.
            var offset = Look.TopBarGap + Look.TopBarHeight + Gap;
            Ui.Place(today, column.FromTop(offset, TodayHeight, PanelWidth), column.Scale);
            offset += TodayHeight + Gap;
            Ui.Place(streaks, column.FromTop(offset, StreakHeight, PanelWidth), column.Scale);
            offset += StreakHeight + Gap;
            Ui.Place(calendar, column.FromTop(offset, CalendarHeight, PanelWidth), column.Scale);
            Ui.Place(noticeGroup, column.FromBottom(Gap, NoticeHeight, PanelWidth), column.Scale);
        });
        // The bar and the calendar, the outer parts, get opposite drops. The notice has no
        // animator.
        screen.animators = [Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(today.SceneObject), Ui.FadeOut(streaks.SceneObject), Ui.FadeOut(calendar.SceneObject, drop: -60)];
    }

    /// <summary>
    /// Puts the rounded panel picture on the group's own object, so the group's children are drawn
    /// over it. The size must match the one the layout gives the group, since the rounded sprite is
    /// made for it.
    /// </summary>
    private static void Backing(RectTransform group, Vector2 size)
    {
        var image = group.SceneObject.AddComponent<Image>();
        image.Sprite = Ui.Rounded(size);
        image.Color = Look.PanelFill;
    }
}
