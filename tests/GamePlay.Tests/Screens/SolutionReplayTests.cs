/*
 * Plays the shortest solution on the result screen and checks its pace, its controls and that it
 * leaves the saved records alone. ResultGame opens the result screen for a stage, a click on Demo
 * starts the replay, and WaitUntil runs frames until it is playing. After that, simulated time
 * moves the replay on, so the number of moves follows from the seconds stepped. StageProgress
 * reads the save file itself, before and after, for the comparison.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

/// <summary>The result screen's replay of a shortest solution, on the real result scene.</summary>
public sealed class SolutionReplayTests
{
    [Theory]
    [InlineData(20)]
    [InlineData(2)]
    public void The_replay_stops_on_the_goal_after_min_steps_moves_until_left_or_played_again_and_changes_no_record(int stageId)
    {
        using var game = ResultGame(stageId);
        var replay = game.Get<SolutionReplay>("Solution Replay");
        // Read after the result screen has saved its own run, so any later difference would come
        // from the replay.
        var rows = StageProgress(game);
        var minSteps = Store.CurStageConfig.GetMinSteps();

        game.Click("Demo");
        WaitUntil(game, () => replay.IsPlaying);
        Assert.False(game.FindAny("Stats").ActiveSelf);
        Assert.True(game.Find("Demo Board").ActiveSelf);
        // One move per 0.4 s at 60 frames a second; then it waits on the goal as long as the player looks.
        game.Host.StepSeconds(minSteps * SolutionReplay.MoveSeconds + 0.5f);
        Assert.Equal(minSteps, replay.MovesPlayed);
        Assert.True(replay.Position.IsSolved, replay.Position.ToString());
        game.Host.StepSeconds(5);
        Assert.True(replay.IsPlaying);
        Assert.True(replay.IsOver);
        Assert.True(game.Find("Demo Board").ActiveSelf);
        Assert.Equal(SolutionReplay.AgainText, game.TextAt("Demo Pause", "Label"));
        Assert.True(game.Find("Demo Back").ActiveInHierarchy);

        game.Click("Demo Pause");
        Assert.Equal(0, replay.MovesPlayed);
        Assert.False(replay.IsOver);
        Assert.Equal(SolutionReplay.PauseText, game.TextAt("Demo Pause", "Label"));
        // Half a second holds one move of 0.4 s but not a second one, which proves that playing
        // again starts from the first move.
        game.Host.StepSeconds(SolutionReplay.MoveSeconds + 0.1f);
        Assert.Equal(1, replay.MovesPlayed);

        game.Click("Demo Back");
        game.Host.Step(2);
        Assert.False(replay.IsPlaying);
        Assert.True(game.Find("Stats").ActiveSelf);
        Assert.Null(SceneObject.Find("Demo Board"));
        Assert.Equal(GameScenes.Result, game.SceneIndex);
        Assert.Equal(rows, StageProgress(game));
    }

    [Fact]
    public void Space_pauses_arrow_steps_F_speeds_up_and_escape_returns_to_the_result_screen()
    {
        using var game = ResultGame(20);
        var replay = game.Get<SolutionReplay>("Solution Replay");
        game.Click("Demo");
        WaitUntil(game, () => replay.IsPlaying);

        // While paused, time moves nothing, but the right arrow still plays exactly one move.
        game.Host.PressKey(KeyCode.Space);
        Assert.True(replay.IsPaused);
        Assert.Equal(SolutionReplay.ResumeText, game.TextAt("Demo Pause", "Label"));
        var played = replay.MovesPlayed;
        game.Host.StepSeconds(2);
        Assert.Equal(played, replay.MovesPlayed);
        game.Host.PressKey(KeyCode.RightArrow);
        Assert.Equal(played + 1, replay.MovesPlayed);
        game.Host.PressKey(KeyCode.Space);
        Assert.False(replay.IsPaused);

        game.Host.PressKey(KeyCode.F);
        Assert.Equal(2, replay.SpeedFactor);
        played = replay.MovesPlayed;
        game.Host.StepSeconds(2);
        // At double speed a move takes 0.2 s, so 2 s give 10 moves; one more or less is allowed
        // because the count starts in the middle of a move.
        Assert.InRange(replay.MovesPlayed - played, 9, 11);

        // During a replay Escape ends only the replay. The 30 frames would let a change to the
        // main menu, which Escape causes on the plain result screen, come to light.
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step(30);
        Assert.False(replay.IsPlaying);
        Assert.Equal(GameScenes.Result, game.SceneIndex);
        Assert.True(game.Find("Demo").ActiveSelf);
    }

    /// <summary>
    /// The level setting is a position counted from 0, hence stageId - 1. The caller disposes the
    /// session.
    /// </summary>
    private static GameSession ResultGame(int stageId)
    {
        var game = new GameSession();
        Store.Db.SetConfig(Store.ConfigLevel, stageId - 1);
        Store.Steps = 99;
        Store.Time = 100;
        SceneManager.LoadScene(GameScenes.Result);
        game.WaitForScene(GameScenes.Result);
        return game;
    }

    /// <summary>
    /// The limit is real time, not game time. Each round runs one frame and sleeps 1 ms, so work
    /// outside the frame loop can proceed too.
    /// </summary>
    private static void WaitUntil(GameSession game, Func<bool> condition)
    {
        var until = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < until, "the replay did not start within 10 s");
            game.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Turns each row into one comma-separated string, ordered by id, so two readings compare as
    /// plain lists.
    /// </summary>
    private static List<string> StageProgress(GameSession game)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(game.DataDir, "save.db"), Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT * FROM stage_progress ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(string.Join(",", Enumerable.Range(0, reader.FieldCount).Select(reader.GetValue)));
        // Two empty lists would be equal and prove nothing, so at least the run's own record must
        // be there.
        Assert.NotEmpty(rows);
        return rows;
    }
}
