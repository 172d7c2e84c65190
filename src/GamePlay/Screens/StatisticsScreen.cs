/*
 * Turns the saved counters into captioned text rows and handles leaving the screen. Rows is static
 * and gets the statistics, the finished ids and the stage table as arguments, so it runs without a
 * screen object, though it still reads the stage count from Store and captions from Texts. The
 * instance side polls the back key in each Update and passes it to Back, which needs a SceneLoader
 * on the same object.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The statistics screen: the stages finished in all and per group, perfect solves, play time, hints, moves, stages
/// tried but not finished, and the best and worst rating; back (and Esc) return to the main menu.
/// </summary>
public sealed class StatisticsScreen : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    /// <summary>
    /// Looked up at each use, so a missing SceneLoader shows up on leaving the screen, not at
    /// Start.
    /// </summary>
    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its StatisticsScreen.");

    /// <summary>The rows the screen shows, in order: the row's name, its caption and its value.</summary>
    public static IReadOnlyList<(string Name, string Caption, string Value)> Rows(Statistics statistics, IReadOnlySet<int> finished, IReadOnlyList<StageConfig?> table)
    {
        ArgumentNullException.ThrowIfNull(finished);
        ArgumentNullException.ThrowIfNull(table);
        // Ids run from 1 to the stage count, and finished ids outside that range are ignored: with
        // a count of 3, finished ids 2 and 7 give 1 of 3.
        var ids = Enumerable.Range(1, Store.StageConfigCounts).ToArray();
        var rows = new List<(string, string, string)>
        {
            ("Finished", Texts.Get("stats.finished"), Texts.Format("stats.count", ids.Count(finished.Contains), Store.StageConfigCounts)),
        };
        for (var group = 0; group < 3; group++)
        {
            // Null table entries are dropped and a repeated id counts once, in both the group's
            // finished number and its total.
            var stages = table.OfType<StageConfig>().Where(s => s.GetDifficulty() == group).Select(s => s.GetStageId()).Distinct().ToArray();
            rows.Add(($"Group {group}", Texts.Get($"group.{group}"), Texts.Format("stats.count", stages.Count(finished.Contains), stages.Length)));
        }
        rows.Add(("Perfect", Texts.Get("stats.perfect"), Count(statistics.Perfect)));
        rows.Add(("Play Time", Texts.Get("stats.playTime"), PlayArea.FormatTime(TimeSpan.FromSeconds(statistics.PlayTime))));
        rows.Add(("Hints Used", Texts.Get("stats.hints"), Count(statistics.Hints)));
        rows.Add(("Moves Made", Texts.Get("stats.moves"), Count(statistics.Moves)));
        rows.Add(("Not Finished", Texts.Get("stats.unfinished"), Count(ids.Count(id => statistics.Tried(id) && !finished.Contains(id)))));
        rows.Add(("Best Rating", Texts.Get("stats.best"), RatingText(statistics.BestRating)));
        rows.Add(("Worst Rating", Texts.Get("stats.worst"), RatingText(statistics.WorstRating)));
        return rows;
    }

    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// NoRating is tested before the lookup; any other value must be a valid position in Ratings,
    /// or the indexing throws.
    /// </summary>
    private static string RatingText(int rating)
        => rating == Statistics.NoRating ? Texts.Get("stats.none") : Statistics.Ratings[rating].ToString();

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
    }

    protected override void Update()
    {
        if (ScreenKeys.BackPressed()) Back();
    }

    public void Back()
    {
        // The hide animations start first, and the delayed load gives them time to show.
        HideAnimations.Play(animators);
        Loader.LoadStartSceneDelay(LeaveDelay);
    }
}
