using Engine.Core;
using Framework.Async;

namespace GamePlay.Puzzle;

/// <summary>
/// Builds the current stage's distance table on a worker when the stage screen starts and keeps it for the visit.
/// The frame loop never waits for it: each frame looks whether the worker is done. Leaving the screen cancels the
/// work, which the worker notices within a fraction of a millisecond, and a table finished after that is dropped.
/// The worker touches nothing but the start position and its own table; everything else runs on the main thread.
/// </summary>
public sealed class StageSolver : Behaviour
{
    private AsyncTask<DistanceTable>? _task;
    private volatile bool _left;

    /// <summary>Builds a table, stopping with null once the second argument answers true; tests put a slower one in.</summary>
    internal Func<Board, Func<bool>, DistanceTable?> build = DistanceTable.Build;

    /// <summary>The table of the stage, null until the worker has built it.</summary>
    public DistanceTable? Table { get; private set; }

    /// <summary>True when building the table failed; the fault is on the console.</summary>
    public bool Failed { get; private set; }

    /// <summary>True from the start of the work until the worker has let go of it, also after the screen was left.</summary>
    public bool IsWorking => _task is { IsDone: false };

    protected override void Start()
    {
        var start = Board.FromBlocks(Store.CurStageConfig.GetBlocks());
        var build = this.build;
        _task = new AsyncTask<DistanceTable>(promise =>
        {
            var table = build(start, () => _left || promise.IsCancellationRequested);
            if (table == null) promise.SetCancelled();
            else promise.SetResult(table);
        }, runOnMainThread: false, cancelable: true);
        _task.Start();
    }

    protected override void Update()
    {
        if (Table != null || Failed || _task is not { IsDone: true } task || task.IsCancelled) return;
        if (task.Exception != null)
        {
            Failed = true;
            Debug.LogError($"The distance table of stage {Store.CurStageConfig.GetStageId()} could not be built: {task.Exception}");
            return;
        }
        Table = task.Result;
    }

    protected override void OnDestroy()
    {
        _left = true;
        _task?.Cancel();
    }
}
