/*
 * Each failure is caused for real: a full disk, a deleted folder, a lock held by another process,
 * a trigger or view that refuses inserts, a folder without write permission. Most tests then call
 * ShowResult, which puts a finished run into the static Store and loads the result scene, whose
 * save is the one under test. AssertWholeResult checks the screen and the records in memory, while
 * Records and Setting read the file over a connection of their own, so the two sides can differ. A
 * GameSession has to be running before Store or a scene is used. The last test breaks nothing and
 * checks which stage a played result is saved under.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Puzzle;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

/// <summary>
/// Saves that cannot be written while the game runs, on real files: the screen that saved says why, the result screen
/// still shows the whole run, the records stay in memory and reach the file at the next save that succeeds or at exit.
/// </summary>
[Trait("Category", "Slow")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFailureTests
{
    [Fact]
    public void On_a_full_disk_the_result_says_so_shows_the_whole_run_and_play_goes_on_until_a_later_save_writes_it()
    {
        // The disk is declared before the game, so the game is disposed first and no longer uses
        // the folder when the disk goes.
        using var disk = SmallDisk.Mount();
        using var game = new GameSession(disk.Folder);
        // Filled only after the session has started, so the save file already exists and it is
        // later writes that fail.
        disk.Fill();

        // A changed setting has to report the failure too, not only a finished stage; this change
        // is looked for in the file at the end.
        game.Click("Theme");
        game.Host.Step();
        Assert.Equal("未能保存：磁盘已满", game.TextOf("Save Notice"));
        ShowResult(game, position: 13, steps: 31, time: 65);

        Assert.Equal("未能保存：磁盘已满", game.TextOf("Save Notice"));
        AssertWholeResult(game, stageId: 14, steps: 31, time: 65, rating: "S");
        // The file can still be read and holds no row, so the record the result screen showed came
        // from memory.
        Assert.Empty(Records(disk.Folder));
        Assert.Contains(game.ErrorTexts, e => e.Contains("disk is full", StringComparison.Ordinal));

        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        // Position 13 in the table is stage 14. The list has to know of its completion although
        // the file does not.
        Assert.Equal("■ 14 · " + Store.stageConfigs[13]!.GetStageName(), game.TextAt(Store.stageConfigs[13]!.GetStageName(), "Label"));
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage);
        // Going on from stage 14 starts stage 15, so the unsaved progress still moves the player
        // forward.
        Assert.Equal(15, PlayArea.Instance.mStageConfig.GetStageId());

        disk.Free();
        ShowResult(game, position: 2, steps: 12, time: 40);

        Assert.Equal("", game.TextOf("Save Notice"));
        // Only stage 3 (position 2) was finished after the space came back, so the row of stage 14
        // shows that one successful save also writes what earlier ones could not.
        Assert.Equal([(3L, 12L, 40L), (14L, 31L, 65L)], Records(disk.Folder));
        Assert.Equal(2L, Setting(disk.Folder, Store.ConfigLevel));
        // The theme chosen while the disk was full arrives with the same save.
        Assert.Equal(1L, Setting(disk.Folder, Store.ConfigColor));
    }

    [Fact]
    public void A_folder_removed_during_a_stage_is_said_and_the_records_are_written_at_exit_once_it_is_back()
    {
        using var game = new GameSession();
        var folder = game.DataDir;
        // Saved while the folder still exists, then lost with it. Finding 4 in the new file at the
        // end shows that settings are written again from memory, not just those changed after the
        // loss.
        Store.Db.SetConfig(Store.ConfigColor, 4);
        Directory.Delete(folder, recursive: true);

        ShowResult(game, position: 4, steps: 30, time: 500);

        Assert.Equal("未能保存：存档文件夹不见了", game.TextOf("Save Notice"));
        AssertWholeResult(game, stageId: 5, steps: 30, time: 500, rating: "C");

        // Only the empty folder comes back, so the exit has to make the save file anew as well as
        // fill it.
        Directory.CreateDirectory(folder);
        Application.Quit();
        // Quit takes effect in this step; the file is read only after it.
        game.Host.Step();

        Assert.Equal([(5L, 30L, 500L)], Records(folder));
        Assert.Equal(4L, Setting(folder, Store.ConfigLevel));
        Assert.Equal(4L, Setting(folder, Store.ConfigColor));
    }

    [Fact]
    public void A_file_another_program_keeps_locked_is_said_the_hint_does_not_wait_for_it_and_the_record_follows_the_lock()
    {
        // The session comes first so that the save file exists before the other process locks it.
        using var game = new GameSession();
        using var holder = SaveFileWriterProcess.Drive(["lock", game.DataDir]);
        // Waits for the holder's word that it has the lock; without this the save below could slip
        // in before it.
        Assert.Equal("locked", holder.Read());

        ShowResult(game, position: 13, steps: 31, time: 65);

        Assert.Equal("未能保存：存档文件被其他程序占用", game.TextOf("Save Notice"));
        AssertWholeResult(game, stageId: 14, steps: 31, time: 65, rating: "S");

        // Opens the stage with the lock still held, because the hint must work from its table
        // without the save file.
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        var hint = StageHintTests.Hint(game);
        StageHintTests.WaitForTable(game, hint);
        game.Host.PressKey(KeyCode.H);
        game.Host.Step();
        Assert.NotNull(hint.Shown);
        Assert.DoesNotContain(game.Console, m => m.Type == LogType.Exception);

        Assert.Equal("released", holder.Ask("release"));
        // Waits for the holder to end, so nothing of it can still hold the file when the next save
        // comes.
        holder.Finish();
        // Any later save will do: this one changes only the colour, yet the record of stage 14
        // must go with it.
        Store.Db.SetConfig(Store.ConfigColor, 2);

        Assert.Equal([(14L, 31L, 65L)], Records(game.DataDir));
        Assert.Equal(2L, Setting(game.DataDir, Store.ConfigColor));
    }

    [Theory]
    [InlineData("create trigger keep_out before insert on stage_progress begin select raise(abort, 'no new records'); end", "drop trigger keep_out")]
    [InlineData("alter table stage_progress rename to kept; create view stage_progress as select * from kept", "drop view stage_progress; alter table kept rename to stage_progress")]
    public void A_file_that_refuses_writes_after_the_start_is_said_and_written_once_it_takes_them_again(string refuse, string mend)
    {
        using var game = new GameSession();
        // Done over a second connection after the game has opened the file, so the start itself
        // meets a sound table.
        Exec(game.DataDir, refuse);

        ShowResult(game, position: 19, steps: 80, time: 1501);

        Assert.Equal("未能保存：存档文件拒绝写入", game.TextOf("Save Notice"));
        AssertWholeResult(game, stageId: 20, steps: 80, time: 1501, rating: "E");

        Exec(game.DataDir, mend);
        ShowResult(game, position: 19, steps: 70, time: 1600);

        Assert.Equal("", game.TextOf("Save Notice"));
        // The best steps and best time are kept apart: 80 steps in 1501 s, then 70 in 1600 s, give
        // 70 and 1501. The 1501 comes from the refused save, which shows it was remembered and
        // merged.
        Assert.Equal([(20L, 70L, 1501L)], Records(game.DataDir));
    }

    [Fact]
    public void A_folder_made_read_only_for_the_player_keeps_the_record_until_it_is_writable_again()
    {
        var folder = Directory.CreateTempSubdirectory("huarong-readonly-").FullName;
        try
        {
            // A separate process is needed because root ignores folder permissions unless it gives
            // up the capabilities for that.
            using var writer = SaveFileWriterProcess.Drive(["session", folder], boundByPermissions: true);
            Assert.Equal("saved", writer.Ask("save 5 40 300"));

            // The file keeps its own mode, but SQLite cannot create its journal in a folder
            // without write permission, so the save fails.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Assert.Equal("unsaved NoPermission", writer.Ask("save 6 50 400"));
            // The answer gives time before steps, the reverse of the save command: "save 6 50 400"
            // is read back as "True 400 50".
            Assert.Equal("True 400 50", writer.Ask("get 6"));
            Assert.Equal("True 300 40", writer.Ask("get 5"));

            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Equal("saved", writer.Ask("save 7 20 100"));
            writer.Finish();

            Assert.Equal([(5L, 40L, 300L), (6L, 50L, 400L), (7L, 20L, 100L)], Records(folder));
        }
        finally
        {
            // Deleting the folder's contents needs write permission, also when an assertion failed
            // while it was read-only.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_result_is_saved_under_the_stage_played_even_when_another_copy_changed_the_current_stage_meanwhile()
    {
        using var game = new GameSession();
        // 2 is the value a finished tutorial leaves, so the swipes below play the board freely.
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Store.Db.SetConfig(Store.ConfigLevel, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);

        // Changes the file behind the running game, after the stage at position 2 has been loaded.
        Exec(game.DataDir, "UPDATE configs SET value=5 WHERE id=3");
        var solution = Solver.Solve(PlayArea.Instance.tmpConfigs)!;
        foreach (var move in solution.Moves) game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        game.WaitForScene(GameScenes.Result);

        Assert.Equal(Store.stageConfigs[2]!.GetNumberedName() + " 完成", game.TextOf("Stage Name"));
        var (id, steps, _) = Assert.Single(Records(game.DataDir));
        // Position 2 is stage 3. The steps equal the solver's moves, as each swipe counts as one
        // step.
        Assert.Equal((3L, (long)solution.Moves.Count), (id, steps));
    }

    /// <summary>The result screen of a completion of the stage at a table position, as the board hands it over.</summary>
    private static void ShowResult(GameSession game, int position, int steps, int time)
    {
        // The position, steps and time have to be in Store before the scene loads, because the
        // result scene takes them from there. The position counts from 0, so 13 means stage 14.
        Store.Db.SetConfig(Store.ConfigLevel, position);
        Store.Steps = steps;
        Store.Time = time;
        SceneManager.LoadScene(GameScenes.Result);
        game.Host.Step(2);
    }

    private static void AssertWholeResult(GameSession game, int stageId, int steps, int time, string rating)
    {
        // Takes the stage's id, one more than its table position. The best values are expected to
        // equal this run's, so it suits only a stage without an earlier, better record.
        var stage = Store.stageConfigs[stageId - 1]!;
        Assert.StartsWith(stage.GetNumberedName() + " ", game.TextOf("Stage Name"));
        Assert.Equal($"你用了 {steps} 步，最少 {stage.GetMinSteps()} 步", game.TextOf("Steps"));
        Assert.Equal("用时 " + PlayArea.FormatTime(TimeSpan.FromSeconds(time)), game.TextOf("Time"));
        Assert.Equal(steps.ToString(), game.TextAt("Best Steps", "Value"));
        Assert.Equal(PlayArea.FormatTime(TimeSpan.FromSeconds(time)), game.TextAt("Best Time", "Value"));
        Assert.Equal(stage.GetMinSteps().ToString(), game.TextAt("Min Steps", "Value"));
        Assert.Equal(rating, game.Get<Image>("Rating").Sprite!.Name);
        Assert.Equal((true, time, steps), (Store.Db.GetResult(stageId).Finished, Store.Db.GetResult(stageId).BestTime, Store.Db.GetResult(stageId).BestSteps));
    }

    private static SqliteConnection Open(string folder)
    {
        // ReadWrite does not create a missing file, so a save that was never written fails here
        // instead of reading as empty. Without pooling the file is closed on dispose, and leaves
        // no handle to hinder deleting or unmounting its folder.
        var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "save.db"), Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        con.Open();
        return con;
    }

    private static void Exec(string folder, string sql)
    {
        using var con = Open(folder);
        using var cmd = con.CreateCommand();
        // May hold several statements separated by semicolons; they are all run.
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static List<(long Id, long Steps, long Time)> Records(string folder)
    {
        using var con = Open(folder);
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT id, best_steps, best_time FROM stage_progress ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var rows = new List<(long, long, long)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
        return rows;
    }

    private static long Setting(string folder, int id)
    {
        using var con = Open(folder);
        using var cmd = con.CreateCommand();
        cmd.CommandText = $"SELECT value FROM configs WHERE id={id}";
        // SQLite integers come back as long, hence the 2L and 4L in the tests. A missing row gives
        // null and the cast throws, which fails the test.
        return (long)cmd.ExecuteScalar()!;
    }
}
