using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The stage list: the stages of one difficulty group in two columns with their completion marks, the details of
/// the selected stage, random play, and the group and scroll position kept between visits. After the three groups of
/// the stage table comes the group of the player's own layouts (<see cref="CustomGroup"/>), read from the save file
/// each time it is shown; a custom stage plays as a layout from outside the table.
/// </summary>
public sealed class StageScrollView : Behaviour
{
    public const float LeftColumnX = -232.52f;
    public const float RightColumnX = 235f;

    /// <summary>From one column of entries to the next, where a wide window lays the list out in more than two.</summary>
    public const float ColumnPitch = RightColumnX - LeftColumnX;

    private int _columns = 2;
    private bool _customListed;
    public const string ShuffleIcon = "\uF074";
    public const string PlayIcon = "\uF04B";

    public StageConfig[] tutorialStages = [];
    public StageConfig[] easyStages = [];
    public StageConfig[] hardStages = [];
    public SceneObject stageItem = null!;
    public SceneObject selectIndicator = null!;
    public float startingPosition;
    public int difficultyNumber = CustomGroup + 1;

    /// <summary>The group of the custom stages, after the table's three.</summary>
    public const int CustomGroup = 3;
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

    /// <summary>Says, in the list's place, that the custom group is empty and how to fill it.</summary>
    internal SceneObject? emptyNote;

    /// <summary>The tools under the list: what the selected custom stage offers, or else the ways to new layouts.</summary>
    internal CustomStageActions? actions;

    /// <summary>The custom stages listed, in the order of <see cref="mStageItems"/>, while the custom group shows.</summary>
    [NonSerialized] public IReadOnlyList<CustomStage> mCustomStages = [];

    /// <summary>The custom stage selected, or null.</summary>
    [NonSerialized] public CustomStage? mSelectedCustom;

    public bool ShowsCustom => mDifficulty == CustomGroup;

    [NonSerialized] public SceneObject? mCurrentSelectIndicator;
    [NonSerialized] public StageConfig[] mStageConfigs = [];
    /// <summary>
    /// Parallel to mStageConfigs after GenerateList: item i shows stage i, which OpenOnStage relies
    /// on to find the item by the stage's index.
    /// </summary>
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
            // The entries of the group shown before go, as a switch of the group takes them.
            DisposeList();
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
            if (mStageItems.Count == 0) return;
            scrollContent.RectTransform.SizeDelta = new Vector2(0, ContentHeight);
            // The rows move with the new count of columns, so an offset of the old grid would show other rows: the
            // selected entry is brought back into view.
            var selected = mCurrentSelectIndicator == null ? -1 : mStageItems.FindIndex(item => item.Transform == mCurrentSelectIndicator.Transform.Parent);
            if (selected >= 0) ScrollIntoView(selected);
        }
    }

    private float RowPitch => stageItem.RectTransform.Rect.Height;

    private int EntryCount => ShowsCustom ? mCustomStages.Count : mStageConfigs.Length;

    private float ContentHeight => RowPitch * ((EntryCount + _columns - 1) / _columns);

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
        mCustomStages = [];
        mStageConfigs = difficulty switch
        {
            CustomGroup => [],
            2 => hardStages,
            1 => easyStages,
            _ => tutorialStages,
        };
    }

    /// <summary>Returns to the group of the last visit; a group outside the list's range shows the first group.</summary>
    public void RestoreDifficulty()
    {
        // The cast turns a negative number into a very large one, so a single comparison rejects
        // both -1 and values from difficultyNumber up.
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
        emptyNote?.SetActive(false);
        if (ShowsCustom)
        {
            GenerateCustomList();
            return;
        }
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
        mStageItems.Clear();
        mSelectedCustom = null;
        actions?.Show(null);
        PlayLabel.Text = ShuffleIcon;
        unfinished.SetActive(true);
        unfinished.GetComponentInChildren<Label>()!.Text = Texts.Get("select.random");
        steps.SetActive(false);
        time.SetActive(false);
        minSteps.SetActive(false);
        versus?.SceneObject.SetActive(false);
        var button = playButton.GetComponent<Button>()!;
        button.Interactable = true;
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
        button.Interactable = true;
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
        if (ShowsCustom)
        {
            var playable = mCustomStages.Where(s => !s.Damaged).ToArray();
            if (playable.Length > 0) PlayCustom(playable[new Random().Next(playable.Length)]);
            return;
        }
        if (mStageConfigs.Length == 0) return;
        var i = new Random().Next(0, mStageConfigs.Length);
        animator.LoadStage(mStageConfigs[i]);
    }

    /// <summary>
    /// Lists the custom stages, oldest first (each new one at the end, where the player looks for it after saving),
    /// and selects the entry at <paramref name="select"/>, kept within the list; none for a negative position. An
    /// empty group shows its note instead.
    /// </summary>
    public void GenerateCustomList(int select = -1)
    {
        // The damaged rows are warned of once a visit, however often the group is shown again.
        mCustomStages = CustomStages.Open().List(warn: !_customListed);
        _customListed = true;
        for (var i = 0; i < mCustomStages.Count; i++)
        {
            var stage = mCustomStages[i];
            var item = SceneObject.Instantiate(stageItem, scrollContent.Transform);
            item.Name = "Custom " + stage.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.SetActive(true);
            item.RectTransform.AnchoredPosition = EntryPosition(i);
            if (item.GetComponentInChildren<Label>() is { } label) label.Text = EntryText(stage);
            var index = i;
            item.GetComponent<Button>()!.OnClick.AddListener(() => CustomItemSelected(index));
            if (item.GetComponent<StageEntry>() is { } entry) entry.start = () => PlayCustom(stage);
            mStageItems.Add(item);
        }
        scrollContent.RectTransform.SizeDelta = new Vector2(0, ContentHeight);
        emptyNote?.SetActive(mCustomStages.Count == 0);
        if (progressText != null) progressText.Text = Texts.Format("custom.progress", mCustomStages.Count, Progress.Total(Store.Db.GetFinishedStageIds()));
        if (mCustomStages.Count > 0 && select >= 0)
        {
            var index = Math.Min(select, mCustomStages.Count - 1);
            CustomItemSelected(index);
            ScrollIntoView(index);
        }
    }

    /// <summary>A custom stage's entry: its mark, name and minimum, or that it is damaged.</summary>
    public static string EntryText(CustomStage stage) => stage.Damaged
        ? "⚠ " + Texts.Format("custom.damagedEntry", stage.Id)
        : (stage.Finished ? "■ " : "□ ") + Texts.Format("custom.entry", stage.Name, stage.Minimum);

    /// <summary>Selects a listed custom stage: its records and minimum, ▶ and its tools; a damaged one offers only 删除.</summary>
    public void CustomItemSelected(int index)
    {
        var stage = mCustomStages[index];
        mSelectedCustom = stage;
        SceneObject.Destroy(mCurrentSelectIndicator);
        mCurrentSelectIndicator = SceneObject.Instantiate(selectIndicator, mStageItems[index].Transform);
        mCurrentSelectIndicator.SetActive(true);
        mCurrentSelectIndicator.Transform.LocalPosition = new Vector3(0, -56, 0);
        PlayLabel.Text = PlayIcon;
        var button = playButton.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.Interactable = !stage.Damaged;
        if (!stage.Damaged) button.OnClick.AddListener(() => PlayCustom(stage));
        actions?.Show(stage);
        versus?.SceneObject.SetActive(false);
        if (stage.Damaged)
        {
            unfinished.SetActive(true);
            unfinished.GetComponentInChildren<Label>()!.Text = Texts.Get("custom.damaged");
            steps.SetActive(false);
            time.SetActive(false);
            minSteps.SetActive(false);
            return;
        }
        // A custom stage always shows its minimum; its records show a dash until it is first finished.
        unfinished.SetActive(false);
        steps.SetActive(true);
        time.SetActive(true);
        minSteps.SetActive(true);
        FirstChildLabel(steps).Text = stage.Finished ? stage.BestSteps.ToString(System.Globalization.CultureInfo.InvariantCulture) : Win.UnknownTime;
        FirstChildLabel(time).Text = stage.Finished && stage.BestTime > 0 ? PlayArea.FormatTime(TimeSpan.FromSeconds(stage.BestTime)) : Win.UnknownTime;
        FirstChildLabel(minSteps).Text = stage.Minimum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (versus != null && stage.Finished)
        {
            versus.SceneObject.SetActive(true);
            versus.Text = VersusText(stage.BestSteps, stage.Minimum);
        }
    }

    /// <summary>
    /// Plays a custom stage on the stage screen as a layout from outside the table, under its name: no tutorial, no
    /// record of the table's; the result screen keeps its best steps and time in the custom stages' table.
    /// </summary>
    public void PlayCustom(CustomStage stage)
    {
        if (stage.Damaged) return;
        var own = new StageConfig();
        own.Init(0, Store.OutsideStageId, stage.Name, stage.Minimum, null, LayoutCode.Read(stage.Code).ToBlocks());
        Store.PlayLayout(own);
        animator.PlayHideAnimation();
        GetComponent<SceneLoader>()?.LoadSceneDelay(Scenes.GameScenes.Stage, StageSelectorAnimator.LeaveDelay);
    }

    /// <summary>Shows the custom group afresh, with the entry at the position selected (see <see cref="GenerateCustomList"/>).</summary>
    public void ShowCustom(int select = -1)
    {
        mDifficulty = CustomGroup;
        SetDifficulty(CustomGroup);
        DisposeList();
        GenerateCustomList(select);
        scrollContent.GetComponentInParent<ScreenLayout>()?.Refresh();
        if (select >= 0 && mCustomStages.Count > 0) ScrollIntoView(Math.Min(select, mCustomStages.Count - 1));
    }

    private RichLabel PlayLabel => playButton.GetComponentInChildren<RichLabel>(includeInactive: true)!;

    private static Label FirstChildLabel(SceneObject obj) => obj.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
}
