using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The result screen: stores the completion, then shows this run against the fewest moves (with a mark for a perfect
/// solve), the stage's records, the group progress bar with its caption and the letter rating that the time earns.
/// </summary>
public sealed class Win : Behaviour
{
    private static readonly int[] TutorialLevels = [60, 120, 240, 360, 720];
    private static readonly int[] EasyLevels = [180, 240, 420, 720, 1200];
    private static readonly int[] MediumLevels = [240, 360, 420, 720, 1200];
    private static readonly int[] HardLevels = [360, 420, 720, 1200, 1500];

    public Label stepCounter = null!;
    public Label time = null!;
    public Label bestStepCounter = null!;
    public Label bestTime = null!;
    public SceneObject minSteps = null!;
    public Label stageName = null!;
    public Slider achievementSlider = null!;
    public Image achievementSliderAdd = null!;
    public Label segmentAdd = null!;
    public Image settleIcon = null!;

    /// <summary>Shows how many hints the run used.</summary>
    public Label hints = null!;

    /// <summary>Shown for a perfect solve only.</summary>
    public Label perfectMark = null!;

    /// <summary>Says what the progress bar measures: the group's progress before this stage and what it added.</summary>
    public Label progressCaption = null!;

    /// <summary>The replay of a shortest solution; the back key leaves it rather than the screen while it runs.</summary>
    public SolutionReplay? replay;

    [NonSerialized] public int[] tmpLevel = [];
    [NonSerialized] public StageConfig stageConfig = null!;

    private WinAnimator Animator => GetComponent<WinAnimator>()
        ?? throw new InvalidOperationException($"'{Name}' needs a WinAnimator beside its Win.");

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
        stageConfig = Store.CurStageConfig;
        var outside = Store.PlaysOutsideLayout;
        // A layout from outside the table keeps no group progress; only a saved custom stage keeps bests, in its own table.
        CustomStage? custom = null;
        if (!outside) Store.Db.SaveResult(stageConfig.GetStageId(), Store.Steps, Store.Time);
        else if (Store.Steps > 0 && Store.DailyDate == null) custom = SaveCustomResult(Board.FromBlocks(stageConfig.GetBlocks()));
        Store.SaveDailySolve(Store.Steps, Store.Time);
        // After a daily puzzle the way on is back to the daily screen, not to a next stage.
        if (Store.DailyDate != null && SceneObject.Find("Next")?.Transform.GetChild(0).SceneObject.GetComponent<Label>() is { } next)
            next.Text = Texts.Get("daily.title");
        time.Text = Texts.Format("result.time", PlayArea.FormatTime(TimeSpan.FromSeconds(Store.Time)));
        var minimum = stageConfig.GetMinSteps();
        stepCounter.Text = StepsText(Store.Steps, minimum);
        hints.Text = Texts.Format("result.hints", Store.Hints);
        perfectMark.Text = Texts.Get("result.perfect");
        perfectMark.SceneObject.SetActive(IsPerfect(Store.Steps, minimum, Store.Hints));
        stageName.Text = Texts.Format("result.completed", stageConfig.GetNumberedName());
        var r = custom is { } kept ? new Database.Result(kept.Finished, kept.BestTime, kept.BestSteps)
            : outside ? new Database.Result(false, 0, 0) : Store.Db.GetResult(stageConfig.GetStageId());
        bestStepCounter.Text = outside && custom == null ? UnknownTime : r.BestSteps.ToString();
        bestTime.Text = BestTimeText(r);
        if (stageConfig.GetMinSteps() != 0)
            minSteps.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text = stageConfig.GetMinSteps().ToString();
        else
            minSteps.SetActive(false);
        if (outside)
        {
            tmpLevel = (int[])GroupOf(OutsideRatingStage).Levels.Clone();
            achievementSlider.SceneObject.SetActive(false);
            segmentAdd.SceneObject.SetActive(false);
        }
        else SegmentCalc(stageConfig.GetStageId());
        PingFenCalc(Store.Time);
    }

    protected override void Update()
    {
        // While the replay runs it takes the keys (Esc leaves the replay, not the screen); quitting still works.
        if (replay is { HoldsKeys: true })
        {
            ScreenKeys.QuitPressed();
            return;
        }
        if (!ScreenKeys.BackPressed()) return;
        var allDone = Animator.allStagesDone;
        if (allDone != null && allDone.ActiveSelf) allDone.SetActive(false);
        else Animator.Home();
    }

    /// <summary>A layout from outside the table is rated by the time limits of the group of this stage, the hardest.</summary>
    public const int OutsideRatingStage = 40;

    /// <summary>The run's steps against the fewest the stage needs; the steps alone when the stage does not know its minimum.</summary>
    public static string StepsText(int steps, int minimum)
        => minimum > 0 ? Texts.Format("result.versus", steps, minimum) : Texts.Format("result.steps", steps);

    /// <summary>A perfect solve: the fewest moves the stage needs, and no hint shown (a move a hint played counts as one).</summary>
    public static bool IsPerfect(int steps, int minimum, int hints) => minimum > 0 && steps == minimum && hints == 0;

    /// <summary>The rating a completion time of the stage earns, as a position in <see cref="Statistics.Ratings"/>.</summary>
    public static int RatingOf(int stageId, int time)
        => Statistics.Ratings.IndexOf(Rate(time, GroupOf(stageId).Levels), StringComparison.Ordinal);

    /// <summary>A record's best time, or a dash when the record holds steps but no known time.</summary>
    /// <summary>Keeps the run in the custom stage of this layout, if one is saved, and gives that stage as it now stands.</summary>
    private static CustomStage? SaveCustomResult(Board layout)
    {
        var stages = CustomStages.Open();
        stages.SaveResult(layout, Store.Steps, Store.Time);
        var code = LayoutCode.Write(layout);
        return stages.List(warn: false).FirstOrDefault(stage => stage.Code == code);
    }

    public static string BestTimeText(Database.Result record)
        => record.TimeKnown ? PlayArea.FormatTime(TimeSpan.FromSeconds(record.BestTime)) : UnknownTime;

    /// <summary>Shown for a best time that is not known.</summary>
    public static string UnknownTime => Texts.Get("common.unknownTime");

    /// <summary>The stage's group: its first and end stage ids and its rating thresholds.</summary>
    public static (int First, int End, int[] Levels) GroupOf(int stageId) => stageId switch
    {
        <= 1 => (1, 2, TutorialLevels),
        2 => (2, 3, TutorialLevels),
        3 => (3, 4, TutorialLevels),
        <= 9 => (4, 10, EasyLevels),
        <= 19 => (10, 20, MediumLevels),
        <= 29 => (20, 30, HardLevels),
        <= 39 => (30, 40, HardLevels),
        _ => (40, 50, HardLevels),
    };

    public void SegmentCalc(int level)
    {
        var (first, end, levels) = GroupOf(level);
        tmpLevel = (int[])levels.Clone();
        var size = (float)(end - first);
        var s = stageConfig.GetStageId();
        // The last group runs past its end (stages 51 to 54 count on from 40 to 50), so the bar and its gain stop at full.
        achievementSlider.Value = Math.Min(1f, (s - first) / size);
        achievementSliderAdd.FillAmount = Math.Min(1f, (s - first + 1) / size);
        segmentAdd.Text = "+" + Math.Min(100, (int)((s - first + 1) * 100 / size));
        var before = (int)MathF.Round(achievementSlider.Value * 100);
        var after = (int)MathF.Round(achievementSliderAdd.FillAmount * 100);
        progressCaption.Text = Texts.Format("result.progress", before, after - before);
    }

    /// <summary>The letter a completion time earns against the group's thresholds.</summary>
    public static string Rate(int time, int[] t) =>
        time <= t[0] ? "S" : time <= t[1] ? "A" : time <= t[2] ? "B" : time <= t[3] ? "C" : time <= t[4] ? "D" : "E";

    public void PingFenCalc(int time)
    {
        var letter = Rate(time, tmpLevel);
        if (letter == "E") stageName.Text = Texts.Format("result.failed", stageConfig.GetNumberedName());
        settleIcon.Sprite = Resources.Load<Sprite>(letter);
    }
}
