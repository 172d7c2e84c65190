/*
 * Builds a second view of the current stage from its configuration. Start takes the configuration,
 * then lays out the grid, then places the blocks, and each step uses what the previous one stored.
 */
using Engine.Core;

namespace GamePlay.Puzzle;

/// <summary>A small passive board that always shows the current stage's start position.</summary>
public sealed class PlayAreaTop : Behaviour
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static PlayAreaTop? mInstance;
#pragma warning restore IDE1006

    /// <summary>
    /// Read when InitGrid runs; a later change moves nothing already placed.
    /// </summary>
    public Vector2 origin;
    public float cellSize = 1f;
    public SceneObject[] blockPrefabs = [];

    [NonSerialized] public SceneObject?[,] mGrid = new SceneObject?[PlayArea.Columns, PlayArea.Rows];
    [NonSerialized] public StageConfig mStageConfig = null!;
    [NonSerialized] public Vector2[,] mGridPos = new Vector2[PlayArea.Columns, PlayArea.Rows];

    /// <summary>The preview board of the running stage scene.</summary>
    public static PlayAreaTop Instance => mInstance
        ?? throw new InvalidOperationException("PlayAreaTop has no running preview board; the stage scene (GameScenes.Stage) creates it, so load that scene first.");

    protected override void Awake() => mInstance = this;

    protected override void OnDestroy()
    {
        // A newer board may have taken the field in its Awake, so only the registered board clears
        // it.
        if (mInstance == this) mInstance = null;
    }

    protected override void Start()
    {
        mStageConfig = Store.CurStageConfig;
        InitGrid();
        InitBlocks();
    }

    public void InitGrid()
    {
        mGridPos = PlayArea.GridPositions(origin, cellSize);
        mGrid = new SceneObject?[PlayArea.Columns, PlayArea.Rows];
    }

    public void InitBlocks()
    {
        // The type is an index into blockPrefabs, so that array's order must match the stage data.
        // Only a block's own (x, y) cell is filled, whatever its size.
        foreach (var b in mStageConfig.GetBlocks())
            mGrid[b.x, b.y] = PlayArea.PlaceBlock(blockPrefabs[b.type], mGridPos[b.x, b.y], Transform);
    }
}
