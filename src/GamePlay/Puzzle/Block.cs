using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Platform;
using Engine.Rendering;
using Framework.Execution;

namespace GamePlay.Puzzle;

/// <summary>
/// A block of the board. A press, a drag and a release slide it in the drag's dominant direction as far as the
/// free cells allow, in one move; the board counts the step and records the move.
/// </summary>
public sealed class Block : Behaviour
{
    public const string MainBlockTag = "Main Block";
    public const string ExitTag = "Exit";

    private const float SlideSeconds = 0.1f;
    private const float PointerDepth = 10f;

    [NonSerialized] public Vector3 mPMousePos;
    [NonSerialized] public Vector3 mPPos;
    [NonSerialized] public AudioSource? mAudioSource;
    [NonSerialized] public Rigidbody2D? rb;

    private bool _sliding;

    /// <summary>The board that made this block: blocks are created as children of the board's object.</summary>
    private PlayArea Board => GetComponentInParent<PlayArea>()
        ?? throw new InvalidOperationException($"Block '{Name}' is not on a board; the board creates its blocks as children of its own object.");

    public enum Dir
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    protected override void Start()
    {
        mPPos = Transform.Position;
        mAudioSource = GetComponent<AudioSource>();
        rb = GetComponent<Rigidbody2D>();
    }

    protected override void OnMouseDown()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Board.mStarted = true;
        GetComponentInParent<BoardKeys>()?.Select(this);
        mPMousePos = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition.X, Input.MousePosition.Y, PointerDepth));
        if (rb != null) rb.BodyType = RigidbodyType2D.Dynamic;
    }

    protected override void OnMouseUp()
    {
        if (rb != null)
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = Vector2.Zero;
        }
        var cam = Camera.Main ?? throw new InvalidOperationException("A block was released in a scene without a main camera.");
        var world = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition.X, Input.MousePosition.Y, PointerDepth));
        var d = new Vector2(world.X - mPMousePos.X, world.Y - mPMousePos.Y);
        Slide(DirectionOf(d));
    }

    /// <summary>The end of a gesture, from a drag or from a key: the move (when there is a direction), the feedback and the completion check.</summary>
    public void Slide(Dir? dir)
    {
        if (dir.HasValue) Move(dir.Value);
        Vibration.Vibrate(30);
        if (mAudioSource?.Clip != null) mAudioSource.PlayOneShot(mAudioSource.Clip);
        var board = Board;
        if (CompareTag(MainBlockTag) && Vector2.DistanceSquared(PlayArea.Flat(mPPos), board.mGridPos[1, 0]) < 1e-10f)
            board.GameWon();
    }

    /// <summary>The dominant direction of a drag; ties go to the vertical axis, and no drag means no move.</summary>
    public static Dir? DirectionOf(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X < 0 ? Dir.Left : Dir.Right;
        if (d.Y > 0) return Dir.Up;
        if (d.Y < 0) return Dir.Down;
        return null;
    }

    public void Move(Dir dir)
    {
        var board = Board;
        var (x, y) = board.GetGridIndex(PlayArea.Flat(Transform.Position));
        var t = board.GetBlockType((x, y));

        if (board.mStageConfig.GetStageId() == 1 && !PassTutorialGate(board, dir, x, y))
        {
            board.TutorialRefused();
            return;
        }

        var xBound = t is >= 0 and < BlockShape.Count ? BlockShape.AnchorColumns[t] : 0;
        var yBound = t is >= 0 and < BlockShape.Count ? BlockShape.AnchorRows[t] : 0;
        var target = FindTarget(board.mGridIsNull, t, dir, x, y, xBound, yBound);
        if (target < 0) return;

        board.AddStep();
        var p = dir is Dir.Up or Dir.Down ? board.mGridPos[x, target] : board.mGridPos[target, y];
        var newPos = new Vector3(p.X, p.Y, 0);
        board.AddMove(SceneObject, mPPos, newPos);
        Executors.RunOnCoroutineNoReturn(MoveSlow(p));
        board.ChangeBlock(PlayArea.Flat(mPPos), p);
        mPPos = newPos;
        board.InitGridIsNull();
    }

    /// <summary>On stage 1 the first two moves are the tutorial's: only the shown block, only the shown way.</summary>
    private static bool PassTutorialGate(PlayArea board, Dir dir, int x, int y)
    {
        switch (Store.Db.GetConfig(Store.TutorialStep))
        {
            case 0:
                if (dir != Dir.Right || (x, y) != (2, 1)) return false;
                Store.Db.SetConfig(Store.TutorialStep, 1);
                PlayArea.SetSortingOrder(board.TuSpriteStep1, 0);
                PlayArea.SetSortingOrder(board.TuSpriteStep2, 1);
                board.PlayHandAni();
                // The keys go on with the block the tutorial shows next.
                if (board.TuSpriteStep2?.GetComponent<Block>() is { } next) board.GetComponent<BoardKeys>()?.Select(next);
                return true;
            case 1:
                if (dir != Dir.Down || (x, y) != (1, 2)) return false;
                Store.Db.SetConfig(Store.TutorialStep, 2);
                board.PlayHandAni();
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// The farthest free anchor in a direction, scanning one cell at a time from the block until the first
    /// candidate whose leading edge is blocked; -1 when the block cannot move. The result is a row for Up and
    /// Down and a column for Left and Right.
    /// </summary>
    public static int FindTarget(bool[,] free, int type, Dir dir, int x, int y, int xBound, int yBound)
    {
        var target = -1;
        switch (dir)
        {
            case Dir.Up:
                for (var cy = y + 1; cy < yBound; cy++)
                {
                    if (!LeadingEdgeFree(free, type, dir, x, cy)) break;
                    target = cy;
                }
                break;
            case Dir.Down:
                for (var cy = y - 1; cy >= 0 && cy < yBound; cy--)
                {
                    if (!LeadingEdgeFree(free, type, dir, x, cy)) break;
                    target = cy;
                }
                break;
            case Dir.Left:
                for (var cx = x - 1; cx >= 0 && cx < xBound; cx--)
                {
                    if (!LeadingEdgeFree(free, type, dir, cx, y)) break;
                    target = cx;
                }
                break;
            case Dir.Right:
                for (var cx = x + 1; cx < xBound; cx++)
                {
                    if (!LeadingEdgeFree(free, type, dir, cx, y)) break;
                    target = cx;
                }
                break;
        }
        return target;
    }

    private static bool LeadingEdgeFree(bool[,] free, int type, Dir dir, int x, int y) => (dir, type) switch
    {
        (Dir.Up, 0) => free[x, y],
        (Dir.Up, 1) => free[x, y + 1],
        (Dir.Up, 2) => free[x, y] && free[x + 1, y],
        (Dir.Up, 3) => free[x, y + 1] && free[x + 1, y + 1],
        (Dir.Down, 0) or (Dir.Down, 1) => free[x, y],
        (Dir.Down, 2) or (Dir.Down, 3) => free[x, y] && free[x + 1, y],
        (Dir.Left, 0) or (Dir.Left, 2) => free[x, y],
        (Dir.Left, 1) or (Dir.Left, 3) => free[x, y] && free[x, y + 1],
        (Dir.Right, 0) => free[x, y],
        (Dir.Right, 1) => free[x, y] && free[x, y + 1],
        (Dir.Right, 2) => free[x + 1, y],
        (Dir.Right, 3) => free[x + 1, y] && free[x + 1, y + 1],
        _ => false,
    };

    /// <summary>
    /// The slide animation. It gives up as soon as the recorded position is no longer its target (an undo, a redo
    /// or a newer move took over), so a late frame never drags the block away from where the board has it.
    /// </summary>
    public IEnumerator MoveSlow(Vector2 pos)
    {
        var start = mPPos;
        var end = new Vector3(pos.X, pos.Y, 0);
        var timer = 0f;
        _sliding = true;
        while (timer < SlideSeconds)
        {
            if (timer > 0 && mPPos != end)
            {
                _sliding = false;
                yield break;
            }
            timer += Time.DeltaTime;
            var t = Mathf.Clamp01(timer / SlideSeconds);
            if (!IsDestroyed) Transform.Position = t >= 1 ? end : Vector3.Lerp(start, end, t);
            yield return null;
        }
        _sliding = false;
    }

    /// <summary>True while the slide animation runs.</summary>
    public bool IsSliding => _sliding;

    public void MoveTo(Vector3 position)
    {
        Transform.Position = position;
        mPPos = position;
        if (BackgroundMusic.TryGetInstance(out var music) && music.Source is { IsPlaying: true } && mAudioSource?.Clip != null)
            mAudioSource.PlayOneShot(mAudioSource.Clip);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!CompareTag(MainBlockTag) || !collision.SceneObject.CompareTag(ExitTag)) return;
        var board = Board;
        if (Vector2.Distance(PlayArea.Flat(mPPos), board.mGridPos[1, 0]) > 0.1f) board.AddStep();
    }
}
