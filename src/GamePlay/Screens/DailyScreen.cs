using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The daily puzzle screen: the chosen day's puzzle (today's when the screen opens) with its date, weekday band,
/// minimum and the player's result, ▶ to play it, the calendar of the last <see cref="CalendarDays"/> days, any of
/// which can be chosen, and the current and best streaks. Dates follow the local calendar of <see cref="Store.Clock"/>.
/// </summary>
public sealed class DailyScreen : Behaviour
{
    /// <summary>Days the calendar shows, today the last.</summary>
    public const int CalendarDays = 30;

    public const float LeaveDelay = 0.33f;

    /// <summary>How a day of the calendar stands.</summary>
    public enum DayState
    {
        Missed,
        Solved,
        SolvedInMinimum,
    }

    /// <summary>The fill of a calendar day, by its <see cref="DayState"/>.</summary>
    public Color[] dayFills = [];

    /// <summary>The colour of a solved day's caption, over its fill.</summary>
    public Color solvedText;

    public Label dateLine = null!;
    public Label bandLine = null!;
    public Label resultLine = null!;
    public Label markLine = null!;
    public Label currentStreak = null!;
    public Label bestStreak = null!;
    public Label saveNotice = null!;

    /// <summary>The calendar's days, oldest first; each button's graphic is its day's fill and its first child its label.</summary>
    public Button[] days = [];

    /// <summary>The frame that stands behind the chosen day.</summary>
    public RectTransform chosenFrame = null!;

    public Animator[] animators = [];

    private IReadOnlyDictionary<DateOnly, DailyRecords.Solve> _solves = new Dictionary<DateOnly, DailyRecords.Solve>();

    /// <summary>Today by the local calendar, as of the screen's opening.</summary>
    public DateOnly Today { get; private set; }

    /// <summary>The day whose puzzle the panel shows and ▶ plays.</summary>
    public DateOnly Chosen { get; private set; }

    /// <summary>The streaks as the screen shows them.</summary>
    public DailyStreak Streak { get; private set; }

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its DailyScreen.");

    /// <summary>The first day the calendar shows.</summary>
    public DateOnly FirstDay => Today.AddDays(1 - CalendarDays);

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
        // The stage list must find a stage of the table again after a daily puzzle was played.
        if (Store.PlaysOutsideLayout) Store.CurStageConfig = Store.StageTable[Store.Db.GetConfig(Store.ConfigLevel)]!;
        Today = Store.Today;
        Chosen = Today;
        _solves = Store.Daily.All();
        Streak = DailyStreak.Of(_solves.Values.Select(s => (s.Date, s.PlayedOn)), Today);
        currentStreak.Text = Texts.Format("daily.count", Streak.Current);
        bestStreak.Text = Texts.Format("daily.count", Streak.Best);
        for (var i = 0; i < days.Length; i++)
        {
            var day = FirstDay.AddDays(i);
            days[i].OnClick.AddListener(() => Choose(day));
            var state = StateOf(day);
            ((Image)days[i].TargetGraphic!).Color = dayFills[(int)state];
            var label = days[i].Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
            label.Text = Texts.Format("daily.day", day.Month, day.Day);
            if (state != DayState.Missed) label.Color = solvedText;
        }
        Show();
    }

    protected override void Update()
    {
        var notice = SaveNotice.Text(Store.Daily.Unsaved ?? Store.Db.Unsaved);
        if (saveNotice.Text != notice) saveNotice.Text = notice;
        if (ScreenKeys.BackPressed()) Back();
    }

    /// <summary>How the calendar marks a day: missed, solved, or solved in its puzzle's minimum.</summary>
    public DayState StateOf(DateOnly day)
    {
        if (!_solves.TryGetValue(day, out var solve)) return DayState.Missed;
        return solve.BestSteps <= DailyPuzzle.For(day).Minimum ? DayState.SolvedInMinimum : DayState.Solved;
    }

    /// <summary>Shows the puzzle of a day of the calendar in the panel, for ▶ to play.</summary>
    public void Choose(DateOnly day)
    {
        if (day < FirstDay || day > Today) return;
        Chosen = day;
        Show();
    }

    /// <summary>Plays the chosen day's puzzle on the stage screen.</summary>
    public void Play()
    {
        Store.PlayDaily(Chosen);
        HideAnimations.Play(animators);
        Loader.LoadSceneDelay(StageScreenIndex, LeaveDelay);
    }

    /// <summary>Back to the main menu.</summary>
    public void Back()
    {
        HideAnimations.Play(animators);
        Loader.LoadStartSceneDelay(LeaveDelay);
    }

    /// <summary>The stage screen's build index.</summary>
    public const int StageScreenIndex = 2;

    /// <summary>This screen's build index.</summary>
    public const int SceneIndex = 6;

    /// <summary>The rating letter of a daily solve's time, by the limits that rate every layout from outside the table.</summary>
    public static string Rating(int seconds) => Win.Rate(seconds, Win.GroupOf(Win.OutsideRatingStage).Levels);

    private void Show()
    {
        var puzzle = DailyPuzzle.For(Chosen);
        var when = Texts.Format("daily.date", Chosen.Year, Chosen.Month, Chosen.Day, Texts.Get("daily.weekday." + (int)Chosen.DayOfWeek));
        dateLine.Text = Chosen == Today ? Texts.Format("daily.todayIs", when) : when;
        var band = puzzle.Band;
        var range = band.Max == int.MaxValue ? Texts.Format("daily.bandOpen", band.Min) : Texts.Format("daily.band", band.Min, band.Max);
        bandLine.Text = Texts.Format("daily.bandAndMinimum", range, puzzle.Minimum);
        if (_solves.TryGetValue(Chosen, out var solve))
        {
            resultLine.Text = Texts.Format("daily.solved", solve.BestSteps, PlayArea.FormatTime(TimeSpan.FromSeconds(solve.BestTime)), Rating(solve.BestTime));
            markLine.Text = StateOf(Chosen) == DayState.SolvedInMinimum ? Texts.Get("daily.inMinimum") : "";
        }
        else
        {
            resultLine.Text = Texts.Get("daily.unsolved");
            markLine.Text = "";
        }
        var cell = days[Chosen.DayNumber - FirstDay.DayNumber].Transform as RectTransform;
        if (cell != null) chosenFrame.AnchoredPosition = cell.AnchoredPosition;
    }
}
