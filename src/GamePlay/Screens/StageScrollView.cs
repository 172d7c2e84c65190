using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// The stage list: the stages of one difficulty group in two columns with their completion marks, the details of
/// the selected stage, random play, and the group and scroll position kept between visits.
/// </summary>
public sealed class StageScrollView : Behaviour
{
    public const float LeftColumnX = -232.52f;
    public const float RightColumnX = 235f;

    /// <summary>From one column of entries to the next, where a wide window lays the list out in more than two.</summary>
    public const float ColumnPitch = RightColumnX - LeftColumnX;

    private int _columns = 2;
    public const string ShuffleIcon = "\uF074";
    public const string PlayIcon = "\uF04B";

    public StageConfig[] tutorialStages = [];
    public StageConfig[] easyStages = [];
    public StageConfig[] hardStages = [];
    public SceneObject stageItem = null!;
    public SceneObject selectIndicator = null!;
    public float startingPosition;
    public int difficultyNumber = 3;
    public string[] difficultyString = [];
    public SceneObject scrollContent = null!;
    public StageSelectorAnimator animator = null!;
    public SceneObject playButton = null!;
    public SceneObject steps = null!;
    public SceneObject time = null!;
    public SceneObject minSteps = null!;
    public SceneObject unfinished = null!;
    public Label changeDifficultyButton = null!;

    /// <summary>A finished stage's best steps against the fewest it needs.</summary>
    internal Label? versus;

    /// <summary>Shows the stages finished in the group shown and in the whole game.</summary>
    internal Label? progressText;

    [NonSerialized] public SceneObject? mCurrentSelectIndicator;
    [NonSerialized] public StageConfig[] mStageConfigs = [];
    [NonSerialized] public List<SceneObject> mStageItems = new();
    [NonSerialized] public int mDifficulty;

    protected override void Start()
    {
        mStageConfigs = tutorialStages;
        var next = Store.StageToSelect;
        Store.StageToSelect = 0;
        if (next != 0 && OpenOnStage(next))
        {
            // Coming from 下一关: one Enter starts the stage that was selected for the player.
            EventSystem.Current.SetFocusedControl(playButton.GetComponent<Button>());
            return;
        }
        if (Store.LastSceneIndex != 0) RestoreDifficulty();
        GenerateList();
        RestoreScrollPosition();
    }

    /// <summary>
    /// Shows the group that holds the stage, with the stage selected as a tap would select it and its row scrolled
    /// into view; false, with nothing changed, when no group of the list holds it.
    /// </summary>
    public bool OpenOnStage(int stageId)
    {
        StageConfig[][] groups = [tutorialStages, easyStages, hardStages];
        for (var group = 0; group < groups.Length && group < difficultyNumber; group++)
        {
            var index = Array.FindIndex(groups[group], s => s.GetStageId() == stageId);
            if (index < 0) continue;
            mDifficulty = group;
            SetDifficulty(group);
            GenerateList();
            StageItemSelected(mStageItems[index], mStageConfigs[index]);
            // The list may start before its screen is first laid out; the scroll is measured in the laid-out list.
            scrollContent.GetComponentInParent<ScreenLayout>()?.Refresh();
            ScrollIntoView(index);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The entries in a row: two in the tall arrangement, as many as the wide one's list has room for. Setting it lays
    /// the entries out again in reading order.
    /// </summary>
    public int Columns
    {
        get => _columns;
        set
        {
            value = Math.Max(1, value);
            if (value == _columns) return;
            _columns = value;
            for (var i = 0; i < mStageItems.Count; i++) mStageItems[i].RectTransform.AnchoredPosition = EntryPosition(i);
            if (mStageItems.Count > 0) scrollContent.RectTransform.SizeDelta = new Vector2(0, ContentHeight);
        }
    }

    private float RowPitch => stageItem.RectTransform.Rect.Height;

    private float ContentHeight => RowPitch * ((mStageConfigs.Length + _columns - 1) / _columns);

    private Vector2 EntryPosition(int i)
    {
        var y = startingPosition - RowPitch * (i / _columns);
        if (_columns == 2) return new Vector2(i % 2 == 0 ? LeftColumnX : RightColumnX, y);
        return new Vector2((i % _columns - (_columns - 1) / 2f) * ColumnPitch, y);
    }

    /// <summary>Scrolls the list so the row of the entry at the position stands in the middle of the viewport, as far as the list reaches.</summary>
    public void ScrollIntoView(int index)
    {
        var h = RowPitch;
        var viewport = scrollContent.Transform.Parent as RectTransform;
        var viewHeight = viewport?.Rect.Height ?? h;
        var contentHeight = ContentHeight;
        var y = Math.Clamp(h * (index / _columns) + h / 2 - viewHeight / 2, 0, Math.Max(0, contentHeight - viewHeight));
        var p = scrollContent.Transform.LocalPosition;
        scrollContent.Transform.LocalPosition = p with { Y = y };
    }

    protected override void OnDestroy()
    {
        Store.LastScrollPosition = scrollContent.Transform.LocalPosition.Y;
        Store.Difficulty = mDifficulty;
    }

    public void SwitchDifficulty()
    {
        mDifficulty = mDifficulty + 1 >= difficultyNumber ? 0 : mDifficulty + 1;
        SetDifficulty(mDifficulty);
        DisposeList();
        GenerateList();
    }

    public void SetDifficulty(int difficulty)
    {
        changeDifficultyButton.Text = difficultyString[mDifficulty];
        mStageConfigs = difficulty switch
        {
            2 => hardStages,
            1 => easyStages,
            _ => tutorialStages,
        };
    }

    /// <summary>Returns to the group of the last visit; a group outside the list's range shows the first group.</summary>
    public void RestoreDifficulty()
    {
        mDifficulty = (uint)Store.Difficulty < (uint)difficultyNumber ? Store.Difficulty : 0;
        SetDifficulty(mDifficulty);
    }

    public void RestoreScrollPosition()
    {
        if (Store.LastSceneIndex == 0) return;
        var p = scrollContent.Transform.LocalPosition;
        scrollContent.Transform.LocalPosition = p with { Y = Store.LastScrollPosition };
    }

    public void GenerateList()
    {
        mStageItems = new List<SceneObject>();
        var h = stageItem.RectTransform.Rect.Height;
        for (var i = 0; i < mStageConfigs.Length; i++)
        {
            var stage = mStageConfigs[i];
            var item = SceneObject.Instantiate(stageItem, scrollContent.Transform);
            item.Name = stage.GetStageName();
            item.SetActive(true);
            item.RectTransform.AnchoredPosition = EntryPosition(i);
            var label = item.GetComponentInChildren<Label>();
            if (label != null) label.Text = (Store.Db.GetFinished(stage.GetStageId()) ? "■ " : "□ ") + Texts.Format("select.entry", stage.GetStageId(), stage.GetStageName());
            item.GetComponent<Button>()!.OnClick.AddListener(() => StageItemSelected(item, stage));
            if (item.GetComponent<StageEntry>() is { } entry) entry.start = () => animator.LoadStage(stage);
            mStageItems.Add(item);
        }
        var content = scrollContent.RectTransform;
        content.SizeDelta = new Vector2(0, ContentHeight);
        if (progressText != null) progressText.Text = Progress.GroupAndTotal(Store.Db.GetFinishedStageIds(), mStageConfigs);
    }

    public void DisposeList()
    {
        SceneObject.Destroy(mCurrentSelectIndicator);
        mCurrentSelectIndicator = null;
        foreach (var item in mStageItems) SceneObject.Destroy(item);
        PlayLabel.Text = ShuffleIcon;
        unfinished.SetActive(true);
        unfinished.GetComponentInChildren<Label>()!.Text = Texts.Get("select.random");
        steps.SetActive(false);
        time.SetActive(false);
        minSteps.SetActive(false);
        versus?.SceneObject.SetActive(false);
        var button = playButton.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(PlayRandom);
        var p = scrollContent.Transform.LocalPosition;
        scrollContent.Transform.LocalPosition = p with { Y = 0 };
    }

    public void StageItemSelected(SceneObject item, StageConfig stage)
    {
        SceneObject.Destroy(mCurrentSelectIndicator);
        mCurrentSelectIndicator = SceneObject.Instantiate(selectIndicator, item.Transform);
        mCurrentSelectIndicator.SetActive(true);
        mCurrentSelectIndicator.Transform.LocalPosition = new Vector3(0, -56, 0);
        PlayLabel.Text = PlayIcon;
        var button = playButton.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => animator.LoadStage(stage));
        var r = Store.Db.GetResult(stage.GetStageId());
        if (!r.Finished)
        {
            unfinished.SetActive(true);
            unfinished.GetComponentInChildren<Label>()!.Text = Texts.Get("select.unfinished");
            steps.SetActive(false);
            minSteps.SetActive(false);
            time.SetActive(false);
            versus?.SceneObject.SetActive(false);
            return;
        }
        unfinished.SetActive(false);
        steps.SetActive(true);
        time.SetActive(true);
        if (stage.GetMinSteps() != 0)
        {
            minSteps.SetActive(true);
            FirstChildLabel(minSteps).Text = stage.GetMinSteps().ToString();
        }
        else
        {
            minSteps.SetActive(false);
        }
        FirstChildLabel(steps).Text = r.BestSteps.ToString();
        FirstChildLabel(time).Text = Win.BestTimeText(r);
        if (versus != null)
        {
            versus.SceneObject.SetActive(stage.GetMinSteps() > 0);
            versus.Text = VersusText(r.BestSteps, stage.GetMinSteps());
        }
    }

    /// <summary>A finished stage's best steps against the fewest it needs.</summary>
    public static string VersusText(int bestSteps, int minimum) => Texts.Format("select.versus", bestSteps, minimum);

    public void PlayRandom()
    {
        if (mStageConfigs.Length == 0) return;
        var i = new Random().Next(0, mStageConfigs.Length);
        animator.LoadStage(mStageConfigs[i]);
    }

    private RichLabel PlayLabel => playButton.GetComponentInChildren<RichLabel>(includeInactive: true)!;

    private static Label FirstChildLabel(SceneObject obj) => obj.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
}
