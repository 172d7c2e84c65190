/*
 * Tests the daily puzzle screen, its records and its streak with a clock fixed to a chosen date.
 * Open sets that clock and then loads the screen, and PlayChosen plays the selected day by the
 * solver's shortest solution up to the result. Going back to the screen loads it anew, so tests
 * fetch the DailyScreen again before reading its streak or its days. Some tests write rows or a
 * trigger straight into the database file, to see how damaged records and refused saves are
 * handled.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Storage;
using GamePlay.Strings;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

public sealed class DailyScreenTests
{
    // A Monday: its puzzle needs 10 to 19 moves, so the plays below stay short.
    private static readonly DateOnly Monday = new(2026, 12, 28);

    /// <summary>A clock standing at noon of a date, in a time zone of UTC, so the local date is that date.</summary>
    private sealed class FixedClock(DateOnly date) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(date.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The clock has to be set before the scene opens, because the screen takes today's date from
    /// it.
    /// </summary>
    private static DailyScreen Open(GameSession game, DateOnly today)
    {
        Store.Clock = new FixedClock(today);
        DailyScene.Open();
        game.WaitForScene(GameScenes.Daily);
        return game.Get<DailyScreen>("Daily Puzzle");
    }

    /// <summary>Plays the chosen day's puzzle from the daily screen by the solver's shortest solution, up to the result screen.</summary>
    private static int PlayChosen(GameSession game)
    {
        game.Click("Daily Play");
        game.WaitForScene(GameScenes.Stage);
        var solution = Solver.Solve(PlayArea.Instance.tmpConfigs) ?? throw new InvalidOperationException("The daily puzzle has no solution.");
        foreach (var move in solution.Moves) game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        game.WaitForScene(GameScenes.Result);
        return solution.MinMoves;
    }

    /// <summary>
    /// Turns a date into its place in the calendar, counted from the first day shown. With today at
    /// 28 December the first day is 29 November, so today is entry 29. A date outside the days
    /// shown fails with an index error.
    /// </summary>
    private static Color FillOf(DailyScreen screen, DateOnly day) => ((Image)screen.days[day.DayNumber - screen.FirstDay.DayNumber].TargetGraphic!).Color;

    [Fact]
    public void Todays_puzzle_played_from_the_screen_marks_the_day_and_starts_a_streak_that_a_restart_keeps()
    {
        // Both sessions share this folder, which is what makes the second one a restart. The
        // random part of the name keeps parallel runs apart, and the folder is deleted at the end
        // even when a check fails.
        var dataDir = Path.Combine(Path.GetTempPath(), "huarong-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var puzzle = DailyPuzzle.For(Monday);
            using (var game = new GameSession(dataDir))
            {
                var screen = Open(game, Monday);
                Assert.Equal("今天 · 2026年12月28日 星期一", game.TextOf("Daily Date"));
                Assert.Equal($"难度 10 至 19 步 · 最少 {puzzle.Minimum} 步", game.TextOf("Daily Band"));
                Assert.Equal("尚未解出", game.TextOf("Daily Result"));
                Assert.Equal((0, 0), (screen.Streak.Current, screen.Streak.Best));
                // Today has the missed colour too, as long as it is unsolved.
                Assert.Equal(DailyScene.MissedFill, FillOf(screen, Monday));

                var steps = PlayChosen(game);
                Assert.Equal(puzzle.Minimum, steps);
                Assert.Equal("2026-12-28", Store.CurStageConfig.GetStageName());
                Assert.Equal("每日一题", game.TextAt("Next", "Label"));
                // The daily record is the only one: no stage record and the stage list's stage stays as it was.
                Assert.Empty(Store.Db.GetFinishedStageIds());

                game.Click("Next");
                game.WaitForScene(GameScenes.Daily);
                screen = game.Get<DailyScreen>("Daily Puzzle");
                Assert.Equal((1, 1), (screen.Streak.Current, screen.Streak.Best));
                // Solving in exactly the minimum gives a colour of its own, which PlayChosen
                // reaches by following a shortest solution.
                Assert.Equal(DailyScene.MinimumFill, FillOf(screen, Monday));
                Assert.Equal("以最少步数解出！", game.TextOf("Daily Mark"));
                Assert.False(Store.PlaysOutsideLayout);
            }
            using (var again = new GameSession(dataDir))
            {
                var screen = Open(again, Monday.AddDays(1));
                // It is Tuesday now and its puzzle is still open, yet the streak stays at 1: an
                // unsolved today does not break it.
                Assert.Equal((1, 1), (screen.Streak.Current, screen.Streak.Best));
                Assert.Equal("1", again.TextAt("Current Streak", "Value"));
                Assert.Equal(DailyScene.MinimumFill, FillOf(screen, Monday));
                Assert.Equal(DailyScene.MissedFill, FillOf(screen, Monday.AddDays(1)));

                // The last entry is today, so the one before it is yesterday, the Monday that was
                // solved.
                again.Click(screen.days[DailyScreen.CalendarDays - 2].SceneObject);
                Assert.Equal(Monday, screen.Chosen);
                // Only the start of the time is compared, since the seconds vary with the play but
                // stay under a minute.
                Assert.StartsWith($"已解出：{puzzle.Minimum} 步 · 00:00:", again.TextOf("Daily Result"));
                Tap(again, KeyCode.Escape);
                again.Host.StepSeconds(1);
                Assert.Equal(GameScenes.MainMenu, again.SceneIndex);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void After_a_daily_puzzle_home_and_the_stage_list_play_the_tables_stage_again()
    {
        using var game = new GameSession();
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Open(game, Monday);
        PlayChosen(game);
        game.Click("Home");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.PlayListedStage(0);
        game.WaitForScene(GameScenes.Stage);
        // Going home and picking a listed stage must drop the daily layout, or the play would be
        // recorded for the wrong puzzle.
        Assert.False(Store.PlaysOutsideLayout);
        Assert.Equal(1, Store.CurStageConfig.GetStageId());
    }

    [Fact]
    public void Back_on_the_stage_screen_of_a_daily_puzzle_leads_to_the_daily_screen()
    {
        using var game = new GameSession();
        Open(game, Monday);
        game.Click("Daily Play");
        game.WaitForScene(GameScenes.Stage);
        // No move has been made on the board, and a single Esc is enough to leave it.
        Tap(game, KeyCode.Escape);
        game.Host.StepSeconds(1);
        Assert.Equal(GameScenes.Daily, game.SceneIndex);
    }

    [Fact]
    public void A_past_day_played_late_is_marked_solved_but_does_not_repair_the_broken_streak()
    {
        using var game = new GameSession();
        var wednesday = Monday.AddDays(2);
        // Monday is stored as solved on Monday itself, so it counts for a streak; the last
        // argument is the day of play.
        Store.Daily.Save(Monday, 30, 100, Monday);

        var screen = Open(game, wednesday);
        // On Wednesday the missed Tuesday has ended the run, so the current streak is 0 while the
        // best stays 1.
        Assert.Equal((0, 1), (screen.Streak.Current, screen.Streak.Best));
        game.Click(screen.days[DailyScreen.CalendarDays - 2].SceneObject);
        Assert.Equal(Monday.AddDays(1), screen.Chosen);
        PlayChosen(game);
        game.Click("Next");
        game.WaitForScene(GameScenes.Daily);
        screen = game.Get<DailyScreen>("Daily Puzzle");
        // Tuesday was solved on Wednesday. The day gets its mark, but only a solve on the day
        // itself counts for a streak, so both figures stay as they were.
        Assert.Equal((0, 1), (screen.Streak.Current, screen.Streak.Best));
        Assert.NotEqual(DailyScene.MissedFill, FillOf(screen, Monday.AddDays(1)));

        // Today's puzzle starts a new streak of one: the late Tuesday does not join it to Monday.
        PlayChosen(game);
        game.Click("Next");
        game.WaitForScene(GameScenes.Daily);
        screen = game.Get<DailyScreen>("Daily Puzzle");
        Assert.Equal((1, 1), (screen.Streak.Current, screen.Streak.Best));
    }

    [Fact]
    public void Unreadable_rows_count_as_not_solved_with_one_warning_each_and_the_screen_still_opens()
    {
        using var game = new GameSession();
        // Using the store once makes sure its table exists before rows are inserted by hand.
        _ = Store.Daily;
        // The first four rows each break one thing: a month 13, a negative step count, a time far
        // too long and a day of play that is no date. The fifth is valid and shows that its
        // neighbours do not spoil it.
        Sql(game, """
            INSERT INTO daily_records VALUES ('2026-13-01', 12, 40, '2026-13-01');
            INSERT INTO daily_records VALUES ('2026-12-27', -3, 40, '2026-12-27');
            INSERT INTO daily_records VALUES ('2026-12-26', 12, 999999, '2026-12-26');
            INSERT INTO daily_records VALUES ('2026-12-25', 12, 40, 'yesterday');
            INSERT INTO daily_records VALUES ('2026-12-24', 200, 40, '2026-12-24');
            """);

        var screen = Open(game, Monday);
        game.Host.Step(2);
        // The best streak of 1 comes from the valid 24 December alone; the unreadable 27th leaves
        // no current one.
        Assert.Equal((0, 1), (screen.Streak.Current, screen.Streak.Best));
        foreach (var day in new[] { 27, 26, 25 })
            Assert.Equal(DailyScene.MissedFill, FillOf(screen, new DateOnly(2026, 12, day)));
        Assert.Equal(DailyScene.SolvedFill, FillOf(screen, new DateOnly(2026, 12, 24)));
        var warnings = game.Host.Loop.Console.Snapshot().Where(m => m.Type == LogType.Warning && m.Text.Contains("daily record", StringComparison.Ordinal)).ToList();
        // One for each bad row, although the records are needed for both the calendar and the
        // streak.
        Assert.Equal(4, warnings.Count);

        // A new solve of a day whose row was unreadable replaces that row.
        Store.Daily.Save(new DateOnly(2026, 12, 27), 40, 50, new DateOnly(2026, 12, 27));
        Assert.Equal(40, Store.Daily.All()[new DateOnly(2026, 12, 27)].BestSteps);
    }

    [Fact]
    public void A_solve_the_file_refuses_is_kept_shown_with_the_save_notice_and_written_once_the_file_takes_writes()
    {
        using var game = new GameSession();
        _ = Store.Daily;
        // The trigger makes each insert into the table fail while reading still works, which
        // stands for a file that refuses writes.
        Sql(game, "CREATE TRIGGER no_daily BEFORE INSERT ON daily_records BEGIN SELECT RAISE(ABORT, 'refused'); END");

        Store.Daily.Save(Monday, 20, 60, Monday);
        Assert.Equal(SaveFault.Refused, Store.Daily.Unsaved);
        var screen = Open(game, Monday);
        // The solve is not in the file yet, so the streak must be counted from the copy kept in
        // memory.
        Assert.Equal((1, 1), (screen.Streak.Current, screen.Streak.Best));
        Assert.Equal(SaveNotice.Refused, game.TextOf("Save Notice"));

        Sql(game, "DROP TRIGGER no_daily");
        // Flush tries the kept solve again and returns true once it is written; after that nothing
        // is left unsaved.
        Assert.True(Store.Daily.Flush());
        Assert.Null(Store.Daily.Unsaved);
        // SQLite returns a count as a 64-bit integer, hence 1L: a plain 1 would not equal the
        // boxed value.
        Assert.Equal(1L, Sql(game, "SELECT count(*) FROM daily_records WHERE date = '2026-12-28' AND played_on = '2026-12-28'"));
    }

    /// <summary>
    /// Serves both for changes and for queries: it returns the first column of the first row, or
    /// null when the statement yields no rows.
    /// </summary>
    private static object? Sql(GameSession game, string statement)
    {
        using var con = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, Database.FileName)};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = statement;
        return cmd.ExecuteScalar();
    }

    [Theory]
    [InlineData(1970, 1, 1, "1970年1月1日 星期四")]
    [InlineData(2200, 6, 15, "2200年6月15日 星期日")]
    public void A_clock_far_in_the_past_or_future_still_opens_the_screen_with_that_dates_puzzle(int year, int month, int day, string shown)
    {
        using var game = new GameSession();
        var date = new DateOnly(year, month, day);
        var screen = Open(game, date);

        Assert.Equal("今天 · " + shown, game.TextOf("Daily Date"));
        Assert.EndsWith($"最少 {DailyPuzzle.For(date).Minimum} 步", game.TextOf("Daily Band"));
        // The calendar covers 30 days ending today, so for 1 January 1970 it begins on 3 December
        // 1969, before the Unix epoch.
        Assert.Equal(date.AddDays(-29), screen.FirstDay);
        game.Click("Daily Play");
        game.WaitForScene(GameScenes.Stage);
        // The board in play is compared with the puzzle computed for the date, so the screen and
        // the stage must agree on the day.
        Assert.Equal(DailyPuzzle.For(date).Layout, Board.FromBlocks(PlayArea.Instance.tmpConfigs));
    }

    [Fact]
    public void The_screen_reads_in_english_and_every_control_takes_the_keyboard()
    {
        using var game = new GameSession();
        Texts.Use(Language.English);
        // Six days after the Monday is Sunday, 3 January 2027. The calendar then begins on
        // Saturday, 5 December 2026, the date expected at the end.
        var screen = Open(game, Monday.AddDays(6));
        Assert.Equal("Today · Sunday, 1/3/2027", game.TextOf("Daily Date"));
        Assert.StartsWith("Difficulty 90 moves or more · fewest ", game.TextOf("Daily Band"));
        Assert.Equal("Not solved yet", game.TextOf("Daily Result"));

        // Every control is in the focus ring's reach; Enter on a day chooses it.
        var events = EventSystem.Current;
        var reachable = events.FocusableControls().Select(c => c.Name).ToList();
        // The order matters as well: Back, Play, then the days from the oldest. Three presses of
        // Tab therefore land on the first day.
        Assert.Equal(["Back", "Daily Play", .. screen.days.Select(d => d.Name)], reachable);
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Tab);
        Assert.Equal(screen.days[0].Name, events.FocusedControl!.Name);
        Tap(game, KeyCode.Return);
        Assert.Equal(screen.FirstDay, screen.Chosen);
        Assert.StartsWith("Saturday, 12/5/2026", game.TextOf("Daily Date"));
    }

    /// <summary>
    /// Two frames follow the key, so its effect has reached the screen before the next check.
    /// </summary>
    private static void Tap(GameSession game, KeyCode key)
    {
        game.Host.TapKey(key);
        game.Host.Step(2);
    }
}
