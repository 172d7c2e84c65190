using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 1, the stage selection: a group button (the table's three groups, then the custom stages), the group's
/// stages in a two-column scroll list, the row of tools under it, the details of the selected stage, the play (or
/// random play) button and back; the naming panel and the 随机一局 dialog over it. The viewport's pivot is its top
/// edge, so the content's local y is 0 when the list shows its first row.
/// </summary>
public static class SelectScene
{
    public const float RowHeight = 150;
    public static string[] GroupLabels => [Texts.Get("group.0"), Texts.Get("group.1"), Texts.Get("group.2"), Texts.Get("group.custom")];

    /// <summary>The list's width and least height, and the footer of details and play under it.</summary>
    public const float ListWidth = 1000;
    public const float ListMinHeight = 480;
    public const float FooterHeight = 260;
    public static readonly Vector2 FooterSize = new(1000, FooterHeight);
    public const float FooterBottom = 50;
    public const float Gap = 20;
    /// <summary>The row of tools between the list and the footer.</summary>
    public const float ToolsHeight = 110;
    public static readonly Vector2 ToolButton = new(235, ToolsHeight);
    /// <summary>The top bar's lower lines: where the heading ends, and the centres of the progress line and the left-out note.</summary>
    public const float HeadingBottom = 90;
    public const float ProgressY = 62;
    public const float LeftOutY = 18;
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + ListMinHeight + ToolsHeight + FooterHeight + FooterBottom + 3 * Gap;

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Stage Selector");
        animatorObj.AddComponent<SceneLoader>();
        var selectorAnimator = animatorObj.AddComponent<StageSelectorAnimator>();
        var selector = animatorObj.AddComponent<StageSelector>();
        var list = animatorObj.AddComponent<StageScrollView>();
        selector.list = list;

        var top = Ui.TopBar(canvas, selectorAnimator.Back, Texts.Get("select.title"));
        // The heading keeps the bar's upper part; below it, the progress line and the note on stages left out.
        top.Heading.RectTransform().Stretch(Look.BarInset + Look.BarButtonWidth / 2, HeadingBottom, Look.BarInset + Look.BarButtonWidth / 2, 0);
        list.progressText = Ui.Label("Progress", top.Root, Anchor.BottomCenter, new Vector2(0, ProgressY), new Vector2(560, 42), "", Look.SmallSize, color: Look.TextDim);
        selector.leftOutText = Ui.Label("Left Out", top.Root, Anchor.BottomCenter, new Vector2(0, LeftOutY), new Vector2(900, 38), "", Look.SmallSize);
        var difficulty = Ui.BarButton(top, "Difficulty", GroupLabels[0], 240, list.SwitchDifficulty);
        HelpLayer.BarButton(top, HelpLayer.Build(() => HelpScreen.StageSelection), 240);

        var listGroup = Ui.Group("Stage List", canvas);
        var view = listGroup.SceneObject.AddComponent<Image>();
        view.Sprite = Ui.Rounded(new Vector2(ListWidth, 1060));
        view.Color = Look.PanelFill;
        var viewport = Ui.Stretched("Viewport", view.Transform);
        viewport.Stretch(10, 10, 10, 10);
        viewport.Pivot = Anchor.TopCenter;
        viewport.AnchoredPosition = new Vector2(0, -10);
        var content = new SceneObject("Content", viewport, rectTransform: true).RectTransform;
        content.AnchorMin = Anchor.TopLeft;
        content.AnchorMax = Anchor.TopRight;
        content.Pivot = Anchor.TopCenter;
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, RowHeight);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var footer = Ui.Group("Footer", canvas);
        var details = Ui.Panel("Details", footer, Anchor.Center, new Vector2(-150, 0), new Vector2(700, 260), Look.PanelFill);
        var steps = Detail(details.Transform, "Steps", Texts.Get("select.bestSteps"), -230);
        var time = Detail(details.Transform, "Time", Texts.Get("select.bestTime"), 0);
        var minSteps = Detail(details.Transform, "Min Steps", Texts.Get("select.minSteps"), 230);
        var versus = Ui.Label("Versus", details.Transform, Anchor.BottomCenter, new Vector2(0, 26), new Vector2(660, 40), "", Look.SmallSize, color: Look.TextDim);
        versus.SceneObject.SetActive(false);
        var unfinished = Ui.Label("Unfinished", details.Transform, Anchor.Center, Vector2.Zero, new Vector2(660, 120), Texts.Get("select.random"), Look.LargeSize);
        steps.SetActive(false);
        time.SetActive(false);
        minSteps.SetActive(false);
        var play = Ui.RichButton("Play", footer, Anchor.Center, new Vector2(370, 0), new Vector2(240, 240), StageScrollView.ShuffleIcon, list.PlayRandom, primary: true, fontSize: 96);

        list.emptyNote = EmptyNote(view.Transform);
        var tools = Ui.Group("Tools", canvas);
        var actions = animatorObj.AddComponent<CustomStageActions>();
        Tools(tools, actions);
        actions.list = list;
        actions.say = selector.Say;
        actions.codeEntry = CodePanel.Build(canvas, animatorObj);
        actions.namePanel = NameCard.Build(canvas, Texts.Get("custom.renameTitle"), Texts.Get("custom.rename"), name => actions.ConfirmRename(name));
        actions.random = RandomPanel.Build(canvas, animatorObj);
        list.actions = actions;

        Ui.Layout(canvas, frame =>
        {
            RandomPanel.Fit(actions.random.card, frame);
            if (frame.Wide)
            {
                ArrangeWide(frame, top, listGroup, tools, footer, list);
                return;
            }
            list.Columns = 2;
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, bar, column.Scale);
            var footerRect = column.FromBottom(FooterBottom, FooterSize.Y, FooterSize.X);
            Ui.Place(footer, footerRect, column.Scale);
            var toolsRect = column.FromBottom(FooterBottom + FooterSize.Y + Gap, ToolsHeight, FooterSize.X);
            Ui.Place(tools, toolsRect, column.Scale);
            var room = column.Between(bar, toolsRect, Gap);
            Ui.Place(listGroup, room with { X = room.Center.X - ListWidth * column.Scale / 2, Width = ListWidth * column.Scale }, column.Scale);
        });

        list.tutorialStages = Group(0);
        list.easyStages = Group(1);
        list.hardStages = Group(2);
        list.stageItem = StageItem();
        list.selectIndicator = Indicator();
        list.startingPosition = -RowHeight / 2;
        list.difficultyNumber = GroupLabels.Length;
        list.difficultyString = GroupLabels;
        list.scrollContent = content.SceneObject;
        list.animator = selectorAnimator;
        list.playButton = play.SceneObject;
        list.steps = steps;
        list.time = time;
        list.minSteps = minSteps;
        list.versus = versus;
        list.unfinished = unfinished.SceneObject;
        list.changeDifficultyButton = difficulty.GetComponentInChildren<Label>()!;
        selectorAnimator.animators =
        [
            Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(view.SceneObject), Ui.FadeOut(tools.SceneObject, drop: -60), Ui.FadeOut(details.SceneObject, drop: -60), Ui.FadeOut(play.SceneObject, drop: -60),
        ];
    }

    /// <summary>The least number of entries in a row, and of rows in view, of the wide arrangement where the window has room for them.</summary>
    public const int WideColumns = 4;
    public const int WideRows = 6;

    /// <summary>
    /// The wide arrangement: the top bar across, the list as a grid of as many columns as fit (at least
    /// <see cref="WideColumns"/> where the entries stay readable) on the left, and the selected stage's details with ▶ in
    /// a column on the right, the row of tools above them.
    /// </summary>
    private static void ArrangeWide(LayoutFrame frame, TopBar top, RectTransform listGroup, RectTransform tools, RectTransform footer, StageScrollView list)
    {
        var safe = frame.Safe;
        var s = frame.NoLargerThanReadable(MathF.Min(1, safe.Height / ColumnMinHeight));
        var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, s);
        Ui.Place(top.Root, bar, s);
        var margin = LayoutFrame.Margin * s;
        var room = Rect.MinMax(safe.X + margin, safe.Y + margin, safe.XMax - margin, bar.Y - Gap * s);
        var sideWidth = MathF.Min(room.Width * 0.34f, FooterSize.X * s);
        var footerScale = frame.Readable(sideWidth / FooterSize.X);
        sideWidth = FooterSize.X * footerScale;
        // The tools and the footer stand together in the middle of the side column, the tools on top.
        var sideHeight = (ToolsHeight + Gap + FooterSize.Y) * footerScale;
        var footerY = room.Center.Y - sideHeight / 2;
        Ui.Place(footer, new Rect(room.XMax - sideWidth, footerY, sideWidth, FooterSize.Y * footerScale), footerScale);
        Ui.Place(tools, new Rect(room.XMax - sideWidth, footerY + (FooterSize.Y + Gap) * footerScale, sideWidth, ToolsHeight * footerScale), footerScale);
        var listRect = new Rect(room.X, room.Y, MathF.Max(0, room.Width - sideWidth - margin), room.Height);
        // The scale at which WideColumns entries fill the list's width and WideRows rows its height, kept readable; then
        // as many columns as fit at it.
        var fitWidth = listRect.Width / (WideColumns * StageScrollView.ColumnPitch + 40);
        var fitHeight = listRect.Height / (WideRows * RowHeight + 60);
        var listScale = frame.Readable(MathF.Min(1, MathF.Min(fitWidth, fitHeight)));
        list.Columns = Math.Max(2, (int)((listRect.Width / listScale - 40) / StageScrollView.ColumnPitch + 0.01f));
        Ui.Place(listGroup, listRect, listScale);
    }

    /// <summary>
    /// The row of tools: 随机一局, 输入代码 and 编辑 while no custom stage is selected; 重命名, 编辑, 删除 and 复制代码 for
    /// the selected one. The row spaces whichever are shown.
    /// </summary>
    private static void Tools(RectTransform tools, CustomStageActions actions)
    {
        var row = Ui.ButtonRow("Tool Row", tools, ToolButton, 20);
        actions.row = row;
        actions.general =
        [
            Ui.RowButton(row, "Random Layout", Texts.Get("random.button"), () => actions.random.Open()),
            Ui.RowButton(row, "Enter Code", Texts.Get("code.enter"), actions.EnterCode),
            Ui.RowButton(row, "New Layout", Texts.Get("editor.title"), EditorScene.Open),
        ];
        actions.rename = Ui.RowButton(row, "Rename", Texts.Get("custom.rename"), actions.Rename);
        actions.edit = Ui.RowButton(row, "Edit Stage", Texts.Get("custom.edit"), actions.Edit);
        actions.delete = Ui.RowButton(row, "Delete", Texts.Get("custom.delete"), actions.Delete);
        actions.copy = Ui.RowButton(row, "Copy Code", Texts.Get("code.copy"), actions.Copy);
        actions.Show(null);
    }

    /// <summary>The empty custom group's note in the list's place: that there are none yet, and how to make one.</summary>
    private static SceneObject EmptyNote(Transform view)
    {
        var note = Ui.Element("Empty Note", view, Anchor.Center, Vector2.Zero, new Vector2(860, 300));
        Ui.Label("Empty Title", note, Anchor.TopCenter, new Vector2(0, -50), new Vector2(860, 90), Texts.Get("custom.empty"), Look.LargeSize);
        var hint = Ui.Label("Empty Hint", note, Anchor.TopCenter, new Vector2(0, -180), new Vector2(860, 160), Texts.Get("custom.emptyHint"), Look.BodySize - 4, color: Look.TextDim);
        hint.Wrap = true;
        note.SceneObject.SetActive(false);
        return note.SceneObject;
    }

    /// <summary>The stages of one difficulty group, in stage order; a stage file left out of the table is not listed.</summary>
    private static StageConfig[] Group(int difficulty)
        => Store.StageTable.OfType<StageConfig>().Where(s => s.GetDifficulty() == difficulty).ToArray();

    // The records stand above the comparison line at the panel's foot.
    private static SceneObject Detail(Transform parent, string name, string caption, float x)
        => Ui.Stat(name, parent, Anchor.Center, new Vector2(x, 22), new Vector2(220, 196), caption).Root;

    private static SceneObject StageItem()
    {
        var t = SceneObject.CreateTemplate("Stage Item", rectTransform: true);
        t.RectTransform.Place(Anchor.TopCenter, Vector2.Zero, new Vector2(440, RowHeight));
        var background = SceneObject.CreateTemplate("Background", t.Transform, rectTransform: true);
        background.RectTransform.Stretch(0, 12, 0, 12);
        var bg = background.AddComponent<Image>();
        bg.Sprite = Ui.Rounded(new Vector2(440, RowHeight - 24), 30);
        bg.Color = Look.ButtonFill;
        var button = t.AddComponent<StageEntry>();
        button.TargetGraphic = bg;
        var label = SceneObject.CreateTemplate("Label", t.Transform, rectTransform: true);
        label.RectTransform.Stretch(30, 12, 20, 12);
        var text = label.AddComponent<Label>();
        text.FontSize = Look.BodySize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Look.Text;
        text.RaycastTarget = false;
        text.Fit = true;
        return t;
    }

    /// <summary>
    /// Makes the template for the selection mark: a bar 8 high with a corner radius of 4, half its
    /// height, so its ends are round. It takes no pointer hits and so does not block the stage
    /// button it marks.
    /// </summary>
    private static SceneObject Indicator()
    {
        var t = SceneObject.CreateTemplate("Selection", rectTransform: true);
        t.RectTransform.Place(Anchor.Center, Vector2.Zero, new Vector2(380, 8));
        var bar = t.AddComponent<Image>();
        bar.Sprite = Ui.Rounded(new Vector2(380, 8), 4);
        bar.Color = Look.Text;
        bar.RaycastTarget = false;
        return t;
    }
}
