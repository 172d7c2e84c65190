/*
 * Tests CustomStages, the player's own stages kept in the custom_stages table of the save file,
 * against a real file in the session's data directory. Stages are added, renamed, replaced and
 * deleted through the class, while raw SQL plants rows it must cope with and lists the tables.
 * Methods that write answer null on success and a fault otherwise, so Assert.Null on a call means
 * that it was saved. CustomStages.Open needs a live GameSession, which each test creates first.
 */
using GamePlay.Puzzle;
using GamePlay.Storage;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

public sealed class CustomStagesTests
{
    private static readonly Board Layout = LayoutCode.Read("1A9BF0C");

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file and leaves no handle
    /// behind for the game's own access.
    /// </summary>
    private static void Exec(string path, string sql)
    {
        using var con = new SqliteConnection($"Data Source={path};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The values fill code, name, minimum, created, best_steps and best_time in that order, with
    /// one bad column per case; the second argument is text the warning must contain. The long name
    /// has 17 characters.
    /// </summary>
    [Theory]
    [InlineData("'FFFFFFFFF', 'a', 81, 0, 0, 0", "FFFFFFFFF")]
    [InlineData("'1A9BF0C', NULL, 81, 0, 0, 0", "name")]
    [InlineData("'1A9BF0C', '12345678901234567', 81, 0, 0, 0", "name")]
    [InlineData("'1A9BF0C', 'a', -1, 0, 0, 0", "minimum")]
    [InlineData("'1A9BF0C', 'a', 81, 'soon', 0, 0", "saving time")]
    [InlineData("'1A9BF0C', 'a', 81, 0, -4, 0", "best steps")]
    [InlineData("'1A9BF0C', 'a', 81, 0, 90, 99999999", "best time")]
    [InlineData("X'00', 'a', 81, 0, 0, 0", "empty")]
    public void A_row_that_cannot_be_read_is_listed_as_damaged_with_one_warning_and_can_be_deleted(string values, string named)
    {
        using (var first = new GameSession())
        {
            var stages = CustomStages.Open();
            Assert.Null(stages.Add(Layout, "好的", 81, DateTimeOffset.UnixEpoch));
            // Inserted by SQL, so the row reaches the table without passing through Add.
            Exec(Path.Combine(first.DataDir, Database.FileName), $"INSERT INTO custom_stages (code, name, minimum, created, best_steps, best_time) VALUES ({values})");

            var listed = stages.List();

            // The damaged row stays in the list, after the good one, because its Id is what lets
            // the player delete it.
            Assert.Equal([false, true], listed.Select(s => s.Damaged));
            Assert.Equal(("1A9BF0C", "好的", 81), (listed[0].Code, listed[0].Name, listed[0].Minimum));
            var warning = Assert.Single(first.Warnings);
            Assert.Contains($"Custom stage {listed[1].Id} ", warning);
            Assert.Contains(named, warning);

            Assert.Null(stages.Delete(listed[1].Id));
            Assert.Equal(["好的"], stages.List().Select(s => s.Name));
            Assert.Empty(first.ErrorTexts);
        }
    }

    [Fact]
    public void An_old_save_file_gains_the_table_and_keeps_its_own_and_a_result_keeps_only_the_better_values()
    {
        using var game = new GameSession();
        var path = Path.Combine(game.DataDir, Database.FileName);
        Store.Db.SaveResult(3, 40, 50);
        var stages = CustomStages.Open();
        Assert.Empty(stages.List());
        Assert.Null(stages.Add(Layout, "甲", 81, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)));
        var id = stages.List()[0].Id;

        // Steps and time are kept independently: the best steps go 100, 100, 95 and the best time
        // 90, 60, 60, so the final pair comes from two different runs.
        foreach (var (steps, time) in new[] { (100, 90), (120, 60), (95, 200) }) Assert.Null(stages.SaveResult(id, steps, time));
        Assert.Null(stages.Rename(id, "乙"));

        var stage = Assert.Single(stages.List());
        Assert.Equal(("乙", 95, 60, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)), (stage.Name, stage.BestSteps, stage.BestTime, stage.Created));
        Assert.Equal(2, stages.NextNumber());
        // Result holds the time before the steps, the reverse of SaveResult's arguments: 40 steps
        // and 50 seconds read back as 50, 40.
        Assert.Equal(new Database.Result(true, 50, 40), Store.Db.GetResult(3));
        using var con = new SqliteConnection($"Data Source={path};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name)";
        Assert.Equal("configs,custom_stages,daily_records,stage_progress,statistics", cmd.ExecuteScalar());
    }

    /// <summary>
    /// The first case replaces the layout with itself and keeps 81 steps and 200 seconds; the
    /// second brings another layout, so both fall to 0.
    /// </summary>
    [Theory]
    [InlineData("1A9BF0C", 92, 81, 200)]
    [InlineData("9F2B2B4", 35, 0, 0)]
    public void Replacing_a_layout_starts_its_records_afresh_unless_it_is_the_same_one(string code, int minimum, int steps, int time)
    {
        using var game = new GameSession();
        var stages = CustomStages.Open();
        Assert.Null(stages.Add(Layout, "甲", 92, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)));
        Assert.Null(stages.Add(Layout, "乙", 92, DateTimeOffset.UnixEpoch));
        var id = stages.List()[0].Id;
        // Saving by layout instead of by id gives the result to both stages, since they share the
        // layout.
        Assert.Null(stages.SaveResult(Layout, 81, 200));

        Assert.Null(stages.Replace(id, LayoutCode.Read(code), "丙", minimum));

        var listed = stages.List();
        Assert.Equal((id, code, "丙", minimum, steps, time, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)),
            (listed[0].Id, listed[0].Code, listed[0].Name, listed[0].Minimum, listed[0].BestSteps, listed[0].BestTime, listed[0].Created));
        // The second stage keeps its layout and record in both cases: Replace touches the given id
        // alone.
        Assert.Equal(("1A9BF0C", "乙", 81, 200), (listed[1].Code, listed[1].Name, listed[1].BestSteps, listed[1].BestTime));
    }

    [Fact]
    public void A_save_into_a_folder_that_is_gone_answers_why_and_throws_nothing()
    {
        using var game = new GameSession();
        var stages = CustomStages.Open();
        // Removed after Open, so it is the save itself that meets the missing folder.
        Directory.Delete(game.DataDir, recursive: true);

        Assert.Equal(SaveFault.FolderGone, stages.Add(Layout, "甲", 81, DateTimeOffset.UnixEpoch));
        Assert.Empty(stages.List());
    }
}
