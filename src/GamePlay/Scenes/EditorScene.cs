using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// The editor: the 4 × 5 board with its exit, the palette of the four block kinds and the eraser, undo, redo, clear
/// and the current stage's layout, the rule line and the solver's answer, 保存 and ▶, the picture a drag carries, and
/// the naming panel.
/// </summary>
public static class EditorScene
{
    public const float CellSize = 170;
    public const float FrameMargin = 20;
    public const float ExitDepth = 30;
    public static readonly Vector2 BoardSize = new(CellSize * PlayArea.Columns, CellSize * PlayArea.Rows);
    public static readonly Vector2 PaletteButton = new(190, 110);
    public static readonly Vector2 ToolButton = new(240, 110);
    public static readonly Vector2 ActionButton = new(420, Look.ButtonHeight);
    public const float LineHeight = 70;
    public const float BodyHeight = 1510;
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + BodyHeight + 40;

    /// <summary>The body's two parts: the board with its frame and exit on top, the palette, tools, lines and actions under it.</summary>
    public const float BoardPartHeight = 930;
    public static readonly Vector2 BoardPartSize = new(CellSize * PlayArea.Columns + 2 * FrameMargin + 40, BoardPartHeight);
    public static readonly Vector2 ControlsSize = new(Look.DesignWidth, BodyHeight - BoardPartHeight);
    public const float Gap = 20;

    /// <summary>Opens the editor from the screen that is showing; back returns to the stage list or else the main menu.</summary>
    public static void Open()
    {
        Store.LastSceneIndex = SceneManager.GetActiveScene().BuildIndex;
        SceneManager.LoadScene(GameScenes.Editor);
    }

    private static Storage.CustomStage? s_toEdit;

    /// <summary>Opens the editor on a custom stage's layout; its 保存 then replaces that stage's layout and starts its records afresh.</summary>
    public static void Edit(Storage.CustomStage stage)
    {
        s_toEdit = stage;
        Open();
    }

    /// <summary>Forgets a custom stage the editor was to open on; for tests.</summary>
    internal static void ResetForTests() => s_toEdit = null;

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var controller = new SceneObject("Editor");
        var loader = controller.AddComponent<SceneLoader>();
        var solver = controller.AddComponent<DraftSolver>();
        var editor = controller.AddComponent<LayoutEditor>();
        editor.solver = solver;
        editor.loadScene = loader.LoadScene;

        var top = Ui.TopBar(canvas, () => editor.loadScene(Store.LastSceneIndex == GameScenes.StageSelection ? GameScenes.StageSelection : GameScenes.MainMenu), Texts.Get("editor.title"));
        var boardSide = Ui.Group("Board Side", canvas);
        var body = Ui.Group("Body", canvas);

        BoardPart(boardSide, editor);

        // The controls' places from the top of the body, which starts where the board's part ends.
        const float top0 = BoardPartHeight;
        var palette = Ui.Element("Palette", body, Anchor.TopCenter, new Vector2(0, -(940 - top0 + PaletteButton.Y / 2)), new Vector2(1080, PaletteButton.Y));
        var paletteRow = Ui.ButtonRow("Palette Row", palette, PaletteButton, 16);
        editor.palette = new Button[LayoutEditor.Eraser + 1];
        for (var kind = 0; kind <= LayoutEditor.Eraser; kind++)
        {
            var k = kind;
            editor.palette[kind] = Ui.RowButton(paletteRow, $"Kind {kind}", Texts.Get($"editor.kind.{kind}"), () => editor.Choose(k));
            var drag = editor.palette[kind].SceneObject.AddComponent<PaletteDrag>();
            drag.editor = editor;
            drag.kind = kind;
        }

        var tools = Ui.Element("Tools", body, Anchor.TopCenter, new Vector2(0, -(1080 - top0 + ToolButton.Y / 2)), new Vector2(1080, ToolButton.Y));
        var toolRow = Ui.ButtonRow("Tool Row", tools, ToolButton, 20);
        editor.undoButton = Ui.RowButton(toolRow, "Undo", Texts.Get("stage.undo"), editor.Undo);
        editor.redoButton = Ui.RowButton(toolRow, "Redo", Texts.Get("stage.redo"), editor.Redo);
        Ui.RowButton(toolRow, "Clear", Texts.Get("editor.clear"), editor.ClearBoard);
        Ui.RowButton(toolRow, "From Stage", Texts.Get("editor.fromStage"), editor.FromCurrentStage);

        editor.ruleLine = Ui.Label("Rule", body, Anchor.TopCenter, new Vector2(0, -(1210 - top0 + LineHeight / 2)), new Vector2(1000, LineHeight), "", Look.BodySize - 4, color: Look.TextDim);
        editor.answerLine = Ui.Label("Answer", body, Anchor.TopCenter, new Vector2(0, -(1280 - top0 + LineHeight / 2)), new Vector2(1000, LineHeight), "", Look.BodySize, color: Look.Exit);

        var actions = Ui.Element("Actions", body, Anchor.TopCenter, new Vector2(0, -(1370 - top0 + ActionButton.Y / 2)), new Vector2(1080, ActionButton.Y));
        var actionRow = Ui.ButtonRow("Action Row", actions, ActionButton, 40);
        editor.saveButton = Ui.RowButton(actionRow, "Save", Texts.Get("editor.save"), editor.AskName);
        editor.playButton = Ui.RichButton("Play", actionRow.Transform, Anchor.Center, Vector2.Zero, ActionButton, StageScrollView.PlayIcon + " " + Texts.Get("editor.play"), editor.Play, primary: true);

        var ghost = Ui.Panel("Drag Ghost", body, Anchor.BottomLeft, Vector2.Zero, new Vector2(CellSize, CellSize), Look.Blocks[0]);
        ghost.RaycastTarget = false;
        ghost.SceneObject.SetActive(false);
        editor.ghost = ghost;

        editor.namePanel = NameCard.Build(canvas, Texts.Get("editor.name.title"), Texts.Get("editor.save"), editor.Save);
        if (s_toEdit is { } stage) editor.Edit(stage);
        s_toEdit = null;

        Ui.Layout(canvas, frame =>
        {
            if (frame.Wide)
            {
                ArrangeWide(frame, top, boardSide, body);
                return;
            }
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, bar, column.Scale);
            var room = column.FromBottom(20, BodyHeight, Look.DesignWidth);
            room = room with { Y = MathF.Min(room.Y, bar.Y - 20 * column.Scale - room.Height) };
            var s = column.Scale;
            Ui.Place(boardSide, new Rect(room.Center.X - BoardPartSize.X * s / 2, room.YMax - BoardPartHeight * s, BoardPartSize.X * s, BoardPartHeight * s), s);
            Ui.Place(body, new Rect(room.X, room.Y, room.Width, ControlsSize.Y * s), s);
        });
    }

    /// <summary>
    /// The wide arrangement: the top bar across, and under it the board on the left and its controls on the right, as
    /// large as the room allows up to twice the readable size.
    /// </summary>
    private static void ArrangeWide(LayoutFrame frame, TopBar top, RectTransform boardSide, RectTransform controls)
    {
        var safe = frame.Safe;
        var margin = LayoutFrame.Margin;
        var k = frame.NoLargerThanReadable(MathF.Min(1, MathF.Min(
            safe.Height / (Look.TopBarGap + Look.TopBarHeight + Gap + BoardPartHeight + margin),
            safe.Width / (BoardPartSize.X + ControlsSize.X + 3 * margin))));
        var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, k);
        Ui.Place(top.Root, bar, k);
        var middle = (bar.Y - Gap * k + safe.Y + margin * k) / 2;
        var left = safe.Center.X - (BoardPartSize.X + ControlsSize.X + margin) * k / 2;
        Ui.Place(boardSide, new Rect(left, middle - BoardPartHeight * k / 2, BoardPartSize.X * k, BoardPartHeight * k), k);
        Ui.Place(controls, new Rect(left + (BoardPartSize.X + margin) * k, middle - ControlsSize.Y * k / 2, ControlsSize.X * k, ControlsSize.Y * k), k);
    }

    /// <summary>The frame, the exit below the two middle columns, the 20 cells, the blocks' pictures and the cursor.</summary>
    private static void BoardPart(RectTransform body, LayoutEditor editor)
    {
        var frameSize = BoardSize + new Vector2(FrameMargin * 2, FrameMargin * 2);
        var frame = Ui.Panel("Board Frame", body, Anchor.TopCenter, new Vector2(0, -(10 + frameSize.Y / 2)), frameSize, Look.BoardFrame, FrameMargin * 1.6f);
        var exit = Ui.Panel("Exit", frame.Transform, Anchor.BottomCenter, new Vector2(0, -ExitDepth / 2 + 4), new Vector2(CellSize * 2 * 0.9f, 14), Look.Exit, 7);
        exit.RaycastTarget = false;
        var board = Ui.Element("Editor Board", frame.Transform, Anchor.Center, Vector2.Zero, BoardSize);
        editor.board = board;
        editor.cellSize = CellSize;
        for (var x = 0; x < PlayArea.Columns; x++)
            for (var y = 0; y < PlayArea.Rows; y++)
            {
                var cell = Ui.Panel($"Cell {x},{y}", board, Anchor.BottomLeft, new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize), new Vector2(CellSize * 0.9f, CellSize * 0.9f), Look.BoardCell, CellSize * 0.12f);
                var handler = cell.SceneObject.AddComponent<EditorCell>();
                handler.editor = editor;
                handler.x = x;
                handler.y = y;
            }
        editor.blockImages = new Image[PlayArea.Columns * PlayArea.Rows];
        for (var i = 0; i < editor.blockImages.Length; i++)
        {
            var image = Ui.Panel($"Block {i}", board, Anchor.BottomLeft, Vector2.Zero, new Vector2(CellSize, CellSize), Look.Blocks[0]);
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false);
            editor.blockImages[i] = image;
        }
        var cursor = Ui.Panel("Cursor", board, Anchor.BottomLeft, Vector2.Zero, new Vector2(CellSize, CellSize), Look.Exit.WithAlpha(0.35f), CellSize * 0.14f);
        cursor.RaycastTarget = false;
        editor.cursor = cursor;
    }
}
