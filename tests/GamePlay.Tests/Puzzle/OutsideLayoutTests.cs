/*
 * Plays layouts that come from a code instead of the stage table through the real scenes, and
 * checks that they leave the player's progress alone. OutsideLayout.MakeCurrent decides what
 * becomes the current stage in Store: the matching table stage, which it returns, or the layout
 * itself, for which it returns null. The stage, result and selection scenes then work from that
 * shared state, so MakeCurrent has to come before the scene is loaded.
 */
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Puzzle;

public sealed class OutsideLayoutTests
{
    [Fact]
    public void A_layout_that_is_no_stage_plays_as_its_own_stage_without_the_tutorial_and_keeps_no_record()
    {
        using var game = new GameSession();
        // The main block one slide above the exit; the 1 × 1 blocks keep it from being a stage of the table.
        var outside = OutsideLayout.FromCode(Layouts.Board("3,1,2 0,0,0 0,3,0"));
        // The block goes from row 2 to row 0 in a single slide, which counts as one move.
        Assert.Equal(1, outside.Minimum);

        Assert.Null(outside.MakeCurrent());
        SceneManager.LoadScene(GameScenes.Stage);
        game.WaitForScene(GameScenes.Stage);

        Assert.Equal(outside.Name, game.TextOf("Stage Name"));
        Assert.False(game.FindAny("Tutorial").ActiveSelf);
        Assert.Equal(outside.Layout, Board.FromBlocks(PlayArea.Instance.tmpConfigs));
        game.Swipe(1, 2, Block.Dir.Down);
        game.WaitForScene(GameScenes.Result);

        var win = game.FindAny("Result").GetComponent<Win>()!;
        Assert.Equal((Win.UnknownTime, Win.UnknownTime), (win.bestStepCounter.Text, win.bestTime.Text));
        Assert.False(win.achievementSlider.SceneObject.ActiveSelf);
        // The win must leave no trace in the save file: no progress row and an unchanged level.
        // The outside layout stays current on the result screen and ends only with Next.
        Assert.Equal(0, StageRows(game.DataDir));
        Assert.Equal(0, Store.Db.GetConfig(Store.ConfigLevel));
        Assert.True(Store.PlaysOutsideLayout);

        // Next leads to the stage list on the table's current stage, which the outside layout never replaced.
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.False(Store.PlaysOutsideLayout);
        Assert.Equal(1, Store.CurStageConfig.GetStageId());
    }

    [Fact]
    public void A_layout_equal_to_a_stage_opens_that_stage_and_a_table_stage_ends_an_outside_layout()
    {
        using var game = new GameSession();
        // The table is indexed from zero: entry 2 below is the stage with id 3.
        var horse = Store.StageTable[44]!;

        Assert.Same(horse, OutsideLayout.FromCode(LayoutCode.Read("1A9BF0C")).MakeCurrent());
        Assert.Same(horse, Store.CurStageConfig);
        Assert.False(Store.PlaysOutsideLayout);

        // Code 0 is the 2 × 2 block alone, which is no stage; it gets the reserved id and its code
        // as name. Assigning a table stage afterwards is enough to end it.
        OutsideLayout.FromCode(LayoutCode.Read("0")).MakeCurrent();
        Assert.Equal((Store.OutsideStageId, "0"), (Store.CurStageConfig.GetStageId(), Store.CurStageConfig.GetStageName()));
        Store.CurStageConfig = Store.StageTable[2]!;
        Assert.Equal(3, Store.CurStageConfig.GetStageId());
        Assert.False(Store.PlaysOutsideLayout);
    }

    private static long StageRows(string dataDir)
    {
        // Reads the file through a connection of its own; without pooling, the file is released
        // when the connection is disposed.
        using var con = new SqliteConnection($"Data Source={Path.Combine(dataDir, "save.db")};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM stage_progress";
        // SQLite returns the count as a boxed long, so it must be unboxed as long; a cast to int
        // would throw.
        return (long)cmd.ExecuteScalar()!;
    }
}
