using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The editor's controller: the drawn layout, the chosen block kind (or the eraser), the keyboard's cursor, the
/// rule line and the solver's answer, and the naming panel that saves a solvable layout as a custom stage. A click
/// on a cell, or Enter at the cursor, puts the chosen block there with its top-left cell on that cell. A palette
/// entry dragged onto the board is used where its top-left cell is dropped; a placed block dragged moves to where it
/// is dropped, or is taken away when dropped off the board, as pieces dragged off a board are; each drag is one change.
/// </summary>
public sealed class LayoutEditor : Behaviour
{
    /// <summary>The palette's last entry, after the four block kinds.</summary>
    public const int Eraser = BlockShape.Count;

    /// <summary>The gap between placed blocks, in cells, which the dragged picture keeps too.</summary>
    private const float BlockGap = 0.08f;

    public RectTransform board = null!;
    public float cellSize;
    public Image[] blockImages = [];
    public Image cursor = null!;
    /// <summary>The picture that follows the pointer during a drag, drawn over the whole editor.</summary>
    public Image ghost = null!;
    public Button[] palette = [];
    public Button undoButton = null!;
    public Button redoButton = null!;
    public Button saveButton = null!;
    public Button playButton = null!;
    public Label ruleLine = null!;
    public Label answerLine = null!;
    public DraftSolver solver = null!;
    public NamePanel namePanel = null!;
    public Action<int> loadScene = _ => { };

    private int _shownAnswer = DraftSolver.Unknown - 1;
    private int _askedVersion = -1;
    private string? _note;
    private int _dragKind = -1;
    private int _dragBlock = -1;
    private Vector2 _grab;

    /// <summary>The layout being drawn.</summary>
    public LayoutDraft Draft { get; } = new();

    /// <summary>The palette entry in use: a block kind 0 to 3, or <see cref="Eraser"/>.</summary>
    public int Kind { get; private set; } = Board.MainType;

    /// <summary>The keyboard's cell, in board cells counted from the exit row up.</summary>
    public (int X, int Y) Cursor { get; private set; } = (0, Board.Rows - 1);

    public void Choose(int kind)
    {
        Kind = Math.Clamp(kind, 0, Eraser);
        for (var i = 0; i < palette.Length; i++)
        {
            var image = (Image)palette[i].TargetGraphic!;
            image.Color = i == Kind ? Scenes.Look.ButtonPrimary : Scenes.Look.ButtonFill;
            palette[i].SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Color = i == Kind ? Scenes.Look.DarkText : Scenes.Look.Text;
        }
    }

    /// <summary>Applies the palette entry to a cell: the chosen block with its top-left cell there, or the eraser.</summary>
    public void Use(int x, int y)
    {
        Cursor = (x, y);
        if (Kind == Eraser)
        {
            _note = Draft.Remove(x, y) ? null : Texts.Get("editor.note.nothing");
        }
        else
        {
            var anchorY = y - (BlockShape.Heights[Kind] - 1);
            _note = Draft.Place(Kind, x, anchorY) ? null
                : Draft.BlockAt(x, y) >= 0 ? Texts.Get("editor.note.taken") : Texts.Get("editor.note.noRoom");
        }
        Refresh();
    }

    public void RemoveAtCursor()
    {
        _note = Draft.Remove(Cursor.X, Cursor.Y) ? null : Texts.Get("editor.note.nothing");
        Refresh();
    }

    public void Undo()
    {
        Draft.Undo();
        _note = null;
        Refresh();
    }

    public void Redo()
    {
        Draft.Redo();
        _note = null;
        Refresh();
    }

    public void ClearBoard()
    {
        Draft.Clear();
        _note = null;
        Refresh();
    }

    /// <summary>Starts from the start layout of the current stage.</summary>
    public void FromCurrentStage()
    {
        Draft.Load(Store.CurStageConfig.GetBlocks());
        _note = null;
        Refresh();
    }

    /// <summary>Plays the layout on the stage screen; a layout equal to a stage's start plays as that stage.</summary>
    public void Play()
    {
        if (Draft.Problem != null || solver.Answer < 0) return;
        var layout = Draft.ToBoard();
        new OutsideLayout(layout, solver.Answer, LayoutCode.Write(layout)).MakeCurrent();
        loadScene(Scenes.GameScenes.Stage);
    }

    /// <summary>Opens the naming panel, for a layout the solver proved solvable.</summary>
    public void AskName()
    {
        if (!CanSave) return;
        namePanel.Open(_editing?.Name ?? Texts.Format("editor.defaultName", CustomStages.Open().NextNumber()));
    }

    /// <summary>Saves the layout under the name (the default where it is left empty); false, with the reason shown, when the file took nothing.</summary>
    public bool Save(string name)
    {
        if (!CanSave) return false;
        name = name.Trim();
        if (name.Length == 0) name = Texts.Format("editor.defaultName", CustomStages.Open().NextNumber());
        if (new System.Globalization.StringInfo(name).LengthInTextElements > CustomStages.MaxNameLength)
        {
            namePanel.notice.Text = Texts.Format("editor.name.tooLong", CustomStages.MaxNameLength);
            return false;
        }
        if (SaveDraft(name) is { } fault)
        {
            namePanel.notice.Text = SaveNotice.Text(fault);
            return false;
        }
        namePanel.Close();
        _note = Texts.Format("editor.saved", name);
        Refresh();
        return true;
    }

    private CustomStage? _editing;

    /// <summary>Starts from a custom stage's layout; 保存 then replaces that stage's layout (and name) instead of adding one.</summary>
    public void Edit(CustomStage stage)
    {
        _editing = stage;
        Draft.Load(LayoutCode.Read(stage.Code).ToBlocks());
    }

    // A new layout records nothing yet; the stage being edited starts its records afresh.
    private SaveFault? SaveDraft(string name) => _editing is { } stage
        ? CustomStages.Open().Replace(stage.Id, Draft.ToBoard(), name, solver.Answer)
        : CustomStages.Open().Add(Draft.ToBoard(), name, solver.Answer, DateTimeOffset.UtcNow);

    /// <summary>Starts dragging a palette entry: it becomes the chosen one, its picture held by its top-left cell.</summary>
    public void BeginPaletteDrag(int kind)
    {
        Choose(kind);
        _dragKind = Kind;
        _dragBlock = -1;
        var height = Kind == Eraser ? 1 : BlockShape.Heights[Kind];
        _grab = new Vector2(0.5f, height - 0.5f);
        ShowGhost();
    }

    /// <summary>Starts dragging the block under the screen point, held where it was pressed; false when no block is there.</summary>
    public bool BeginBlockDrag(Vector2 screen)
    {
        if (CellAt(screen) is not { } cell) return false;
        var index = Draft.BlockAt(cell.X, cell.Y);
        if (index < 0) return false;
        var block = Draft.Blocks[index];
        _dragKind = block.type;
        _dragBlock = index;
        _grab = BoardPoint(screen) - new Vector2(block.x, block.y);
        blockImages[index].Color = Scenes.Look.Blocks[block.type].WithAlpha(0.35f);
        ShowGhost();
        return true;
    }

    /// <summary>Keeps the dragged picture under the pointer.</summary>
    public void DragTo(Vector2 screen)
    {
        if (_dragKind < 0) return;
        var origin = ((RectTransform)ghost.RectTransform.Parent!).GetScreenRect().Min;
        var unitsPerPixel = board.Rect.Width / board.GetScreenRect().Width;
        var lowerLeft = (screen - origin) * unitsPerPixel - _grab * cellSize;
        ghost.RectTransform.Place(new Vector2(0, 0), lowerLeft + GhostCells() * cellSize / 2, GhostSize());
    }

    /// <summary>
    /// Ends a drag at the screen point: a palette entry is used on the cell under the pointer (its top-left cell, as a
    /// click puts it), a block moves to the cells its picture covers there; off the board a block is taken away and a
    /// palette entry does nothing.
    /// </summary>
    public void Drop(Vector2 screen)
    {
        if (_dragKind < 0) return;
        var index = _dragBlock;
        _dragKind = _dragBlock = -1;
        ghost.SceneObject.SetActive(false);
        var cell = CellAt(screen);
        if (index < 0)
        {
            if (cell is { } target) Use(target.X, target.Y);
            else Refresh();
            return;
        }
        var block = Draft.Blocks[index];
        var lowerLeft = BoardPoint(screen) - _grab;
        var (x, y) = ((int)MathF.Round(lowerLeft.X), (int)MathF.Round(lowerLeft.Y));
        if (cell == null)
        {
            Draft.Remove(block.x, block.y);
            _note = null;
        }
        else if ((x, y) != (block.x, block.y))
        {
            _note = Draft.Move(index, x, y) ? null : CoversOther(index, x, y) ? Texts.Get("editor.note.taken") : Texts.Get("editor.note.noRoom");
            if (_note == null) Cursor = (x, y + BlockShape.Heights[block.type] - 1);
        }
        Refresh();
    }

    /// <summary>True when the layout keeps the rules and the solver has found it solvable.</summary>
    public bool CanSave => Draft.Problem == null && solver.Answer >= 0 && _askedVersion == Draft.Version;

    protected override void Start()
    {
        Choose(Kind);
        Refresh();
    }

    protected override void Update()
    {
        if (solver.Answer != _shownAnswer) ShowAnswer();
        if (namePanel.IsOpen)
        {
            if (ScreenKeys.BackPressed()) namePanel.Close();
            return;
        }
        if (ScreenKeys.BackPressed())
        {
            loadScene(Store.LastSceneIndex == Scenes.GameScenes.StageSelection ? Scenes.GameScenes.StageSelection : Scenes.GameScenes.MainMenu);
            return;
        }
        Keys();
    }

    private void Keys()
    {
        if (Input.Control)
        {
            if (Take(KeyCode.Z)) Undo();
            else if (Take(KeyCode.Y)) Redo();
            return;
        }
        for (var k = 0; k < BlockShape.Count; k++)
            if (Take(KeyCode.Alpha1 + k)) Choose(k);
        if (Take(KeyCode.Alpha5)) Choose(Eraser);
        var (x, y) = Cursor;
        if (Take(KeyCode.LeftArrow)) x--;
        if (Take(KeyCode.RightArrow)) x++;
        if (Take(KeyCode.UpArrow)) y++;
        if (Take(KeyCode.DownArrow)) y--;
        if ((x, y) != Cursor)
        {
            EventSystem.Current.SetFocusedControl(null);
            Cursor = (Math.Clamp(x, 0, Board.Columns - 1), Math.Clamp(y, 0, Board.Rows - 1));
            ShowCursor();
        }
        // With the focus ring on a button, Enter is that button's.
        if (EventSystem.Current.FocusedControl == null && (Take(KeyCode.Return) || Take(KeyCode.KeypadEnter))) Use(Cursor.X, Cursor.Y);
        if (Take(KeyCode.Delete) || Take(KeyCode.Backspace)) RemoveAtCursor();
    }

    private static bool Take(KeyCode key)
    {
        if (!Input.GetKeyDown(key)) return false;
        Input.UseKey(key);
        return true;
    }

    private void Refresh()
    {
        var blocks = Draft.Blocks;
        for (var i = 0; i < blockImages.Length; i++)
        {
            var image = blockImages[i];
            if (i >= blocks.Count)
            {
                image.SceneObject.SetActive(false);
                continue;
            }
            var b = blocks[i];
            var (w, h) = (BlockShape.Widths[b.type], BlockShape.Heights[b.type]);
            var gap = cellSize * BlockGap;
            image.SceneObject.SetActive(true);
            image.RectTransform.Place(new Vector2(0, 0), new Vector2((b.x + w / 2f) * cellSize, (b.y + h / 2f) * cellSize), new Vector2(w * cellSize - gap, h * cellSize - gap));
            image.Sprite = Scenes.Ui.Rounded(new Vector2(w * cellSize - gap, h * cellSize - gap), cellSize * 0.16f);
            image.Color = Scenes.Look.Blocks[b.type];
        }
        ShowCursor();
        undoButton.Interactable = Draft.CanUndo;
        redoButton.Interactable = Draft.CanRedo;
        var problem = Draft.Problem;
        ruleLine.Text = _note ?? (problem != null ? Texts.Get(problem) : Texts.Get("editor.rule.ok"));
        if (_askedVersion != Draft.Version)
        {
            _askedVersion = Draft.Version;
            solver.Ask(problem == null ? Draft.ToBoard() : null);
        }
        ShowAnswer();
    }

    /// <summary>The board cell under a screen point, or null off the board.</summary>
    private (int X, int Y)? CellAt(Vector2 screen)
    {
        var p = BoardPoint(screen);
        if (p.X < 0 || p.Y < 0 || p.X >= Board.Columns || p.Y >= Board.Rows) return null;
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>A screen point in board cells from the board's lower-left corner.</summary>
    private Vector2 BoardPoint(Vector2 screen)
    {
        var rect = board.GetScreenRect();
        return new Vector2((screen.X - rect.X) / rect.Width * Board.Columns, (screen.Y - rect.Y) / rect.Height * Board.Rows);
    }

    /// <summary>Whether the block of the index, put at (x, y), would lie on the board over another block's cell.</summary>
    private bool CoversOther(int index, int x, int y)
    {
        var type = Draft.Blocks[index].type;
        for (var dx = 0; dx < BlockShape.Widths[type]; dx++)
            for (var dy = 0; dy < BlockShape.Heights[type]; dy++)
                if (Draft.BlockAt(x + dx, y + dy) is var other && other >= 0 && other != index) return true;
        return false;
    }

    private Vector2 GhostCells() => _dragKind == Eraser ? Vector2.One : new Vector2(BlockShape.Widths[_dragKind], BlockShape.Heights[_dragKind]);

    /// <summary>The dragged picture's size: its cells less the gap that the placed blocks keep between them.</summary>
    private Vector2 GhostSize() => GhostCells() * cellSize - new Vector2(cellSize * BlockGap);

    private void ShowGhost()
    {
        ghost.Sprite = Scenes.Ui.Rounded(GhostSize(), cellSize * 0.16f);
        ghost.Color = (_dragKind == Eraser ? Scenes.Look.TextDim : Scenes.Look.Blocks[_dragKind]).WithAlpha(0.75f);
        ghost.SceneObject.SetActive(true);
    }

    private void ShowCursor()
        => cursor.RectTransform.Place(new Vector2(0, 0), new Vector2((Cursor.X + 0.5f) * cellSize, (Cursor.Y + 0.5f) * cellSize), new Vector2(cellSize, cellSize));

    private void ShowAnswer()
    {
        _shownAnswer = solver.Answer;
        var legal = Draft.Problem == null;
        answerLine.Text = !legal ? ""
            : solver.Answer == DraftSolver.Unknown ? Texts.Get("editor.solving")
            : solver.Answer == DraftSolver.Unsolvable ? Texts.Get("editor.unsolvable")
            : Texts.Format("editor.minimum", solver.Answer);
        saveButton.Interactable = CanSave;
        playButton.Interactable = legal && solver.Answer >= 0;
    }
}
