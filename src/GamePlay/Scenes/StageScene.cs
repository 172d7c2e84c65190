using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 2, a stage: the board with its exit below, the start-position preview, the stage name, steps and clock,
/// undo, redo, reset, back and settings, the settings panel (with 保存 for a layout from outside the table) and, on
/// stage 1, the tutorial hand.
/// </summary>
public static class StageScene
{
    public const float CellSize = 1.125f;
    /// <summary>
    /// The centre of the lower-left cell, not the board's corner. -1.6875 is -1.5 cells, which
    /// centres the middle of columns 1 and 2 on x = 0; the exit and the tutorial's path are derived
    /// from the same point.
    /// </summary>
    public static readonly Vector2 Origin = new(-1.6875f, -2.625f);
    public const float PreviewCell = 0.26f;
    /// <summary>
    /// Given in the preview's own units. FitInto subtracts the scaled centre of PreviewBounds, so
    /// after layout this point no longer decides where the preview appears on screen.
    /// </summary>
    public static readonly Vector2 PreviewOrigin = new(-2.07f, 2.72f);

    /// <summary>
    /// The ring's peak opacity. Both tutorial steps use it, so the ring stays fainter than the
    /// fingertip by the same factor.
    /// </summary>
    private const float RingAlpha = 0.3f;

    /// <summary>The frame's margin around the board's cells and the preview's.</summary>
    public const float FrameMargin = 0.12f;
    public const float PreviewFrameMargin = 0.05f;

    /// <summary>How far the exit's marker reaches below the board's cells.</summary>
    public const float ExitDepth = 0.3f;

    /// <summary>The board's frame and its exit in world units: what the camera keeps in view.</summary>
    public static readonly Rect BoardBounds = Rect.MinMax(
        Origin.X - CellSize / 2 - FrameMargin, Origin.Y - CellSize / 2 - ExitDepth,
        Origin.X + CellSize * (PlayArea.Columns - 0.5f) + FrameMargin, Origin.Y + CellSize * (PlayArea.Rows - 0.5f) + FrameMargin);

    /// <summary>The preview's frame in the preview's own units.</summary>
    public static readonly Rect PreviewBounds = Rect.MinMax(
        PreviewOrigin.X - PreviewCell / 2 - PreviewFrameMargin, PreviewOrigin.Y - PreviewCell / 2 - PreviewFrameMargin,
        PreviewOrigin.X + PreviewCell * (PlayArea.Columns - 0.5f) + PreviewFrameMargin, PreviewOrigin.Y + PreviewCell * (PlayArea.Rows - 0.5f) + PreviewFrameMargin);

    /// <summary>The undo, redo and reset buttons; a row gives each the same room.</summary>
    public static readonly Vector2 RowButtonSize = new(230, 110);
    /// <summary>
    /// Four buttons 230 wide with three gaps of 30 take 1010 units, which fits the canvas's shorter
    /// side of 1080. A fifth button or wider spacing would not fit at scale 1.
    /// </summary>
    public const float RowSpacing = 30;

    /// <summary>
    /// The counters' third line under the steps and the clock: the distance to the goal in the first part of the
    /// counters' width, the hint's status in the rest, so both stay within the counters however narrow they get.
    /// </summary>
    public const float CountersThirdLineY = -215;
    public const float CountersThirdLineHeight = 44;
    public const float DistanceShare = 0.58f;

    public static readonly Vector2 SettingsCardSize = new(760, 800);

    public static void Build()
    {
        World.MainCamera(Look.StageBackground);

        var boardObj = new SceneObject("Board");
        World.BoardFrame(boardObj.Transform, Origin, CellSize, FrameMargin);
        ExitMarker(boardObj.Transform);
        var board = boardObj.AddComponent<PlayArea>();
        board.origin = Origin;
        board.cellSize = CellSize;
        board.blockPrefabs = World.BlockTemplates(CellSize);
        var boardHide = World.ScaleOut(boardObj);

        // The layout moves and scales the area; the preview, added before the layout, places its blocks at its start first.
        var previewArea = new SceneObject("Preview Area");
        var previewObj = new SceneObject("Preview", previewArea.Transform);
        World.BoardFrame(previewObj.Transform, PreviewOrigin, PreviewCell, PreviewFrameMargin, order: -2);
        var preview = previewObj.AddComponent<PlayAreaTop>();
        preview.origin = PreviewOrigin;
        preview.cellSize = PreviewCell;
        preview.blockPrefabs = World.PreviewTemplates(PreviewCell);
        var previewHide = World.ScaleOut(previewObj);

        var (tutorialPanel, hand) = Tutorial();

        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Stage Animator");
        animatorObj.AddComponent<SceneLoader>();
        var stageAnimator = animatorObj.AddComponent<StageAnimator>();
        var top = Ui.TopBar(canvas, stageAnimator.RequestBack, headingName: "Stage Name");
        var settingButton = Ui.BarButton(top, "Settings", Texts.Get("stage.settings"), Look.BarButtonWidth);

        var info = Ui.Group("Info", canvas);
        var stats = Ui.Stretched("Stats", info);
        stats.Stretch(left: StageLayout.PreviewInset * 2 + StageLayout.PreviewWidth, right: StageLayout.PreviewInset);
        // Across the counters' width, which the wide arrangement's narrow column leaves smaller than the labels' own.
        var steps = Across(Ui.Label("Steps", stats, Anchor.TopCenter, new Vector2(0, -55), new Vector2(600, 100), Texts.Format("stage.steps", 0), Look.TitleSize));
        var clock = Across(Ui.Label("Timer", stats, Anchor.TopCenter, new Vector2(0, -150), new Vector2(600, 80), "00:00:00", Look.LargeSize, color: Look.TextDim));

        var bottom = Ui.Group("Bottom Bar", canvas);
        var row = Ui.ButtonRow("Buttons", bottom, RowButtonSize, RowSpacing);
        var undo = Ui.RowButton(row, "Undo", Texts.Get("stage.undo"), board.UndoMove);
        var redo = Ui.RowButton(row, "Redo", Texts.Get("stage.redo"), board.RedoMove);
        undo.Interactable = false;
        redo.Interactable = false;

        var stageObj = new SceneObject("Stage");
        var stage = stageObj.AddComponent<Stage>();
        Ui.RowButton(row, "Reset", Texts.Get("stage.reset"), stage.ResetGame);
        stageObj.AddComponent<StageKeys>();
        var codeCopy = stageObj.AddComponent<StageCodeCopy>();
        codeCopy.notice = Ui.Label("Code Notice", top.Root, Anchor.BottomCenter, new Vector2(0, 14), new Vector2(700, 40), "", Look.SmallSize - 4, color: Look.TextDim);
        codeCopy.notice.SceneObject.SetActive(false);

        var (settingPanel, distanceSwitch) = SettingPanel(canvas, codeCopy);
        SolverHelp(canvas, stats, row, boardObj, board, distanceSwitch);
        // The top bar has no room left beside 设置 in a landscape window: the "?" ends the row of buttons instead.
        HelpLayer.Button(row.Transform, Anchor.Center, Vector2.Zero, HelpLayer.Build(() => HelpScreen.Stage));
        board.TutorialText = TutorialText(canvas);

        Ui.Layout(canvas, frame =>
        {
            var plan = StageLayout.For(frame, BoardBounds.Size);
            Ui.Place(top.Root, plan.TopBar, plan.Scale);
            Ui.Place(info, plan.Info, plan.Scale);
            Ui.Place(bottom, plan.Buttons, plan.Scale);
            if (Camera.Main is not { } cam) return;
            cam.Fit(BoardBounds, frame.ToPixels(plan.Board));
            World.FitInto(previewArea.Transform, PreviewBounds, frame.ToPixels(plan.Preview), cam);
        });

        board.stepCounter = steps;
        board.timer = clock;
        board.animator = stageAnimator;
        board.undoButton = undo;
        board.redoButton = redo;
        board.TutorialPanel = tutorialPanel;
        board.Hand = hand;
        stage.playArea = board;
        stage.stageName = top.Heading;
        stage.settingObj = settingPanel;
        stage.setting = settingButton;
        stageAnimator.animators =
        [
            boardHide, previewHide,
            Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(info.SceneObject), Ui.FadeOut(bottom.SceneObject, drop: -60),
        ];
    }

    /// <summary>The exit opening below the two middle columns, with the collider the main block touches on arrival.</summary>
    private static void ExitMarker(Transform board)
    {
        var bottom = Origin.Y - CellSize / 2;
        // Halfway between the centres of columns 1 and 2, which works out at x = 0.
        var centerX = Origin.X + CellSize * 1.5f;
        var exit = new SceneObject("Exit", board) { Tag = Block.ExitTag };
        exit.Transform.Position = new Vector3(centerX, bottom, 0);
        var bar = exit.AddComponent<SpriteRenderer>();
        // 202.5 pixels at 100 per unit is 2.025 world units, a little less than the two columns'
        // 2.25.
        bar.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, CellSize * 2 * 90, 14, 7, null, World.SpritePixelsPerUnit, "exit");
        bar.Color = Look.Exit;
        bar.SortingOrder = -1;
        var collider = exit.AddComponent<BoxCollider2D>();
        // Narrow on purpose of the grid: a two-cell-wide main block one column to the left has its
        // collider end at x = -0.05, short of this one's edge at -0.02. In the right columns on
        // the bottom row, the block's collider starts 0.05 above the board's edge and overlaps
        // this one, which reaches 0.1 above it.
        collider.Size = new Vector2(0.04f, 0.2f);
        collider.IsTrigger = true;
        for (var i = 0; i < 2; i++)
        {
            var chevron = new SceneObject("Arrow", exit.Transform);
            chevron.Transform.LocalPosition = new Vector3(i == 0 ? -0.09f : 0.09f, -0.17f, 0);
            // The left stroke turns by -45° and the right by +45°, so together they form a V
            // pointing down, out of the board. Its tip lies about 0.27 below the edge, within
            // ExitDepth, which the camera's bounds allow for.
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i == 0 ? -1 : 1) * MathF.PI / 4);
            var r = chevron.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, 26, 7, 3.5f, null, World.SpritePixelsPerUnit, "chevron");
            r.Color = Look.Exit;
        }
    }

    /// <summary>
    /// The stage-1 overlay: a dim over the board and a fingertip that shows each of the two tutorial swipes. Both are
    /// invisible unless a tutorial state plays, so the overlay shows nothing once the tutorial is done.
    /// </summary>
    private static (SceneObject Panel, SceneObject Hand) Tutorial()
    {
        var panel = new SceneObject("Tutorial");
        panel.SetActive(false);
        var hand = new SceneObject("Hand", panel.Transform);
        // Keep x and y at zero: the clips set the tip's position relative to the hand but use the
        // board's world coordinates. The negative z brings the overlay nearer to the camera, which
        // stands at z = -10.
        hand.Transform.Position = new Vector3(0, 0, -2);
        var dim = new SceneObject("Dim", hand.Transform);
        dim.Transform.Position = new Vector3(Origin.X + CellSize * 1.5f, Origin.Y + CellSize * 2, -1);
        var dimSprite = dim.AddComponent<SpriteRenderer>();
        // 4000 pixels at 100 per unit is 40 world units, centred on the board, against a view 10
        // units tall at the camera's starting size.
        dimSprite.Sprite = Sprite.CreateShape(SpriteShape.Rectangle, 4000, 4000, 0, null, World.SpritePixelsPerUnit, "dim");
        dimSprite.Color = Look.Dim.WithAlpha(0);
        var tip = new SceneObject("Tip", hand.Transform);
        var tipSprite = tip.AddComponent<SpriteRenderer>();
        tipSprite.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 46, 46, 0, null, World.SpritePixelsPerUnit, "fingertip");
        tipSprite.Color = Color.FromBytes(255, 255, 255, 0);
        tipSprite.SortingOrder = 2;
        var ring = new SceneObject("Ring", tip.Transform);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 80, 80, 0, null, World.SpritePixelsPerUnit, "ring");
        ringSprite.Color = Color.FromBytes(255, 255, 255, 0);
        ringSprite.SortingOrder = 2;

        // Converts cell coordinates to a point; fractions fall between cells, so Cell(2, 1.5f) is
        // in column 2, midway between rows 1 and 2.
        Vector3 Cell(float x, float y) => new(Origin.X + CellSize * x, Origin.Y + CellSize * y, 0);
        var animator = hand.AddComponent<Animator>();
        var step1 = new AnimationClip("Step1") { Loop = true };
        // Tracks find their targets by path from the hand, so "Tip", "Tip/Ring" and "Dim" must
        // match the object names above. The tip rests for 0.2 s, slides one cell right until 0.9
        // s, then holds.
        step1.LocalPosition("Tip", (0f, Cell(2, 1.5f)), (0.2f, Cell(2, 1.5f)), (0.9f, Cell(3, 1.5f)), (1.4f, Cell(3, 1.5f)));
        // The fade ends at 1.4 s, after the slide, so the jump back to the start when the clip
        // loops happens while the tip is invisible.
        step1.Alpha("Tip", (0f, 0f), (0.2f, 1f), (1.1f, 1f), (1.4f, 0f));
        step1.Alpha("Tip/Ring", (0f, 0f), (0.2f, RingAlpha), (1.1f, RingAlpha), (1.4f, 0f));
        step1.Alpha("Dim", (0f, Look.Dim.A), (1.4f, Look.Dim.A));
        animator.AddClip(step1);
        var step2 = new AnimationClip("Step2");
        var keys = new List<(float, Vector3)>();
        var alpha = new List<(float, float)>();
        for (var i = 0; i < 3; i++)
        {
            // Three downward swipes start at 0, 1.4 and 2.8 s. One pass's last key shares its time
            // with the next pass's first key, so the tip jumps back up there, with alpha 0 on both
            // sides of the jump.
            var t0 = i * 1.4f;
            keys.AddRange([(t0, Cell(1, 3f)), (t0 + 0.2f, Cell(1, 3f)), (t0 + 0.9f, Cell(1, 2f)), (t0 + 1.4f, Cell(1, 2f))]);
            alpha.AddRange([(t0, 0f), (t0 + 0.2f, 1f), (t0 + 1.1f, 1f), (t0 + 1.4f, 0f)]);
        }
        step2.LocalPosition("Tip", keys.ToArray());
        step2.Alpha("Tip", alpha.ToArray());
        step2.Alpha("Tip/Ring", alpha.Select(k => (k.Item1, k.Item2 * RingAlpha)).ToArray());
        // The dim holds until 3.4 s and clears by 4.2 s, the moment the third swipe ends. Changing
        // the number or length of the passes means changing these times too.
        step2.Alpha("Dim", (0f, Look.Dim.A), (3.4f, Look.Dim.A), (4.2f, 0f));
        animator.AddClip(step2);
        // A single key at time 0 on each alpha track hides everything at once. The state's name
        // comes from PlayArea, so the two stay in step.
        var done = new AnimationClip(PlayArea.TutorialDoneState);
        done.Alpha("Tip", (0f, 0f));
        done.Alpha("Tip/Ring", (0f, 0f));
        done.Alpha("Dim", (0f, 0f));
        animator.AddClip(done);
        return (panel, hand);
    }

    /// <summary>The tutorial's line: anchored at the canvas's lower left, so its position is the point above the taught block.</summary>
    private static TutorialLine TutorialText(RectTransform canvas)
    {
        var rt = Ui.Element("Tutorial Text", canvas, Anchor.BottomLeft, Vector2.Zero, new Vector2(800, 80));
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = Ui.Rounded(new Vector2(800, 80), 40);
        back.Color = Color.FromBytes(0, 0, 0, 170);
        // The strip and its label ignore the pointer, so a swipe that starts on them isn't caught
        // by the text.
        back.RaycastTarget = false;
        var label = Ui.Label("Line", rt, Anchor.Center, Vector2.Zero, new Vector2(780, 70), "", Look.BodySize);
        label.RaycastTarget = false;
        var line = rt.SceneObject.AddComponent<TutorialLine>();
        line.label = label;
        // Lift and board width are in world units, about 0.96 for the lift, unlike the strip's own
        // size, which is in canvas units.
        line.lift = CellSize * 0.85f;
        line.boardWidth = CellSize * PlayArea.Columns;
        rt.SceneObject.SetActive(false);
        return line;
    }

    private static (SceneObject Panel, OnOffSwitchUI DistanceSwitch) SettingPanel(RectTransform canvas, StageCodeCopy codeCopy)
    {
        var root = Ui.Stretched("Setting Panel", canvas);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Card", root, Anchor.Center, Vector2.Zero, SettingsCardSize, Look.StageBackground);
        Ui.Label("Title", card.Transform, Anchor.TopCenter, new Vector2(0, -90), new Vector2(700, 100), Texts.Get("settings.title"), Look.LargeSize);
        var version = Ui.Label("Version", card.Transform, Anchor.Center, new Vector2(0, 170), new Vector2(700, 80), "", Look.BodySize, color: Look.TextDim);
        var row = Ui.Element("Distance Row", card.Transform, Anchor.Center, new Vector2(0, 60), new Vector2(640, 100));
        // 保存 stands beside 复制代码 for a layout from outside the table that is not kept yet; alone, 复制代码 is centred.
        var codeRow = Ui.ButtonRow("Code Row", Ui.Element("Code Buttons", card.Transform, Anchor.Center, new Vector2(0, -80), new Vector2(720, Look.ButtonHeight)), new Vector2(340, Look.ButtonHeight), 30);
        Ui.RowButton(codeRow, "Copy Code", Texts.Get("code.copy"), codeCopy.Copy);
        var saving = codeCopy.SceneObject.AddComponent<LayoutSaving>();
        saving.save = Ui.RowButton(codeRow, "Save Layout", Texts.Get("editor.save"), saving.Ask);
        Ui.Label("Distance Caption", row, Anchor.MiddleLeft, new Vector2(200, 0), new Vector2(400, 90), Texts.Get("settings.distance"), Look.BodySize, TextAnchor.MiddleLeft);
        var distanceSwitch = Ui.Switch("Distance Switch", row, new Vector2(-80, 0), PlayerPrefs.Current.GetInt(StageHint.ShowDistancePreference) == 1);
        var close = Ui.Button("Close", card.Transform, Anchor.BottomCenter, new Vector2(0, 110), new Vector2(360, Look.ButtonHeight), Texts.Get("common.close"), primary: true);
        var setting = root.SceneObject.AddComponent<Setting>();
        setting.btnClose = close;
        setting.txtVersion = version;
        saving.namePanel = NameCard.Build(root, Texts.Get("editor.name.title"), Texts.Get("editor.save"), name => saving.Save(name));
        codeCopy.blocked = () => ScreenKeys.Covered || saving.IsOpen;
        root.SceneObject.SetActive(false);
        Ui.Layout(canvas, frame => Ui.PlaceCard(card.RectTransform(), frame, SettingsCardSize));
        return (root.SceneObject, distanceSwitch);
    }

    /// <summary>Spans a label placed at the top of the counters across their whole width, at its height and place.</summary>
    private static Label Across(Label label)
    {
        var rt = label.RectTransform();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = rt.SizeDelta with { X = 0 };
        return label;
    }

    /// <summary>Spans a label of the counters' third line from one fraction of the counters' width to another.</summary>
    private static Label ThirdLinePart(Label label, float from, float to)
    {
        var rt = label.RectTransform();
        rt.AnchorMin = new Vector2(from, 1);
        rt.AnchorMax = new Vector2(to, 1);
        rt.SizeDelta = new Vector2(0, CountersThirdLineHeight);
        rt.AnchoredPosition = new Vector2(0, CountersThirdLineY);
        return label;
    }

    /// <summary>
    /// The solver's help on the stage screen: the table's worker, the hint button with its status line, the distance
    /// line under the step counter, the hint's outline and arrow on the board, and the toast that a hint can raise.
    /// </summary>
    private static void SolverHelp(RectTransform canvas, RectTransform stats, ButtonRow row, SceneObject boardObj, PlayArea board, OnOffSwitchUI distanceSwitch)
    {
        var solverObj = new SceneObject("Solver");
        var solver = solverObj.AddComponent<StageSolver>();
        var hint = solverObj.AddComponent<StageHint>();
        hint.board = board;
        hint.solver = solver;
        board.TutorialSolver = solver;
        hint.distanceSwitch = distanceSwitch;
        // The counters' third line: the distance to the goal, and beside it what keeps a hint from showing.
        hint.distanceLine = ThirdLinePart(Ui.Label("Distance", stats, Anchor.TopCenter, Vector2.Zero, Vector2.Zero, "", Look.SmallSize - 4, color: Look.Exit), 0, DistanceShare);
        hint.status = ThirdLinePart(Ui.Label("Hint Status", stats, Anchor.TopCenter, Vector2.Zero, Vector2.Zero, "", Look.SmallSize - 4, color: Look.TextDim), DistanceShare, 1);
        hint.hintButton = Ui.RowButton(row, "Hint", Texts.Get("stage.hint"), primary: true);

        var name = Ui.Element("Hint Move", canvas, Anchor.TopCenter, new Vector2(0, -260), new Vector2(10, 10));
        Ui.Element("Block", name, Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        hint.hintName = name.SceneObject;

        var toast = Ui.Panel("Toast", canvas, Anchor.BottomCenter, new Vector2(0, 420), new Vector2(900, 110), Color.FromBytes(0, 0, 0, 190));
        toast.RaycastTarget = false;
        hint.toast = toast.SceneObject;
        hint.toastText = Ui.Label("Text", toast.Transform, Anchor.Center, Vector2.Zero, new Vector2(860, 100), "", Look.SmallSize);

        var markerObj = new SceneObject("Hint Marker", boardObj.Transform);
        var marker = markerObj.AddComponent<HintMarker>();
        var square = Sprite.CreateShape(SpriteShape.Rectangle, World.SpritePixelsPerUnit, World.SpritePixelsPerUnit, 0, null, World.SpritePixelsPerUnit, "hint-stroke");
        Transform Stroke(string strokeName, Transform parent, Color color)
        {
            var obj = new SceneObject(strokeName, parent);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = square;
            r.Color = color;
            r.SortingOrder = 5;
            return obj.Transform;
        }
        marker.edges = [Stroke("Bottom", markerObj.Transform, Look.Exit), Stroke("Top", markerObj.Transform, Look.Exit), Stroke("Left", markerObj.Transform, Look.Exit), Stroke("Right", markerObj.Transform, Look.Exit)];
        marker.arrow = new SceneObject("Arrow", markerObj.Transform).Transform;
        marker.shaft = Stroke("Shaft", marker.arrow, Color.White);
        marker.headUpper = Stroke("Head Upper", marker.arrow, Color.White);
        marker.headLower = Stroke("Head Lower", marker.arrow, Color.White);
        hint.marker = marker;
        markerObj.SetActive(false);
    }
}
