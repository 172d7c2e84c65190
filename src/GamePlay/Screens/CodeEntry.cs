using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// The panel where a layout code is typed or pasted (输入代码, or Ctrl+V on the screen): as soon as the text is a valid
/// code it shows the layout's small picture and, from the solver on a worker, its minimum or that it has none, and
/// 开始 plays it; a layout that is one of the stages says so and opens that stage. Text that is no code is refused
/// with a line saying why. The solver's answer for a text that has changed since is dropped.
/// </summary>
public sealed class CodeEntry : Behaviour
{
    private Task<int>? _solving;
    private string _solvingCode = "";
    private Board _layout;
    private bool _valid;
    private int _minimum = -2;
    private bool _submitted;

    [NonSerialized] public SceneObject panel = null!;
    [NonSerialized] public InputField field = null!;
    [NonSerialized] public Label status = null!;
    [NonSerialized] public Button start = null!;
    [NonSerialized] public RectTransform preview = null!;

    /// <summary>Plays a layout once it is chosen; the stage scene by default.</summary>
    [NonSerialized]
    public Action<OutsideLayout> playLayout = layout =>
    {
        layout.MakeCurrent();
        SceneManager.LoadScene(Scenes.GameScenes.Stage);
    };

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => panel.ActiveSelf;

    // The panel that is open, kept as it opens and closes: the screens ask whether one covers them every frame.
    private static CodeEntry? s_open;

    /// <summary>True while a code panel is open on the screen.</summary>
    public static bool AnyOpen => s_open is { IsDestroyed: false } open && open.panel is { IsDestroyed: false } p && p.ActiveSelf;

    /// <summary>Closes the open code panel (Esc does this); false when none is open.</summary>
    public static bool CloseOpen()
    {
        if (!AnyOpen) return false;
        s_open!.Close();
        return true;
    }

    /// <summary>Forgets the open panel of an engine that has ended; for tests.</summary>
    internal static void ResetForTests() => s_open = null;

    /// <summary>The minimum the solver found for the code shown (-1: no solution), or null while it works or the code is not valid.</summary>
    public int? Minimum => _valid && _minimum >= -1 ? _minimum : null;

    /// <summary>Opens the panel with <paramref name="text"/> in its field (a pasted code), the field taking the keys.</summary>
    public void Open(string text = "")
    {
        panel.SetActive(true);
        s_open = this;
        field.Text = text;
        Show(text);
        field.ActivateInputField();
    }

    public void Close()
    {
        field.DeactivateInputField();
        panel.SetActive(false);
        if (s_open == this) s_open = null;
    }

    /// <summary>Plays the code's layout when it is valid and solvable.</summary>
    public void Play()
    {
        if (!_valid || Minimum is not { } minimum || minimum < 0) return;
        var layout = new OutsideLayout(_layout, minimum, LayoutCode.Write(_layout));
        Close();
        playLayout(layout);
    }

    protected override void OnDestroy()
    {
        if (s_open == this) s_open = null;
    }

    protected override void Start()
    {
        field.OnValueChanged.AddListener(Show);
        field.OnSubmit.AddListener(_ =>
        {
            _submitted = true;
            Play();
        });
        // Esc ends the field's edit before anything else sees it: here it closes the panel too, as one press should.
        // A press outside the field also ends the edit, and leaves the panel open.
        field.OnEndEdit.AddListener(_ =>
        {
            if (_submitted) _submitted = false;
            else if (!Input.GetMouseButtonDown(0) && IsOpen) Close();
        });
    }

    protected override void Update()
    {
        if (_solving is { IsCompleted: true } task)
        {
            _solving = null;
            // An answer for a code the field no longer shows is stale.
            if (_valid && _solvingCode == LayoutCode.Write(_layout)) _minimum = task.IsCompletedSuccessfully ? task.Result : -1;
            ShowAnswer();
        }
        if (IsOpen)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Input.UseKey(KeyCode.Escape);
                Close();
            }
            return;
        }
        if (Confirmation.IsOpen || !Input.Control || Input.Shift || Input.Alt || !Input.GetKeyDown(KeyCode.V)) return;
        Input.UseKey(KeyCode.V);
        Open(EngineLoop.TryGetCurrent(out var loop) && loop.Input.Clipboard is { } clipboard ? clipboard.GetText().Trim() : "");
    }

    private void Show(string text)
    {
        text = text.Trim();
        _valid = false;
        _minimum = -2;
        ClearPreview();
        if (text.Length == 0)
        {
            Say(Texts.Get("code.empty"));
            return;
        }
        if (text.Length > LayoutCode.FullLength)
        {
            Say(Texts.Format("code.tooLong", LayoutCode.FullLength));
            return;
        }
        foreach (var c in text)
        {
            if (Uri.IsHexDigit(c)) continue;
            Say(Texts.Format("code.badCharacter", c));
            return;
        }
        if (!LayoutCode.TryRead(text, out var layout, out _))
        {
            Say(Texts.Get("code.illegal"));
            return;
        }
        _valid = true;
        _layout = layout;
        DrawPreview(layout);
        _solvingCode = LayoutCode.Write(layout);
        _solving = Task.Run(() => Solver.Solve(layout)?.MinMoves ?? -1);
        // The answer is looked for in the update: the engine is asked for a frame once it is there, so an idle
        // panel does not sleep past it.
        if (EngineLoop.TryGetCurrent(out var loop)) _solving.ContinueWith(_ => loop.Post(static () => { }), TaskContinuationOptions.ExecuteSynchronously);
        ShowAnswer();
    }

    private void ShowAnswer()
    {
        if (!_valid) return;
        if (Minimum is not { } minimum)
        {
            Say(Texts.Get("hint.computing"));
            return;
        }
        var stage = LayoutCode.FindStage(_layout, Store.StageTable);
        var answer = minimum < 0 ? Texts.Get("hint.noSolution") : Texts.Format("code.minimum", minimum);
        Say(stage != null ? Texts.Format("code.isStage", stage.GetNumberedName(), answer) : answer, minimum >= 0);
    }

    private void Say(string text, bool playable = false)
    {
        status.Text = text;
        start.Interactable = playable;
    }

    private void ClearPreview()
    {
        foreach (var child in preview.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    /// <summary>The layout drawn small, a cell a fifth of the picture's height, with the rows counted from the exit up.</summary>
    private void DrawPreview(Board layout)
    {
        var cell = preview.Rect.Height / Board.Rows;
        foreach (var b in layout.ToBlocks())
        {
            var w = BlockShape.Widths[b.type] * cell;
            var h = BlockShape.Heights[b.type] * cell;
            var piece = new SceneObject("Piece", preview, rectTransform: true).AddComponent<Image>();
            piece.Sprite = Scenes.Ui.Rounded(new Vector2(w, h), cell * 0.15f);
            piece.Color = Scenes.Look.Blocks[b.type];
            piece.RaycastTarget = false;
            piece.RectTransform.Place(Vector2.Zero, new Vector2(b.x * cell + w / 2, b.y * cell + h / 2), new Vector2(w - 4, h - 4));
        }
    }
}
