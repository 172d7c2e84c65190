/*
 * Builds the result screen in code and leaves its contents to the components it attaches. Build
 * creates empty labels and images, then hands them to Win; WinAnimator receives the groups to fade
 * and supplies the Home, Replay and Next handlers. The shortest-solution replay has a board in the
 * world and a panel on the canvas, both inactive at first, and its SolutionReplay component must
 * exist before the help buttons and the button row, which refer to it. Layout callbacks place
 * everything: one picks between a stacked and a side-by-side arrangement and also fits the replay,
 * another places the all-done card.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 3, the result: the outcome and rating, this run against the fewest moves and the records, the group progress
/// bar and the ways on (Next, Replay, Home); the first time every stage is finished, a card over it says so.
/// </summary>
public static class ResultScene
{
    /// <summary>The three pieces: the outcome with the rating, the numbers, and the ways on under them.</summary>
    public const float HeaderHeight = 560;
    public const float StatsHeight = 620;
    public const float ButtonsHeight = 140;
    /// <summary>
    /// Sizes are in unscaled design units; the layout multiplies them by the scale it chose, so a
    /// change here carries over to both arrangements.
    /// </summary>
    public static readonly Vector2 HeaderSize = new(1000, HeaderHeight);
    public static readonly Vector2 StatsSize = new(940, StatsHeight);
    public static readonly Vector2 ButtonsSize = new(1000, ButtonsHeight);
    public const float HeaderTop = 40;
    public const float ButtonsBottom = 60;
    public const float Gap = 20;
    public const float Margin = LayoutFrame.Margin;
    /// <summary>
    /// The least height of the stacked arrangement: 40 + 560 + 620 + 140 + 2 × 20 + 60 = 1460. The
    /// layout derives the column's scale from it, so a block made taller must grow through these
    /// constants or the stack would no longer fit its own minimum.
    /// </summary>
    public const float ColumnMinHeight = HeaderTop + HeaderHeight + StatsHeight + ButtonsHeight + 2 * Gap + ButtonsBottom;

    public static readonly Vector2 ButtonSize = new(220, Look.ButtonHeight);
    /// <summary>
    /// Four buttons of 220 with three gaps of 40 take 880 + 120 = 1000, exactly the width of
    /// ButtonsSize; another button or a wider one needs these numbers changed together.
    /// </summary>
    public const float ButtonSpacing = 40;

    /// <summary>The replay's bars: its title and progress at the top, its controls at the bottom, the board between.</summary>
    public const float DemoTopHeight = 200;
    public const float DemoControlsHeight = 130;
    public const float DemoControlsBottom = 170;
    public static readonly Vector2 DemoButtonSize = new(230, 110);
    public const float DemoButtonSpacing = 30;

    public static readonly Vector2 AllDoneCardSize = new(860, 640);

    /// <summary>
    /// Creates the objects first, then registers the layout, and fills the components' fields last,
    /// once every label and image they refer to exists.
    /// </summary>
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");

        var header = Ui.Group("Header", canvas);
        var stageName = Ui.Label("Stage Name", header, Anchor.TopCenter, new Vector2(0, -60), new Vector2(1000, 110), "", Look.TitleSize);
        var saveNotice = Ui.Label("Save Notice", header, Anchor.TopCenter, new Vector2(0, -150), new Vector2(1000, 60), "", Look.SmallSize, color: Look.TextDim);
        // The icon spans 30 to 370 units above the header's foot. The save notice ends 180 below
        // the top of the 560-high header, which is 380 above the foot, so 10 units stay free
        // between them.
        var iconObj = Ui.Element("Rating", header, Anchor.BottomCenter, new Vector2(0, 200), new Vector2(340, 340));
        var icon = iconObj.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // The group is what the layout scales and the fade runs on; the panel inside it is what
        // the replay gets in its hidden list.
        var statsGroup = Ui.Group("Stats Panel", canvas);
        var stats = Ui.Panel("Stats", statsGroup, Anchor.Center, Vector2.Zero, StatsSize, Look.PanelFill);
        var st = stats.Transform;
        var steps = Ui.Label("Steps", st, Anchor.TopCenter, new Vector2(0, -80), new Vector2(880, 90), "", Look.LargeSize);
        var time = Ui.Label("Time", st, Anchor.TopCenter, new Vector2(0, -170), new Vector2(880, 80), "", Look.BodySize, color: Look.TextDim);
        // Hints and the perfect mark share one line: 420 wide and centred at -220 and 220, they
        // cover -430 to -10 and 10 to 430 and cannot overlap.
        var hints = Ui.Label("Hints", st, Anchor.TopCenter, new Vector2(-220, -235), new Vector2(420, 50), "", Look.SmallSize, color: Look.TextDim);
        var perfect = Ui.Label("Perfect", st, Anchor.TopCenter, new Vector2(220, -235), new Vector2(420, 50), "", Look.BodySize);
        var bestSteps = Record(st, "Best Steps", Texts.Get("select.bestSteps"), -300).Value;
        var bestTime = Record(st, "Best Time", Texts.Get("select.bestTime"), 0).Value;
        // For the two records Win gets only the value label, but for the fewest moves it gets the
        // stat's root, so the caption and the value can be handled as one.
        var minSteps = Record(st, "Min Steps", Texts.Get("select.minSteps"), 300).Root;

        // Shifted 40 to the left, the 720-wide bar runs from -400 to 320, which is where the
        // 140-wide gain text begins.
        var bar = Ui.Element("Progress", st, Anchor.BottomCenter, new Vector2(-40, 90), new Vector2(720, 36));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        track.Color = Color.FromBytes(0, 0, 0, 70);
        // The gain is created before the fill area and so comes before it among the bar's
        // children. It is a filled image of its own, which lets Win set its extent apart from the
        // slider's.
        var gain = Ui.Stretched("Gain", bar).SceneObject.AddComponent<Image>();
        gain.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        gain.Color = Color.FromBytes(255, 255, 255, 110);
        gain.Type = ImageType.Filled;
        var fillArea = Ui.Stretched("Fill Area", bar);
        var fill = new SceneObject("Fill", fillArea, rectTransform: true);
        fill.RectTransform.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        fillImage.Color = Look.Text;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        var segmentAdd = Ui.Label("Gain Text", st, Anchor.BottomCenter, new Vector2(390, 90), new Vector2(140, 60), "", Look.BodySize);
        var progressCaption = Ui.Label("Progress Caption", st, Anchor.BottomCenter, new Vector2(0, 150), new Vector2(880, 44), "", Look.SmallSize, color: Look.TextDim);

        var buttons = Ui.Group("Buttons", canvas);
        var animatorObj = new SceneObject("Result");
        animatorObj.AddComponent<SceneLoader>();
        var win = animatorObj.AddComponent<Win>();
        var winAnimator = animatorObj.AddComponent<WinAnimator>();
        // Has to come before the help layer and the button row: the first reads the replay's state
        // and its panel, the second binds its Play method.
        var replay = Replay(canvas);
        // Beside the rating on the result, in the replay's top bar while that runs; both open the same help.
        var help = HelpLayer.Build(() => replay.HoldsKeys ? HelpScreen.Replay : HelpScreen.Result);
        HelpLayer.Button(header, Anchor.BottomCenter, new Vector2(400, 200), help);
        // The bar is looked up by name, here and in ArrangeReplay, so renaming "Demo Top" in
        // Replay breaks both.
        HelpLayer.Button(replay.panel.Transform.Find("Demo Top")!, Anchor.MiddleRight, new Vector2(HelpLayer.CornerOffset.X, 0), help);
        var row = Ui.ButtonRow("Button Row", buttons, ButtonSize, ButtonSpacing);
        // Demo starts the replay within this scene; the other three buttons go through
        // WinAnimator.
        Ui.RowButton(row, "Demo", Texts.Get("result.demo"), replay.Play);
        Ui.RowButton(row, "Home", Texts.Get("common.home"), winAnimator.Home);
        Ui.RowButton(row, "Replay", Texts.Get("result.again"), winAnimator.Replay);
        Ui.RowButton(row, "Next", Texts.Get("result.next"), winAnimator.Next, primary: true);

        Ui.Layout(canvas, frame =>
        {
            var safe = frame.Safe;
            ArrangeReplay(frame, replay);
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            // The largest scale, at most 1, at which two columns fit: the header on one side, and
            // on the other the stats above the buttons, 620 + 20 + 140 = 780 high. Three margins
            // are taken off the width and two off the height.
            var sideBySide = MathF.Min(1, MathF.Min((safe.Width - 3 * Margin) / (HeaderSize.X + Margin + ButtonsSize.X), (safe.Height - 2 * Margin) / (StatsSize.Y + Gap + ButtonsSize.Y)));
            // Whichever arrangement can be drawn larger wins, and a tie stays stacked.
            if (sideBySide <= column.Scale)
            {
                var headerRect = column.FromTop(HeaderTop, HeaderSize.Y, HeaderSize.X);
                var buttonsRect = column.FromBottom(ButtonsBottom, ButtonsSize.Y, ButtonsSize.X);
                Ui.Place(header, headerRect, column.Scale);
                Ui.Place(buttons, buttonsRect, column.Scale);
                // The stats take what the header and the buttons leave, centred in it, so spare
                // height is shared above and below the panel.
                var room = column.Between(headerRect, buttonsRect, Gap);
                Ui.Place(statsGroup, Centred(room.Center, StatsSize * column.Scale), column.Scale);
                return;
            }
            var k = frame.NoLargerThanReadable(sideBySide);
            // The columns meet around the safe area's centre with one scaled margin between them.
            var left = safe.Center.X - (Margin / 2 + HeaderSize.X) * k;
            var right = safe.Center.X + Margin / 2 * k;
            Ui.Place(header, new Rect(left, safe.Center.Y - HeaderSize.Y * k / 2, HeaderSize.X * k, HeaderSize.Y * k), k);
            var blockBottom = safe.Center.Y - (StatsSize.Y + Gap + ButtonsSize.Y) * k / 2;
            Ui.Place(buttons, new Rect(right, blockBottom, ButtonsSize.X * k, ButtonsSize.Y * k), k);
            // The stats' centre lies 140 + 20 + 310 = 470 scaled units above the foot of the
            // 780-high block, whose lower part is the buttons.
            Ui.Place(statsGroup, Centred(new Vector2(right + ButtonsSize.X * k / 2, blockBottom + (ButtonsSize.Y + Gap + StatsSize.Y / 2) * k), StatsSize * k), k);
        });

        replay.hidden = [header.SceneObject, stats.SceneObject, buttons.SceneObject];
        win.replay = replay;
        win.hints = hints;
        win.perfectMark = perfect;
        win.progressCaption = progressCaption;
        animatorObj.AddComponent<SaveNoticeLine>().label = saveNotice;

        win.stepCounter = steps;
        win.time = time;
        win.bestStepCounter = bestSteps;
        win.bestTime = bestTime;
        win.minSteps = minSteps;
        win.stageName = stageName;
        win.achievementSlider = slider;
        win.achievementSliderAdd = gain;
        win.segmentAdd = segmentAdd;
        win.settleIcon = icon;
        // The header and the buttons get opposite drops and the stats none, so the outer groups
        // move in opposite directions as they fade.
        winAnimator.animators = [Ui.FadeOut(header.SceneObject, drop: 80), Ui.FadeOut(statsGroup.SceneObject), Ui.FadeOut(buttons.SceneObject, drop: -80)];
        // Created after the header, stats, buttons and replay panel, so it follows them among the
        // canvas's children and its dim covers them.
        winAnimator.allStagesDone = AllDonePanel(canvas, winAnimator);
    }

    /// <summary>
    /// The replay of a shortest solution: a board where the stage screen has its board, the title and step count
    /// above it and the controls below; all hidden until the Demo button.
    /// </summary>
    private static SolutionReplay Replay(RectTransform canvas)
    {
        var boardObj = new SceneObject("Demo Board");
        // The 0.12 margin equals StageScene.FrameMargin, which BoardBounds includes; a wider frame
        // would reach past the bounds the camera is fitted to.
        World.BoardFrame(boardObj.Transform, StageScene.Origin, StageScene.CellSize, 0.12f);
        var panel = Ui.Stretched("Demo Panel", canvas);
        // This position and that of the controls are only starting values: ArrangeReplay places
        // both bars again from the safe area.
        var top = Ui.Element("Demo Top", panel, Anchor.TopCenter, new Vector2(0, -DemoTopHeight / 2), new Vector2(LayoutFrame.DesignWidth, DemoTopHeight));
        Ui.Label("Demo Title", top, Anchor.Center, new Vector2(0, 20), new Vector2(600, 100), Texts.Get("demo.title"), Look.LargeSize);
        var progress = Ui.Label("Demo Progress", top, Anchor.BottomCenter, new Vector2(0, 20), new Vector2(600, 70), "", Look.BodySize, color: Look.TextDim);
        var controls = Ui.Element("Demo Controls", panel, Anchor.BottomCenter, new Vector2(0, DemoControlsBottom + DemoControlsHeight / 2), new Vector2(LayoutFrame.DesignWidth, DemoControlsHeight));
        var replayObj = new SceneObject("Solution Replay");
        var replay = replayObj.AddComponent<SolutionReplay>();
        var row = Ui.ButtonRow("Demo Row", controls, DemoButtonSize, DemoButtonSpacing);
        var pause = Ui.RowButton(row, "Demo Pause", SolutionReplay.PauseText, replay.TogglePause);
        Ui.RowButton(row, "Demo Step", Texts.Get("demo.step"), replay.StepForward);
        var faster = Ui.RowButton(row, "Demo Faster", "", replay.Faster);
        Ui.RowButton(row, "Demo Back", Texts.Get("common.back"), replay.Leave, primary: true);
        replay.origin = StageScene.Origin;
        replay.cellSize = StageScene.CellSize;
        // Uses the preview's kind of block templates, made at the size of the stage's full board.
        replay.blockPrefabs = World.PreviewTemplates(StageScene.CellSize);
        replay.boardRoot = boardObj;
        replay.panel = panel.SceneObject;
        replay.progress = progress;
        // The replay keeps the labels inside these two buttons so that it can change their
        // captions; the speed button starts with an empty one.
        replay.pauseCaption = pause.GetComponentInChildren<Label>()!;
        replay.speedCaption = faster.GetComponentInChildren<Label>()!;
        // The board is in the world and the panel on the canvas, so neither hides the other and
        // each is switched off separately. The replay component sits on a third object that stays
        // active.
        boardObj.SetActive(false);
        panel.SceneObject.SetActive(false);
        return replay;
    }

    // The result screen draws nothing in the world but the replay's board, so the camera always fits that board
    // between the replay's bars; the bars keep clear of the banner and are drawn no larger than twice the readable size.
    private static void ArrangeReplay(LayoutFrame frame, SolutionReplay replay)
    {
        var safe = frame.Safe;
        // The bars shrink only when the safe area is narrower than the design width.
        var k = frame.NoLargerThanReadable(MathF.Min(1, safe.Width / LayoutFrame.DesignWidth));
        var top = (RectTransform)replay.panel.Transform.Find("Demo Top")!;
        var controls = (RectTransform)replay.panel.Transform.Find("Demo Controls")!;
        // Anchored at the lower left, the position is the bar's centre in the frame's own
        // coordinates; half the scaled height below the safe top puts its upper edge on that top.
        top.Place(Anchor.BottomLeft, new Vector2(safe.Center.X, safe.YMax - DemoTopHeight * k / 2), new Vector2(LayoutFrame.DesignWidth, DemoTopHeight));
        top.LocalScale = new Vector3(k, k, 1);
        // The controls stand 170 scaled units above the canvas's bottom, or 20 above the safe
        // area's if that is higher: at scale 1, a safe bottom of 0 gives 170 and one of 200 gives
        // 220.
        var bottom = MathF.Max(DemoControlsBottom * k, safe.Y + Gap * k);
        controls.Place(Anchor.BottomLeft, new Vector2(safe.Center.X, bottom + DemoControlsHeight * k / 2), new Vector2(LayoutFrame.DesignWidth, DemoControlsHeight));
        controls.LocalScale = new Vector3(k, k, 1);
        // The board's room starts 130 + 20 scaled units above the controls' foot and ends 200 + 20
        // below the safe top.
        var area = Rect.MinMax(safe.X + Margin, bottom + (DemoControlsHeight + Gap) * k, safe.XMax - Margin, safe.YMax - (DemoTopHeight + Gap) * k);
        // In a very small window the bars can use up the whole height; the camera then keeps its
        // earlier view, since an empty or negative area cannot be fitted.
        if (Camera.Main is { } cam && area.Width > 0 && area.Height > 0) cam.Fit(StageScene.BoardBounds, frame.ToPixels(area));
    }

    /// <summary>
    /// Stats 280 wide at -300, 0 and 300 leave gaps of 20 and span 880 of the panel's 940.
    /// </summary>
    private static (SceneObject Root, Label Value) Record(Transform parent, string name, string caption, float x)
        => Ui.Stat(name, parent, Anchor.TopCenter, new Vector2(x, -340), new Vector2(280, 160), caption);

    /// <summary>
    /// Takes a size that is already scaled and steps back by half of it, because a Rect starts at
    /// its lower left corner.
    /// </summary>
    private static Rect Centred(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    /// <summary>
    /// Returns the overlay inactive, for WinAnimator to show. Home is the card's only button, and
    /// the card has its own layout callback, so it is placed independently of the arrangement
    /// beneath it.
    /// </summary>
    private static SceneObject AllDonePanel(RectTransform canvas, WinAnimator winAnimator)
    {
        var root = Ui.Stretched("All Done", canvas);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Card", root, Anchor.Center, Vector2.Zero, AllDoneCardSize, Store.CurrentColor);
        Ui.Label("Title", card.Transform, Anchor.TopCenter, new Vector2(0, -120), new Vector2(800, 110), Texts.Get("done.title"), Look.TitleSize);
        Ui.Label("Text", card.Transform, Anchor.Center, new Vector2(0, 10), new Vector2(760, 160), Texts.Get("done.text"), Look.BodySize, color: Look.TextDim);
        Ui.Button("Done Home", card.Transform, Anchor.BottomCenter, new Vector2(0, 120), new Vector2(360, Look.ButtonHeight), Texts.Get("common.home"), winAnimator.Home, primary: true);
        root.SceneObject.SetActive(false);
        Ui.Layout(canvas, frame => Ui.PlaceCard(card.RectTransform(), frame, AllDoneCardSize));
        return root.SceneObject;
    }
}
