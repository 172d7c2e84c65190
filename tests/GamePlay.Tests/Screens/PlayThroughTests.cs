/*
 * Plays the game from the main menu through two stages by clicks and swipes, then starts a second
 * session on the same data directory to prove that progress survives a restart. SolveByHand asks
 * the solver for a solution and swipes it, while StoredResult reads the save database over its own
 * connection, so the stored values are checked apart from the game's own reading. The steps build
 * on each other: each stage must be finished before Next leads to the following one.
 */
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

public class PlayThroughTests
{
    /// <summary>Replays the solver's shortest solution of the board's current position as swipes on the blocks.</summary>
    private static int SolveByHand(GameSession game)
    {
        var board = PlayArea.Instance;
        // Solving starts from the blocks' present places, so this also works in mid-stage; a null
        // solution means the position can't be solved.
        var solution = Solver.Solve(board.tmpConfigs) ?? throw new InvalidOperationException("The position on the board has no solution.");
        // The cast relies on the solver numbering its directions as Block.Dir does.
        foreach (var move in solution.Moves)
            game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        return solution.MinMoves;
    }

    private static (int Steps, int Time) StoredResult(string dataDir, int stageId)
    {
        // Pooling is off so that disposing the connection releases the file; a pooled handle could
        // block deleting the directory at the end.
        using var con = new SqliteConnection($"Data Source={Path.Combine(dataDir, "save.db")};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@id";
        cmd.Parameters.AddWithValue("@id", stageId);
        using var reader = cmd.ExecuteReader();
        Assert.True(reader.Read(), $"stage {stageId} has no stage_progress row");
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    [Fact]
    public void A_fresh_player_walks_through_the_tutorial_and_solves_the_next_stage_from_the_menu()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "huarong-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameSession(dataDir))
            {
                game.Click("Start");
                game.WaitForScene(GameScenes.StageSelection);
                game.PlayListedStage(0);
                game.WaitForScene(GameScenes.Stage);
                Assert.Equal(1, Store.CurStageConfig.GetStageId());
                Assert.True(game.FindAny("Tutorial").ActiveSelf);

                // The tutorial refuses this swipe until the block at (2,1) has gone right; the
                // same swipe is accepted as its second step below.
                game.Swipe(1, 2, Block.Dir.Down);
                Assert.Equal(0, PlayArea.Instance.mSteps);
                game.Swipe(2, 1, Block.Dir.Right);
                Assert.Equal(1, Store.Db.GetConfig(Store.TutorialStep));
                Assert.Equal(1, PlayArea.Instance.mSteps);
                game.Swipe(1, 2, Block.Dir.Down);
                Assert.Equal(2, Store.Db.GetConfig(Store.TutorialStep));
                // The solver counts only from the current position, so the two guided swipes are
                // added: a remainder of 5 moves would be shown as 7 steps.
                var steps = 2 + SolveByHand(game);

                game.WaitForScene(GameScenes.Result);
                Assert.Equal($"你用了 {steps} 步，最少 {Store.CurStageConfig.GetMinSteps()} 步", game.TextOf("Steps"));
                Assert.EndsWith(" 完成", game.TextOf("Stage Name"));

                game.Click("Next");
                game.WaitForScene(GameScenes.StageSelection);
                Assert.Equal(2, Store.CurStageConfig.GetStageId());
                // List positions start at 0, so position 1 is stage 2.
                game.PlayListedStage(1);
                game.WaitForScene(GameScenes.Stage);
                var stage2 = Store.CurStageConfig;
                Assert.Equal(2, stage2.GetStageId());
                Assert.False(game.FindAny("Tutorial").ActiveSelf);
                var moves = SolveByHand(game);
                // No swipe came before the solver's, so the count must equal the stage's minimum,
                // and the rating below is S.
                Assert.Equal(stage2.GetMinSteps(), moves);

                game.WaitForScene(GameScenes.Result);
                Assert.Equal($"你用了 {moves} 步，最少 {stage2.GetMinSteps()} 步", game.TextOf("Steps"));
                Assert.Equal(stage2.GetNumberedName() + " 完成", game.TextOf("Stage Name"));
                Assert.Equal(moves.ToString(), game.TextAt("Best Steps", "Value"));
                Assert.Matches(@"^用时 00:00:\d\d$", game.TextOf("Time"));
                Assert.Equal("S", game.Get<Image>("Rating").Sprite?.Name);
                Assert.Equal(moves, StoredResult(dataDir, 2).Steps);

                game.Click("Next");
                game.WaitForScene(GameScenes.StageSelection);
                Assert.Equal(3, Store.CurStageConfig.GetStageId());
                var list = game.Get<GamePlay.Screens.StageScrollView>("Stage Selector");
                Assert.Contains(Store.CurStageConfig, list.mStageConfigs);
                Assert.StartsWith("■ ", list.mStageItems[1].GetComponentInChildren<Label>()!.Text);
                game.Click("Back");
                game.WaitForScene(GameScenes.MainMenu);
            }

            // The first session is disposed by now, so everything asserted here has to come from
            // the saved data.
            using (var again = new GameSession(dataDir))
            {
                var r = Store.Db.GetResult(2);
                Assert.True(r.Finished);
                Assert.Equal(StoredResult(dataDir, 2), (r.BestSteps, r.BestTime));
                Assert.Equal(3, Store.CurStageConfig.GetStageId());
                Assert.Equal(2, Store.Db.GetConfig(Store.TutorialStep));
            }
        }
        finally
        {
            // Runs after both sessions are disposed, also on failure; the check avoids an
            // exception if the directory was never created.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
