/*
 * Checks the counts of finished stages on the menu and in the stage list. Results go into the
 * database first and the scene is loaded afterwards, so that its labels take them in; the last
 * test fills the database by hand with rows that must not count.
 */
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

public class ProgressTests
{
    /// <summary>
    /// Stage 25 belongs to another group, so the third case counts 2 in the shown group but 3
    /// overall.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "已完成 0 / 54", "本组 0 / 3  ·  已完成 0 / 54")]
    [InlineData(new[] { 1 }, "已完成 1 / 54", "本组 1 / 3  ·  已完成 1 / 54")]
    [InlineData(new[] { 1, 2, 25 }, "已完成 3 / 54", "本组 2 / 3  ·  已完成 3 / 54")]
    public void The_menu_and_the_stage_list_count_the_finished_stages(int[] finished, string menu, string list)
    {
        using var game = new GameSession();
        foreach (var id in finished) Store.Db.SaveResult(id, 50, 100);
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.Host.Step(2);
        Assert.Equal(menu, game.TextOf("Progress"));

        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(list, game.TextOf("Progress"));
    }

    [Fact]
    public void The_hard_group_counts_its_own_stages_after_the_group_changes()
    {
        using var game = new GameSession();
        // Stages 20, 21 and 54 give 3 of the 35 in the hard group, reached by two clicks; stage 1
        // adds only to the total of 4.
        foreach (var id in (int[])[1, 20, 21, 54]) Store.Db.SaveResult(id, 50, 100);
        SceneManager.LoadScene(GameScenes.StageSelection);
        game.Host.Step(2);
        game.Click("Difficulty");
        game.Click("Difficulty");
        game.Host.Step();
        Assert.Equal("本组 3 / 35  ·  已完成 4 / 54", game.TextOf("Progress"));
    }

    [Fact]
    public void Rows_of_no_stage_and_repeated_rows_count_for_nothing()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "huarong-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // A file written by something else than the game: no primary key, so rows may repeat and ids may be anything.
            using (var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "save.db"), Pooling = false }.ToString()))
            {
                con.Open();
                using var cmd = con.CreateCommand();
                // Only stages 2 and 7 count: 2 appears twice, 0, 55 and -3 lie outside 1 to 54, 9
                // has negative steps and 'x' is no number. 4294967298 is 2^32 + 2, which would
                // turn into 2 if cut to 32 bits.
                cmd.CommandText = "CREATE TABLE stage_progress (id integer, best_steps integer, best_time integer);"
                    + "INSERT INTO stage_progress VALUES (2, 9, 9), (2, 8, 8), (0, 1, 1), (55, 1, 1), (-3, 1, 1), (7, 5, 5), (9, -1, 5), ('x', 1, 1), (4294967298, 1, 1)";
                cmd.ExecuteNonQuery();
            }
            using var game = new GameSession(dataDir);
            SceneManager.LoadScene(GameScenes.MainMenu);
            game.Host.Step(2);
            Assert.Equal("已完成 2 / 54", game.TextOf("Progress"));
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before the directory
            // goes.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
