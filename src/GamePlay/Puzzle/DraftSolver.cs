using Engine.Core;
using Framework.Async;

namespace GamePlay.Puzzle;

/// <summary>
/// Answers, on a worker, the fewest moves of the layout last asked about, so the editor never waits a frame for the
/// solver. One search runs at a time: a layout asked about while one runs waits for it and replaces any other that
/// waits, and an answer about a layout that is no longer the last one asked is dropped. The worker touches nothing
/// but its board and the solver; the answer is taken on the main thread, in Update.
/// </summary>
public sealed class DraftSolver : Behaviour
{
    /// <summary>The answer for no layout yet, or for one still being solved.</summary>
    public const int Unknown = -2;

    /// <summary>The answer for a layout whose goal cannot be reached.</summary>
    public const int Unsolvable = -1;

    private AsyncTask<int>? _task;
    private int _taskAsk;
    private Board? _waiting;
    private int _asked;

    /// <summary>The fewest moves of a board, <see cref="Unsolvable"/> when it has none; tests put a slower one in.</summary>
    internal Func<Board, int> solve = board => Solver.Solve(board)?.MinMoves ?? Unsolvable;

    /// <summary>The fewest moves of the last layout asked about, <see cref="Unsolvable"/>, or <see cref="Unknown"/> while it is solved.</summary>
    public int Answer { get; private set; } = Unknown;

    /// <summary>True while the answer for the last layout asked about is still to come.</summary>
    public bool IsWorking => _waiting != null || _task is { IsDone: false };

    /// <summary>Asks about a layout (null for one that breaks a rule, which has no answer); any earlier question is void.</summary>
    public void Ask(Board? layout)
    {
        _asked++;
        Answer = Unknown;
        _waiting = layout;
        if (_task is not { IsDone: false }) StartWaiting();
    }

    protected override void Update()
    {
        if (_task is not { IsDone: true } task) return;
        _task = null;
        if (task.Exception != null) Debug.LogError($"The solver failed on the drawn layout: {task.Exception}");
        else if (_taskAsk == _asked && !task.IsCancelled) Answer = task.Result;
        StartWaiting();
    }

    protected override void OnDestroy() => _task?.Cancel();

    private void StartWaiting()
    {
        if (_waiting is not { } board) return;
        _waiting = null;
        _taskAsk = _asked;
        var solve = this.solve;
        _task = new AsyncTask<int>(promise =>
        {
            var answer = solve(board);
            if (promise.IsCancellationRequested) promise.SetCancelled();
            else promise.SetResult(answer);
        }, runOnMainThread: false, cancelable: true);
        _task.Start();
    }
}
