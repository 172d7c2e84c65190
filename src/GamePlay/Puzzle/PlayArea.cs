using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;
using GamePlay.Storage;

namespace GamePlay.Puzzle;

/// <summary>
/// The board of the stage scene: the 4 × 5 cell grid, the block objects of the current stage, the working copy
/// that follows every move and the occupancy grid moves are computed from; and the counters, the play clock,
/// the undo/redo history, the stage-1 tutorial and completion.
/// </summary>
public sealed class PlayArea : Behaviour
{
    public const int Columns = Board.Columns;
    public const int Rows = Board.Rows;

#pragma warning disable IDE1006 // names the design documents give these members
    private static PlayArea? mInstance;
#pragma warning restore IDE1006

    public Vector2 origin;
    public float cellSize = 1f;
    public SceneObject[] blockPrefabs = [];

    public Label stepCounter = null!;
    public Label timer = null!;
    public StageAnimator animator = null!;
    public Button undoButton = null!;
    public Button redoButton = null!;
    public SceneObject TutorialPanel = null!;
    public SceneObject Hand = null!;

    /// <summary>The line that says what each tutorial move is; none outside stage 1's scene.</summary>
    internal TutorialLine? TutorialText;

    /// <summary>The stage's distance table, from which the tutorial takes each move after its two taught ones.</summary>
    internal StageSolver? TutorialSolver;

    [NonSerialized] public StageConfig mStageConfig = null!;
    [NonSerialized] public StageConfig tmpStageConfig = null!;
    [NonSerialized] public StageConfig.BlockConfig[] tmpConfigs = [];
    [NonSerialized] public Vector2[,] mGridPos = new Vector2[Columns, Rows];
    [NonSerialized] public SceneObject?[,] mGrid = new SceneObject?[Columns, Rows];
    [NonSerialized] public bool[,] mGridIsNull = new bool[Columns, Rows];

    [NonSerialized] public int mSteps;
    [NonSerialized] public float mTime;
    [NonSerialized] public bool mStarted;
    [NonSerialized] public Stack<PlayerMove> mPlayerMovesL = new();
    [NonSerialized] public Stack<PlayerMove> mPlayerMovesR = new();
    [NonSerialized] public SceneObject? TuSpriteStep1;
    [NonSerialized] public SceneObject? TuSpriteStep2;

    private int _shownSecond = -1;

    // What the statistics already hold of this visit: a reset counts the play before it, and an undone reset brings
    // back steps and time that must not be counted again at the next end.
    private int _countedSteps;
    private float _countedTime;
    private int _countedHints;

    // The tutorial's guide: on while stage 1 has never been finished, once the two taught moves are made; it shows
    // the move for the position it was worked out for.
    private bool _guideOn;
    private bool _guideShown;
    private ulong _guidedFor;

    /// <summary>One completed move: the block's object and its recorded positions before and after.</summary>
    public readonly record struct PlayerMove(SceneObject Block, Vector3 OldPosition, Vector3 NewPosition);

    /// <summary>The board of the running stage scene.</summary>
    public static PlayArea Instance => mInstance
        ?? throw new InvalidOperationException("PlayArea has no running board; the stage scene (GameScenes.Stage) creates it, so load that scene first, or use PlayArea.TryGetInstance where the board may be gone.");

    /// <summary>The board of the running stage scene, when one is running.</summary>
    public static bool TryGetInstance([NotNullWhen(true)] out PlayArea? board)
    {
        board = mInstance;
        return board != null;
    }

    /// <summary>The board as it was before the last reset, until a move after it: undo brings it back once.</summary>
    private ResetSnapshot? _beforeReset;

    /// <summary>The position, steps, clock and history that a reset threw away; the blocks by object and recorded position.</summary>
    private sealed record ResetSnapshot(
        (SceneObject Block, int Type, Vector3 Position)[] Blocks, StageConfig.BlockConfig[] Configs, int Steps, float Time, bool Started,
        PlayerMove[] Undo, PlayerMove[] Redo);

    /// <summary>True when undo would bring back the board as it was before a reset.</summary>
    public bool CanUndoReset => _beforeReset != null && mPlayerMovesL.Count == 0;

    protected override void Awake()
    {
        mInstance = this;
        if (GetComponent<BoardKeys>() == null) SceneObject.AddComponent<BoardKeys>();
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    protected override void Start()
    {
        mStageConfig = Store.CurStageConfig;
        InitGrid();
        InitBlocks();
        InitGridIsNull();
    }

    protected override void Update()
    {
        AddTime();
        Guide();
    }

    public void InitGrid()
    {
        mGridPos = GridPositions(origin, cellSize);
        mGrid = new SceneObject?[Columns, Rows];
    }

    /// <summary>The world point of every cell: the origin plus the cell size times (column, row).</summary>
    public static Vector2[,] GridPositions(Vector2 origin, float cellSize)
    {
        var positions = new Vector2[Columns, Rows];
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                positions[x, y] = new Vector2(origin.X + cellSize * x, origin.Y + cellSize * y);
        return positions;
    }

    public void InitTmpStageConfig()
    {
        var src = mStageConfig.GetBlocks();
        tmpConfigs = new StageConfig.BlockConfig[src.Length];
        for (var i = 0; i < src.Length; i++) tmpConfigs[i] = src[i];
        tmpStageConfig = new StageConfig();
        tmpStageConfig.Init(1, 0, "tmp", 1, null, tmpConfigs);
    }

    public void InitBlocks()
    {
        InitTmpStageConfig();
        foreach (var b in mStageConfig.GetBlocks())
        {
            var copy = PlaceBlock(blockPrefabs[b.type], mGridPos[b.x, b.y], Transform);
            copy.Name = BlockName(b.x, b.y);
            mGrid[b.x, b.y] = copy;
            if (mStageConfig.GetStageId() != 1) continue;
            if ((b.x, b.y) == (1, 2)) TuSpriteStep2 = copy;
            if ((b.x, b.y) == (2, 1))
            {
                TuSpriteStep1 = copy;
                SetSortingOrder(copy, 1);
            }
        }
    }

    /// <summary>A copy of a block template on a board's cell point, at its template's size whatever the board's own scale.</summary>
    internal static SceneObject PlaceBlock(SceneObject template, Vector2 point, Transform board)
    {
        var copy = SceneObject.Instantiate(template, new Vector3(point.X, point.Y, 0), Quaternion.Identity, board);
        var s = copy.Transform.LocalScale;
        var boardScale = board.LocalScale;
        copy.Transform.LocalScale = new Vector3(s.X / boardScale.X, s.Y / boardScale.Y, s.Z / boardScale.Z);
        return copy;
    }

    /// <summary>A block object is named after the cell it starts on, so tools and tests can find it by name.</summary>
    public static string BlockName(int x, int y) => $"Block {x},{y}";

    /// <summary>Sets the drawing order of a block's sprite within its layer.</summary>
    public static void SetSortingOrder(SceneObject? block, int order)
    {
        if (block == null) return;
        var sprites = new List<SpriteRenderer>();
        block.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var sprite in sprites) sprite.SortingOrder = order;
    }

    public void InitGridIsNull()
    {
        mGridIsNull = new bool[Columns, Rows];
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                mGridIsNull[x, y] = true;
        foreach (var b in tmpConfigs)
        {
            switch (b.type)
            {
                case 0:
                    mGridIsNull[b.x, b.y] = false;
                    break;
                case 1:
                    mGridIsNull[b.x, b.y] = false;
                    mGridIsNull[b.x, b.y + 1] = false;
                    break;
                case 2:
                    mGridIsNull[b.x, b.y] = false;
                    mGridIsNull[b.x + 1, b.y] = false;
                    break;
                case 3:
                    mGridIsNull[b.x, b.y] = false;
                    mGridIsNull[b.x + 1, b.y] = false;
                    mGridIsNull[b.x, b.y + 1] = false;
                    mGridIsNull[b.x + 1, b.y + 1] = false;
                    break;
            }
        }
    }

    /// <summary>The cell nearest to a world point; halves round to the even cell.</summary>
    public (int x, int y) GetGridIndex(Vector2 pos)
    {
        var u = (pos.X - origin.X) / cellSize;
        var v = (pos.Y - origin.Y) / cellSize;
        return ((int)Math.Round((double)u, MidpointRounding.ToEven), (int)Math.Round((double)v, MidpointRounding.ToEven));
    }

    public int GetBlockType((int x, int y) index)
    {
        foreach (var b in tmpConfigs)
            if (b.x == index.x && b.y == index.y) return b.type;
        return -1;
    }

    public void ChangeBlock(Vector2 oldPos, Vector2 newPos)
    {
        var from = GetGridIndex(oldPos);
        var to = GetGridIndex(newPos);
        for (var i = 0; i < tmpConfigs.Length; i++)
            if (tmpConfigs[i].x == from.x && tmpConfigs[i].y == from.y)
                tmpConfigs[i] = new StageConfig.BlockConfig(tmpConfigs[i].type, to.x, to.y);
    }

    public Vector2[,] GetGridPos() => mGridPos;

    public bool[,] GetGridIsNull() => mGridIsNull;

    public void RemoveBlocks()
    {
        foreach (var block in mGrid) SceneObject.Destroy(block);
    }

    /// <summary>Counts a move; the first move of any kind (drag, key, played hint, redo) starts the clock.</summary>
    public void AddStep()
    {
        mSteps += 1;
        mStarted = true;
        ShowSteps();
    }

    public void SubtractStep()
    {
        mSteps -= 1;
        ShowSteps();
    }

    public void ResetSteps()
    {
        mSteps = 0;
        ShowSteps();
    }

    private void ShowSteps() => stepCounter.Text = Texts.Format("stage.steps", mSteps);

    public void StartTime() => mStarted = true;

    public void AddTime()
    {
        if (!mStarted) return;
        mTime += Time.DeltaTime;
        PrintTime();
        Engine.Platform.Application.RequestFrameIn((float)(_shownSecond + 1 - mTime));
    }

    /// <summary>Shows the clock; the text is rebuilt only when the shown second changes, so a running clock does not make garbage every frame.</summary>
    public void PrintTime()
    {
        var ms = (long)Math.Round(mTime * 1000.0, MidpointRounding.AwayFromZero);
        var second = (int)(ms / 1000);
        if (second == _shownSecond) return;
        _shownSecond = second;
        timer.Text = FormatTime(TimeSpan.FromMilliseconds(ms));
    }

    /// <summary>Hours, minutes and seconds as "00:01:05"; a day or more counts on in hours ("25:00:00").</summary>
    public static string FormatTime(TimeSpan t) => string.Format("{0:D2}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds);

    public void ResetTime()
    {
        mStarted = false;
        mTime = 0;
        _shownSecond = -1;
        PrintTime();
    }

    public void AddMove(SceneObject block, Vector3 oldPosition, Vector3 newPosition)
    {
        _beforeReset = null;
        mPlayerMovesR.Clear();
        redoButton.Interactable = false;
        mPlayerMovesL.Push(new PlayerMove(block, oldPosition, newPosition));
        undoButton.Interactable = true;
    }

    public void UndoMove()
    {
        if (CanUndoReset)
        {
            UndoReset();
            return;
        }
        if (mPlayerMovesL.Count == 0) return;
        var m = mPlayerMovesL.Pop();
        mPlayerMovesR.Push(m);
        redoButton.Interactable = true;
        m.Block.GetComponent<Block>()!.MoveTo(m.OldPosition);
        ChangeBlock(Flat(m.NewPosition), Flat(m.OldPosition));
        InitGridIsNull();
        SubtractStep();
        if (mPlayerMovesL.Count == 0) undoButton.Interactable = false;
    }

    public void RedoMove()
    {
        if (mPlayerMovesR.Count == 0) return;
        var m = mPlayerMovesR.Pop();
        mPlayerMovesL.Push(m);
        undoButton.Interactable = true;
        m.Block.GetComponent<Block>()!.MoveTo(m.NewPosition);
        ChangeBlock(Flat(m.OldPosition), Flat(m.NewPosition));
        InitGridIsNull();
        AddStep();
        if (mPlayerMovesR.Count == 0) redoButton.Interactable = false;
    }

    public void ResetStacks()
    {
        mPlayerMovesL.Clear();
        mPlayerMovesR.Clear();
        undoButton.Interactable = false;
        redoButton.Interactable = false;
    }

    public void ResetGame()
    {
        CountEnd(won: false);
        _countedSteps = 0;
        _countedTime = 0;
        _guideShown = false;
        _beforeReset = mSteps > 0 || mPlayerMovesL.Count > 0 ? Snapshot() : null;
        RemoveBlocks();
        ResetStacks();
        ResetSteps();
        ResetTime();
        InitGrid();
        InitBlocks();
        InitGridIsNull();
        if (_beforeReset != null) undoButton.Interactable = true;
    }

    private ResetSnapshot Snapshot()
    {
        var blocks = new List<(SceneObject, int, Vector3)>();
        foreach (var obj in mGrid)
        {
            if (obj == null || obj.IsDestroyed || obj.GetComponent<Block>() is not { } b) continue;
            blocks.Add((obj, GetBlockType(GetGridIndex(Flat(b.mPPos))), b.mPPos));
        }
        return new ResetSnapshot(blocks.ToArray(), (StageConfig.BlockConfig[])tmpConfigs.Clone(), mSteps, mTime, mStarted,
            mPlayerMovesL.Reverse().ToArray(), mPlayerMovesR.Reverse().ToArray());
    }

    /// <summary>Puts back the board a reset threw away: new block objects where the old ones were, and the history pointing at them.</summary>
    private void UndoReset()
    {
        var s = _beforeReset!;
        _beforeReset = null;
        _guideShown = false;
        RemoveBlocks();
        mGrid = new SceneObject?[Columns, Rows];
        var copies = new Dictionary<SceneObject, SceneObject>();
        foreach (var (old, type, position) in s.Blocks)
        {
            var copy = PlaceBlock(blockPrefabs[type], Flat(position), Transform);
            copy.Name = old.Name;
            var (x, y) = GetGridIndex(Flat(position));
            mGrid[x, y] = copy;
            copies[old] = copy;
            if (old == TuSpriteStep1) TuSpriteStep1 = copy;
            if (old == TuSpriteStep2) TuSpriteStep2 = copy;
        }
        SetSortingOrder(TuSpriteStep1, Store.Db.GetConfig(Store.TutorialStep) == 0 ? 1 : 0);
        SetSortingOrder(TuSpriteStep2, Store.Db.GetConfig(Store.TutorialStep) == 0 ? 0 : 1);
        PlayerMove Remap(PlayerMove m) => m with { Block = copies.TryGetValue(m.Block, out var c) ? c : m.Block };
        mPlayerMovesL = new Stack<PlayerMove>(s.Undo.Select(Remap));
        mPlayerMovesR = new Stack<PlayerMove>(s.Redo.Select(Remap));
        tmpConfigs = s.Configs;
        tmpStageConfig = new StageConfig();
        tmpStageConfig.Init(1, 0, "tmp", 1, null, tmpConfigs);
        InitGridIsNull();
        mSteps = s.Steps;
        ShowSteps();
        mTime = s.Time;
        _countedSteps = s.Steps;
        _countedTime = s.Time;
        mStarted = s.Started;
        _shownSecond = -1;
        PrintTime();
        undoButton.Interactable = mPlayerMovesL.Count > 0;
        redoButton.Interactable = mPlayerMovesR.Count > 0;
    }

    public void GameWon()
    {
        Store.Time = (int)mTime;
        Store.Steps = mSteps;
        CountEnd(won: true);
        animator.GameWon();
    }

    /// <summary>
    /// Adds the play since the last counted end to the statistics: at a win, when the player leaves the stage and
    /// before a reset. Nothing is written when nothing happened since.
    /// </summary>
    public void CountEnd(bool won)
    {
        var moves = Math.Max(0, mSteps - _countedSteps);
        var seconds = Math.Max(0, (int)mTime - (int)_countedTime);
        var hints = Math.Max(0, Store.Hints - _countedHints);
        _countedSteps = mSteps;
        _countedTime = mTime;
        _countedHints = Store.Hints;
        if (!won && moves == 0 && seconds == 0 && hints == 0) return;
        var stage = Store.CurStageConfig;
        var rating = won ? Win.RatingOf(stage.GetStageId(), (int)mTime) : Statistics.NoRating;
        Store.Db.CountStageEnd(new StageEnd(stage.GetStageId(), won, seconds, moves, hints, won && Win.IsPerfect(mSteps, stage.GetMinSteps(), Store.Hints), rating));
    }

    /// <summary>
    /// Starts the hand and the line of the tutorial step due. Once both taught moves are made the hand plays its
    /// "Done" state, which leaves the dim and the fingertip invisible, and until stage 1 is first finished the line
    /// goes on guiding (see <see cref="Guide"/>).
    /// </summary>
    public void PlayHandAni()
    {
        if (Store.CurStageConfig.GetStageId() != 1)
        {
            TutorialPanel.SetActive(false);
            TutorialText?.Hide();
            return;
        }
        var hand = Hand.GetComponent<Engine.Animation.Animator>();
        switch (Store.Db.GetConfig(Store.TutorialStep))
        {
            case 0:
                hand?.Play("Step1");
                TutorialText?.Show(TutorialLine.FirstMoveText, () => TuSpriteStep1);
                break;
            case 1:
                hand?.Play("Step2");
                TutorialText?.Show(TutorialLine.SecondMoveText, () => TuSpriteStep2);
                break;
            default:
                hand?.Play(TutorialDoneState);
                TutorialText?.Hide();
                _guideOn = !Store.Db.GetFinished(1);
                _guideShown = false;
                break;
        }
        TutorialPanel.SetActive(true);
    }

    /// <summary>
    /// After the two taught moves every move is free, and the line names the next move of a shortest way from
    /// wherever the board is: on the solution it walks the player through it, and after a move off it the guide
    /// simply goes on from there, so a new player is never left without a next step. The block to move is
    /// selected, which outlines it and makes the arrow key the line names move it.
    /// </summary>
    private void Guide()
    {
        if (!_guideOn || TutorialText == null || TutorialSolver?.Table is not { } table) return;
        var position = Board.FromBlocks(tmpConfigs);
        if (_guideShown && position.Key == _guidedFor) return;
        _guideShown = true;
        _guidedFor = position.Key;
        if (table.TryGetHint(position, out var move) != HintOutcome.Move || BlockAt(move.X, move.Y) is not { } block)
        {
            TutorialText.Hide();
            return;
        }
        TutorialText.Show(TutorialLine.MoveText(move.Direction), () => block.IsDestroyed ? null : block.SceneObject);
        GetComponent<BoardKeys>()?.Select(block);
    }

    private Block? BlockAt(int x, int y)
    {
        foreach (var t in Transform.Children)
            if (t.SceneObject.GetComponent<Block>() is { IsDestroyed: false } b && GetGridIndex(Flat(b.mPPos)) == (x, y)) return b;
        return null;
    }

    /// <summary>The hand's state once the tutorial is done: nothing of the overlay shows.</summary>
    public const string TutorialDoneState = "Done";

    /// <summary>A move the tutorial does not allow: the line says to follow the hand.</summary>
    public void TutorialRefused() => TutorialText?.Refused();

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
