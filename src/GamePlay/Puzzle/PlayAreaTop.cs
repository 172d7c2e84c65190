using Engine.Core;

namespace GamePlay.Puzzle;

/// <summary>A small passive board that always shows the current stage's start position.</summary>
public sealed class PlayAreaTop : Behaviour
{
    private static PlayAreaTop? mInstance;

    public Vector2 origin;
    public float cellSize = 1f;
    public SceneObject[] blockPrefabs = [];

    [NonSerialized] public SceneObject?[,] mGrid = new SceneObject?[PlayArea.Columns, PlayArea.Rows];
    [NonSerialized] public StageConfig mStageConfig = null!;
    [NonSerialized] public Vector2[,] mGridPos = new Vector2[PlayArea.Columns, PlayArea.Rows];

    public static PlayAreaTop Instance => mInstance!;

    protected override void Awake() => mInstance = this;

    protected override void OnDestroy()
    {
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
        var scale = Transform.LocalScale;
        foreach (var b in mStageConfig.GetBlocks())
        {
            var p = mGridPos[b.x, b.y];
            var copy = SceneObject.Instantiate(blockPrefabs[b.type], new Vector3(p.X, p.Y, 0), Quaternion.Identity, Transform);
            var s = copy.Transform.LocalScale;
            copy.Transform.LocalScale = new Vector3(s.X / scale.X, s.Y / scale.Y, s.Z / scale.Z);
            mGrid[b.x, b.y] = copy;
        }
    }
}
