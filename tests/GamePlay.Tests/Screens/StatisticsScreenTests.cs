/*
 * Plays stages through the real scenes and checks what Store.Db.GetStatistics counts when a stage
 * ends by reset, leave or win, and then what the statistics screen shows for saved counts. The
 * stage tests start from StageHintTests.StageGame and swipe the moves that Solver finds for the
 * board as it stands. The screen tests write results and stage ends straight to the database,
 * which must happen before the scene that shows them is loaded.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Storage;
using GamePlay.Strings;
using GamePlay.Tests.Puzzle;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>The statistics counted as stages end on the real stage screen, and the screen that shows them.</summary>
public sealed class StatisticsScreenTests
{
    [Fact]
    public void A_reset_a_leave_and_a_win_each_count_their_play_once()
    {
        using var game = StageHintTests.StageGame(5);
        var board = PlayArea.Instance;
        var solution = Solver.Solve(board.tmpConfigs)!.Moves;
        Swipe(game, solution[0]);
        Swipe(game, solution[1]);
        game.Host.StepSeconds(2);

        game.Click("Reset");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the reset question");
        game.Click("Confirm");
        var afterReset = Store.Db.GetStatistics();
        // The totals change once the reset is confirmed. Play time is checked as a range because
        // the 2 stepped seconds come on top of the 0.15 that each of the two swipes waits, about
        // 2.3 in all.
        Assert.Equal((2L, 0L, 0L), (afterReset.Moves, afterReset.Hints, afterReset.Perfect));
        Assert.InRange(afterReset.PlayTime, 2, 3);
        Assert.True(afterReset.Tried(5));
        Assert.Equal(Statistics.NoRating, afterReset.BestRating);

        // Undo brings the reset's two moves and their time back; leaving now adds only the second played after it.
        game.Click("Undo");
        Assert.Equal(2, board.mSteps);
        game.Host.StepSeconds(1);
        game.Click("Back");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the leave question");
        game.Click("Confirm");
        game.WaitForScene(GameScenes.StageSelection);
        var afterLeave = Store.Db.GetStatistics();
        Assert.Equal(2, afterLeave.Moves);
        // The difference isolates the second visit to the board: one stepped second plus the
        // frames that the dialogs and clicks take.
        Assert.InRange(afterLeave.PlayTime - afterReset.PlayTime, 1, 2);

        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        var hint = StageHintTests.Hint(game);
        StageHintTests.WaitForTable(game, hint);
        // The two presses of H use up one hint between them, as the count of 1 below shows.
        game.Host.PressKey(KeyCode.H);
        game.Host.Step();
        game.Host.PressKey(KeyCode.H);
        game.Host.Step();
        game.Host.StepSeconds(0.15f);
        // Solved again from the board as the hint left it, so the hint's move and these swipes
        // together come to the stage's minimum.
        foreach (var move in Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves) Swipe(game, move);
        game.WaitForScene(GameScenes.Result);

        var minimum = Store.CurStageConfig.GetMinSteps();
        var afterWin = Store.Db.GetStatistics();
        Assert.Equal(Store.Steps, minimum);
        // The 2 moves counted at the reset stay in the total, and the winning run adds its
        // minimum, the hint's move included.
        Assert.Equal(2 + minimum, afterWin.Moves);
        Assert.Equal(1, afterWin.Hints);
        // The fewest moves, but one of them the hint played: no perfect solve.
        Assert.Equal(0, afterWin.Perfect);
        Assert.False(game.FindAny("Perfect").ActiveSelf);
        // A first rated win sets both ratings at once. 0 is a real rating, shown as S, so NoRating
        // has to be a different value.
        Assert.Equal((0, 0), (afterWin.BestRating, afterWin.WorstRating));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_perfect_win_is_counted_as_one()
    {
        // The same stage as above won in the fewest moves without a hint, which is what makes it
        // perfect.
        using var game = StageHintTests.StageGame(5);
        foreach (var move in Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves) Swipe(game, move);
        game.WaitForScene(GameScenes.Result);

        var statistics = Store.Db.GetStatistics();
        Assert.Equal(1, statistics.Perfect);
        Assert.Equal(Store.CurStageConfig.GetMinSteps(), statistics.Moves);
        Assert.True(game.FindAny("Perfect").ActiveSelf);
    }

    [Theory]
    [InlineData(Language.Chinese, "完成关卡", "入门", "游戏时间", "尝试未完成", "最差评级")]
    [InlineData(Language.English, "Stages finished", "Beginner", "Play time", "Tried, not finished", "Worst rating")]
    public void The_menu_opens_the_statistics_which_show_the_saved_counts_and_Esc_goes_back(Language language, string finished, string firstGroup, string playTime, string notFinished, string worst)
    {
        using var game = new GameSession();
        Texts.Use(language);
        Store.Db.SaveResult(1, 8, 30);
        Store.Db.SaveResult(14, 40, 400);
        // Stages 1 and 14 have a saved result and count as finished; stage 20 has just a lost
        // attempt, so it makes up the one tried but not finished.
        Store.Db.CountStageEnd(new StageEnd(14, Won: true, Seconds: 3661, Moves: 40, Hints: 2, Rating: 2));
        Store.Db.CountStageEnd(new StageEnd(1, Won: true, Seconds: 30, Moves: 8, Hints: 0, Perfect: true, Rating: 0));
        Store.Db.CountStageEnd(new StageEnd(20, Won: false, Seconds: 9, Moves: 5, Hints: 0));
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.Host.Step(2);

        game.Click("Statistics");
        game.WaitForScene(GameScenes.Statistics);

        var shown = new[] { "Finished", "Group 0", "Group 1", "Group 2", "Perfect", "Play Time", "Hints Used", "Moves Made", "Not Finished", "Best Rating", "Worst Rating" }
            .Select(row => game.TextAt(row, "Value")).ToArray();
        // Group sizes come from the stage table itself, so moving a stage between difficulties
        // does not break the test as long as stages 1 and 14 stay in the first and second group.
        var groups = Store.StageTable.OfType<StageConfig>().GroupBy(s => s.GetDifficulty()).OrderBy(g => g.Key).Select(g => g.Count()).ToArray();
        // The totals add up the three stage ends: 3661 + 30 + 9 = 3700 seconds, shown as 01:01:40,
        // and 40 + 8 + 5 = 53 moves. Ratings 0 and 2 appear as S and B.
        Assert.Equal(["2 / 54", $"1 / {groups[0]}", $"1 / {groups[1]}", $"0 / {groups[2]}", "1", "01:01:40", "2", "53", "1", "S", "B"], shown);
        Assert.Equal([finished, firstGroup, playTime, notFinished, worst],
            new[] { "Finished", "Group 0", "Play Time", "Not Finished", "Worst Rating" }.Select(row => game.TextAt(row, "Caption")));

        game.Host.TapKey(KeyCode.Escape);
        game.WaitForScene(GameScenes.MainMenu);
    }

    [Fact]
    public void Before_any_rated_win_the_ratings_show_a_dash()
    {
        using var game = new GameSession();
        SceneManager.LoadScene(GameScenes.Statistics);
        game.Host.Step(2);

        // Play time has a true zero to show, but a rating of 0 would read as S, hence the dash.
        Assert.Equal(["0 / 54", "—", "—", "00:00:00"], new[] { "Finished", "Best Rating", "Worst Rating", "Play Time" }.Select(row => game.TextAt(row, "Value")));
    }

    private static void Swipe(GameSession game, BoardMove move)
    {
        // The cast relies on the solver and Block.Dir numbering the directions alike.
        game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        game.Host.StepSeconds(0.15f);
    }
}
