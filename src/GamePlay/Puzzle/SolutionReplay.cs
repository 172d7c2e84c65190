using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Framework.Async;

namespace GamePlay.Puzzle;

/// <summary>
/// The result screen's replay: a shortest solution of the stage played from its start on a board of its own, one
/// move every 0.4 s. Space pauses and resumes, → plays the next move at once, F makes it faster (twice, four times,
/// then back); Esc or the back button leaves. On the solution's last position the replay stops and stays there:
/// the pause button (or Space) then plays it again from the start. The solution is worked out on a worker when the
/// screen starts. The replay only draws: it never saves and touches no record. Main thread only, but for the
/// solver's worker.
/// </summary>
public sealed class SolutionReplay : Behaviour
{
    public const float MoveSeconds = 0.4f;
    public const float SlideSeconds = 0.15f;
    public static string PauseText => Texts.Get("demo.pause");
    public static string ResumeText => Texts.Get("demo.resume");
    public static string AgainText => Texts.Get("demo.again");

    private static readonly int[] Speeds = [1, 2, 4];

    public Vector2 origin;
    public float cellSize = 1f;
    public SceneObject[] blockPrefabs = [];

    /// <summary>The replay's own board; blocks are made on it when the replay starts.</summary>
    internal SceneObject boardRoot = null!;

    /// <summary>The controls and their texts, shown while the replay runs.</summary>
    public SceneObject panel = null!;
    public Label progress = null!;
    internal Label pauseCaption = null!;
    internal Label speedCaption = null!;

    /// <summary>What the result screen shows, hidden while the replay runs.</summary>
    public SceneObject[] hidden = [];

    private readonly List<(SceneObject Block, int X, int Y)> _blocks = new();
    private readonly List<(Transform Block, Vector3 From, Vector3 To)> _slides = new();
    private AsyncTask<SolverResult>? _task;
    private volatile bool _left;
    private float _slideTime;
    private float _sinceMove;
    private int _speed;
    private bool _startWhenReady;
    private int _leftFrame = -1;

    /// <summary>True from the Demo button until the replay is left.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the replay runs and in the frame it was left, so that the key that left it does nothing more.</summary>
    public bool HoldsKeys => IsPlaying || _leftFrame == Time.FrameCount;

    public bool IsPaused { get; private set; }

    /// <summary>True while the replay waits on the solution's last position.</summary>
    public bool IsOver => IsPlaying && MovesPlayed >= Solution!.Moves.Count;

    /// <summary>The moves played in the current or last replay.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>The replay board's position now, or after the last replay.</summary>
    public Board Position { get; private set; }

    /// <summary>The solution, null until the worker is done.</summary>
    public SolverResult? Solution { get; private set; }

    public int SpeedFactor => Speeds[_speed];

    protected override void Start()
    {
        var start = Board.FromBlocks(Store.CurStageConfig.GetBlocks());
        Position = start;
        _task = new AsyncTask<SolverResult>(promise =>
        {
            if (_left) promise.SetCancelled();
            else promise.SetResult(Solver.Solve(start) ?? new SolverResult(-1, []));
        }, runOnMainThread: false, cancelable: true);
        _task.Start();
    }

    protected override void OnDestroy()
    {
        _left = true;
        _task?.Cancel();
    }

    /// <summary>The Demo button: starts the replay, as soon as the solution is there.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (Solution == null)
        {
            _startWhenReady = true;
            return;
        }
        if (Solution.MinMoves < 0) return;
        IsPlaying = true;
        _speed = 0;
        foreach (var h in hidden) h.SetActive(false);
        boardRoot.SetActive(true);
        panel.SetActive(true);
        FromStart();
    }

    /// <summary>Puts the replay's board back on the stage's start and plays on from there.</summary>
    private void FromStart()
    {
        IsPaused = false;
        MovesPlayed = 0;
        _sinceMove = 0;
        _slides.Clear();
        RemoveBlocks();
        Position = Board.FromBlocks(Store.CurStageConfig.GetBlocks());
        MakeBlocks();
        ShowState();
    }

    /// <summary>Leaves the replay for the result screen.</summary>
    public void Leave()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _leftFrame = Time.FrameCount;
        FinishSlides();
        RemoveBlocks();
        boardRoot.SetActive(false);
        panel.SetActive(false);
        foreach (var h in hidden) h.SetActive(true);
    }

    /// <summary>Pauses or resumes; on the last position, plays the replay again from the start.</summary>
    public void TogglePause()
    {
        if (!IsPlaying) return;
        if (IsOver)
        {
            FromStart();
            return;
        }
        IsPaused = !IsPaused;
        ShowState();
    }

    /// <summary>Plays the next move now, paused or not.</summary>
    public void StepForward()
    {
        if (!IsPlaying || MovesPlayed >= Solution!.Moves.Count) return;
        PlayNext();
    }

    public void Faster()
    {
        if (!IsPlaying) return;
        _speed = (_speed + 1) % Speeds.Length;
        ShowState();
    }

    // The replay's keys are its own while it runs: the focus ring must not also take Space or the arrow for a button.
    private static bool Taken(KeyCode key)
    {
        if (Screens.ScreenKeys.Covered || !Input.GetKeyDown(key)) return false;
        Input.UseKey(key);
        return true;
    }

    protected override void Update()
    {
        if (Solution == null && _task is { IsDone: true } task && !task.IsCancelled)
        {
            Solution = task.Exception == null ? task.Result : new SolverResult(-1, []);
            if (task.Exception != null) Debug.LogError($"The replay of stage {Store.CurStageConfig.GetStageId()} has no solution: {task.Exception}");
            if (_startWhenReady) Play();
        }
        if (!IsPlaying) return;
        if (Taken(KeyCode.Escape))
        {
            Leave();
            return;
        }
        if (Taken(KeyCode.Space)) TogglePause();
        if (Taken(KeyCode.RightArrow)) StepForward();
        if (Taken(KeyCode.F)) Faster();
        Animate(Time.DeltaTime * SpeedFactor);

        if (IsOver || IsPaused) return;
        _sinceMove += Time.DeltaTime * SpeedFactor;
        if (_sinceMove >= MoveSeconds) PlayNext();
    }

    private void PlayNext()
    {
        var move = Solution!.Moves[MovesPlayed];
        FinishSlides();
        _sinceMove = 0;
        for (var i = 0; i < _blocks.Count; i++)
        {
            var (block, x, y) = _blocks[i];
            if ((x, y) != (move.X, move.Y)) continue;
            _blocks[i] = (block, move.ToX, move.ToY);
            _slides.Add((block.Transform, block.Transform.LocalPosition, CellPoint(move.ToX, move.ToY)));
            _slideTime = 0;
            break;
        }
        if (!Position.TrySlide(move.X, move.Y, move.Direction, out var next))
            throw new InvalidOperationException($"The replay's move {move} does not move on {Position}.");
        Position = next;
        MovesPlayed++;
        ShowState();
    }

    private void Animate(float delta)
    {
        if (_slides.Count == 0) return;
        _slideTime += delta;
        var t = Math.Clamp(_slideTime / SlideSeconds, 0f, 1f);
        foreach (var (block, from, to) in _slides) block.LocalPosition = Vector3.Lerp(from, to, t);
        if (t >= 1) _slides.Clear();
    }

    private void FinishSlides()
    {
        foreach (var (block, _, to) in _slides) block.LocalPosition = to;
        _slides.Clear();
    }

    private void RemoveBlocks()
    {
        foreach (var (block, _, _) in _blocks) SceneObject.Destroy(block);
        _blocks.Clear();
    }

    private void MakeBlocks()
    {
        foreach (var b in Store.CurStageConfig.GetBlocks())
        {
            var copy = SceneObject.Instantiate(blockPrefabs[b.type], boardRoot.Transform);
            copy.Name = PlayArea.BlockName(b.x, b.y);
            copy.Transform.LocalPosition = CellPoint(b.x, b.y);
            _blocks.Add((copy, b.x, b.y));
        }
    }

    private Vector3 CellPoint(int x, int y) => new(origin.X + cellSize * x, origin.Y + cellSize * y, 0);

    private void ShowState()
    {
        progress.Text = Texts.Format("demo.progress", MovesPlayed, Solution!.Moves.Count);
        pauseCaption.Text = IsOver ? AgainText : IsPaused ? ResumeText : PauseText;
        speedCaption.Text = Texts.Format("demo.speed", SpeedFactor);
    }
}
