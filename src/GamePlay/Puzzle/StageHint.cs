using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using GamePlay.Ads;
using GamePlay.Screens;

namespace GamePlay.Puzzle;

/// <summary>
/// Help from the stage's distance table. The hint (its button or the H key) outlines the block of the next move of
/// a shortest way from the current position and points an arrow the way it goes; the hint stays until the position
/// changes, and asking again plays that move. The distance line under the step counter shows the fewest moves
/// left, when the player has switched it on. On a phone with ads, every hint after the first three of a visit
/// comes after a rewarded video. The board is read, never changed, except by the hinted move itself, which goes
/// through the block's own move like a drag. Main thread only.
/// </summary>
public sealed class StageHint : Behaviour
{
    /// <summary>Preferences key of the distance line's switch: 1 shows the line.</summary>
    public const string ShowDistancePreference = "showDistanceToGoal";

    /// <summary>Hints in a visit before each further one needs a rewarded video.</summary>
    public const int FreeHints = 3;

    public const string RewardPlacement = "hint";
    public static string ComputingText => Texts.Get("hint.computing");
    public static string NoSolutionText => Texts.Get("hint.noSolution");
    public static string VideoNotReadyText => Texts.Get("hint.videoNotReady");

    private const float ToastSeconds = 2.5f;

    public PlayArea board = null!;
    public StageSolver solver = null!;
    internal Button hintButton = null!;
    public Label status = null!;
    internal Label distanceLine = null!;
    internal OnOffSwitchUI distanceSwitch = null!;
    public HintMarker marker = null!;

    /// <summary>Named after the hinted block's object and the direction ("Block 1,3 Down"), so a window test can read the hint.</summary>
    internal SceneObject hintName = null!;

    public SceneObject toast = null!;
    internal Label toastText = null!;

    private ulong _shownFor;
    private ulong _seenKey;
    private bool _tableSeen;
    private bool _pending;
    private bool _awaitingVideo;
    private float _toastLeft;

    /// <summary>The move the hint shows now, if one is shown.</summary>
    public BoardMove? Shown { get; private set; }

    /// <summary>Hints shown in this visit of the stage; the count the result screen shows.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The result screen reads the count from the hint component of the stage it leaves.")]
    public int HintsUsed => Store.Hints;

    /// <summary>True while a rewarded video for a hint is on.</summary>
    public bool AwaitingVideo => _awaitingVideo;

    protected override void Start()
    {
        hintButton.OnClick.AddListener(RequestHint);
        var show = PlayerPrefs.Current.GetInt(ShowDistancePreference) == 1;
        distanceLine.SceneObject.SetActive(show);
        distanceSwitch.valueChanged = ShowDistanceLine;
        Store.Hints = 0;
        Hide();
        toast.SetActive(false);
        ShowDistance(Current());
    }

    protected override void Update()
    {
        if (_toastLeft > 0 && (_toastLeft -= Time.UnscaledDeltaTime) <= 0) toast.SetActive(false);
        if (_awaitingVideo && VideoClosedWithoutReward()) _awaitingVideo = false;

        var position = Current();
        var tableArrived = !_tableSeen && solver.Table != null;
        if (position.Key != _seenKey || tableArrived)
        {
            _seenKey = position.Key;
            _tableSeen = solver.Table != null;
            if (Shown != null && position.Key != _shownFor) Hide();
            if (!hintButton.Interactable && !solver.Failed && Outcome(position) != HintOutcome.NoSolution)
            {
                hintButton.Interactable = true;
                status.Text = "";
            }
            ShowDistance(position);
        }
        if (solver.Failed && hintButton.Interactable)
        {
            _pending = false;
            status.Text = NoSolutionText;
            hintButton.Interactable = false;
            ShowDistance(position);
        }
        if (tableArrived && _pending)
        {
            _pending = false;
            status.Text = "";
            Offer();
        }
        if (Input.GetKeyDown(KeyCode.H) && !ScreenKeys.Covered) RequestHint();
    }

    /// <summary>The hint button and the H key: plays the shown hint, or asks for the next one.</summary>
    public void RequestHint()
    {
        if (!hintButton.Interactable || _awaitingVideo) return;
        if (Shown is { } move)
        {
            Play(move);
            return;
        }
        if (solver.Table == null)
        {
            _pending = true;
            status.Text = ComputingText;
            return;
        }
        Offer();
    }

    /// <summary>The current position of the board's working copy.</summary>
    public Board Current() => Board.FromBlocks(board.tmpConfigs);

    /// <summary>True when this platform and run show ads, so that hints past the free ones need a video.</summary>
    public static bool AdsOn(out AdsMgr? ads)
    {
        ads = null;
        return Application.IsMobilePlatform && AdsMgr.TryGetInstance(out ads) && ads.currentAd != null;
    }

    private void Offer()
    {
        if (HintsUsed < FreeHints || !AdsOn(out var ads))
        {
            Show();
            return;
        }
        if (!ads!.currentAd!.VideoReady)
        {
            ShowToast(VideoNotReadyText);
            Show();
            return;
        }
        _awaitingVideo = true;
        ads.ShowVideo(() =>
        {
            _awaitingVideo = false;
            if (!IsDestroyed) Show();
        }, RewardPlacement, ("Level", Store.CurStageConfig.GetStageId().ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private void Show()
    {
        var position = Current();
        var outcome = TutorialMove(position) is { } tutorial ? Reveal(position, tutorial) : Outcome(position, out var move) switch
        {
            HintOutcome.Move => Reveal(position, move),
            var other => other,
        };
        if (outcome == HintOutcome.NoSolution)
        {
            status.Text = NoSolutionText;
            hintButton.Interactable = false;
        }
    }

    private HintOutcome Reveal(Board position, BoardMove move)
    {
        var block = BlockAt(move.X, move.Y);
        if (block == null) return HintOutcome.NoSolution;
        Shown = move;
        _shownFor = position.Key;
        Store.Hints++;
        status.Text = "";
        marker.Show(board, board.mGridPos[move.X, move.Y], move);
        hintName.Transform.GetChild(0).SceneObject.Name = $"{block.Name} {move.Direction}";
        hintName.SetActive(true);
        return HintOutcome.Move;
    }

    private void Hide()
    {
        Shown = null;
        marker.Hide();
        hintName.SetActive(false);
    }

    // The second press plays the move the way a drag would: the block's own move, then the completion check that a
    // release makes. A block still sliding from the last move is put on its cell first, so the move starts from it.
    private void Play(BoardMove move)
    {
        var block = BlockAt(move.X, move.Y);
        Hide();
        if (block == null) return;
        block.Transform.Position = Recorded(block);
        block.Move((Block.Dir)move.Direction);
        if (block.mAudioSource?.Clip != null) block.mAudioSource.PlayOneShot(block.mAudioSource.Clip);
        if (block.CompareTag(Block.MainBlockTag) && Vector2.DistanceSquared(PlayArea.Flat(block.mPPos), board.mGridPos[Board.GoalX, Board.GoalY]) < 1e-10f)
            board.GameWon();
    }

    // While the stage-1 tutorial runs, the hint is the tutorial's own move (both are moves of a shortest way), since
    // the tutorial lets no other block move.
    private static BoardMove? TutorialMove(Board position)
    {
        if (Store.CurStageConfig.GetStageId() != 1) return null;
        var (x, y, d) = Store.Db.GetConfig(Store.TutorialStep) switch
        {
            0 => (2, 1, BoardDirection.Right),
            1 => (1, 2, BoardDirection.Down),
            _ => (-1, -1, BoardDirection.Up),
        };
        if (x < 0 || !position.TryGetSlideTarget(x, y, d, out var toX, out var toY)) return null;
        return new BoardMove(x, y, d, toX, toY);
    }

    private HintOutcome Outcome(Board position) => Outcome(position, out _);

    private HintOutcome Outcome(Board position, out BoardMove move)
    {
        move = default;
        return solver.Table?.TryGetHint(position, out move) ?? HintOutcome.Move;
    }

    private void ShowDistance(Board position)
    {
        var table = solver.Table;
        var distance = table?.DistanceOf(position) ?? -1;
        distanceLine.Text = table == null ? solver.Failed ? NoSolutionText : ComputingText : distance < 0 ? NoSolutionText : Texts.Format("hint.distance", distance);
    }

    private void ShowDistanceLine(bool on)
    {
        PlayerPrefs.Current.SetInt(ShowDistancePreference, on ? 1 : 0);
        distanceLine.SceneObject.SetActive(on);
    }

    private void ShowToast(string text)
    {
        toastText.Text = text;
        toast.SetActive(true);
        _toastLeft = ToastSeconds;
    }

    private static bool VideoClosedWithoutReward()
        => !AdsOn(out var ads) || (ads!.Sdk.CurrentAd == null && ads.rewardAction == null);

    private Block? BlockAt(int x, int y)
    {
        var blocks = new List<Block>();
        board.SceneObject.GetComponentsInChildren(blocks);
        foreach (var block in blocks)
            if (board.GetGridIndex(PlayArea.Flat(Recorded(block))) == (x, y)) return block;
        return null;
    }

    // A block made by a reset this frame has not started yet and records no position; it stands on its cell.
    private static Vector3 Recorded(Block block) => block.mPPos == default ? block.Transform.Position : block.mPPos;
}
