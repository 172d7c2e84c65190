/*
 * Builds the statistics screen once, from the store's data at that moment. Build creates the
 * canvas and the screen component first, because the back button needs that component's handler,
 * then fills a rounded panel with the rows that StatisticsScreen.Rows returns. Positions on the
 * window come later, from the callback given to Ui.Layout, and the fade-out animators are handed
 * to the screen last.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Scene 5, the statistics: a top bar with back, and one row per count under it, its caption left and its value right.</summary>
public static class StatisticsScene
{
    /// <summary>The panel of rows under the top bar.</summary>
    public const float BodyWidth = 940;
    public const float BodyPadding = 40;
    public const float RowHeight = 92;
    public const float RowWidth = 860;
    public const float GroupIndent = 60;
    /// <summary>
    /// Sizes the panel, while the loop in Build runs over the rows it is given, so this must equal
    /// their number: 11 * 92 + 2 * 40 makes a panel 1092 high.
    /// </summary>
    public const int RowCount = 11;
    public const float BodyHeight = RowCount * RowHeight + 2 * BodyPadding;
    public static readonly Vector2 BodySize = new(BodyWidth, BodyHeight);
    public const float Gap = 20;
    public const float BodyBottom = 40;
    /// <summary>
    /// Adds up the same gaps and heights that the layout callback steps through, so a change to one
    /// needs the other.
    /// </summary>
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + Gap + BodyHeight + BodyBottom;

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var screenObj = new SceneObject("Statistics");
        screenObj.AddComponent<SceneLoader>();
        var screen = screenObj.AddComponent<StatisticsScreen>();

        var top = Ui.TopBar(canvas, screen.Back, Texts.Get("stats.title"));

        var bodyGroup = Ui.Group("Body", canvas);
        var body = bodyGroup.SceneObject.AddComponent<Image>();
        body.Sprite = Ui.Rounded(BodySize);
        body.Color = Look.PanelFill;
        var rows = StatisticsScreen.Rows(Store.Db.GetStatistics(), Store.Db.GetFinishedStageIds(), Store.StageTable);
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, caption, value) = rows[i];
            // Offsets run down from the panel's top to each row's middle: row 0 at -86, row 1 at
            // -178.
            var row = Ui.Element(name, bodyGroup, Anchor.TopCenter, new Vector2(0, -(BodyPadding + RowHeight * i + RowHeight / 2)), new Vector2(RowWidth, RowHeight));
            // The groups' rows break the stages finished down, so they stand indented under it.
            var indent = name.StartsWith("Group", StringComparison.Ordinal) ? GroupIndent : 0;
            // The caption ends at the row's middle whatever its indent: with 60 it is 370 wide and
            // centred at 245, so it spans 60 to 430.
            Ui.Label("Caption", row, Anchor.MiddleLeft, new Vector2(indent + (RowWidth / 2 - indent) / 2, 0), new Vector2(RowWidth / 2 - indent, RowHeight - 10), caption,
                indent > 0 ? Look.SmallSize : Look.BodySize, TextAnchor.MiddleLeft, indent > 0 ? Look.TextDim : null);
            Ui.Label("Value", row, Anchor.MiddleRight, new Vector2(-RowWidth / 4, 0), new Vector2(RowWidth / 2, RowHeight - 10), value,
                indent > 0 ? Look.SmallSize : Look.BodySize, TextAnchor.MiddleRight, indent > 0 ? Look.TextDim : null);
        }

        Ui.Layout(canvas, frame =>
        {
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, bar, column.Scale);
            var bodyRect = column.FromTop(Look.TopBarGap + Look.TopBarHeight + Gap, BodyHeight, BodyWidth);
            Ui.Place(bodyGroup, bodyRect, column.Scale);
        });
        // The clips move each group inside its area, so the layout can still move the areas; the
        // bar rises 60 as it fades.
        screen.animators = [Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(bodyGroup.SceneObject)];
    }
}
