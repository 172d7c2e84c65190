/*
 * Tests Database, the SQLite save file with settings and stage results, on a real file in the
 * directory that EngineScope provides. xUnit creates the class anew for each test, so each gets
 * its own scope, and Dispose ends it. The tests work through Database itself and through Raw, Exec
 * and Rows, which run SQL directly on the file to prepare a state or check what was written. Two
 * outcomes must stay apart: a file with unusable contents is moved aside and replaced with one
 * error logged, while one that is locked, cannot be opened or is no regular file makes the
 * constructor throw and stays in place.
 */
using System.Text.RegularExpressions;
using GamePlay.Puzzle;
using GamePlay.Storage;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

public sealed class DatabaseTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void First_start_has_the_default_settings_and_no_results()
    {
        var db = new Database();

        Assert.Equal([0, 1, 0, 0], new[] { db.GetConfig(1), db.GetConfig(2), db.GetConfig(3), db.GetConfig(4) });
        // A settings row that does not exist reads as 0, the same answer as a stored 0.
        Assert.Equal(0, db.GetConfig(5));
        Assert.Equal(new Database.Result(false, 0, 0), db.GetResult(5));
        Assert.False(db.GetFinished(5));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void SaveResult_keeps_BestSteps_and_BestTime_each_only_when_strictly_better()
    {
        var db = new Database();

        Assert.True(db.SaveResult(5, 40, 300));
        // Result lists the time before the steps, while SaveResult takes the steps first: 40 steps
        // in 300 seconds become (true, 300, 40).
        Assert.Equal(new Database.Result(true, 300, 40), db.GetResult(5));
        Assert.True(db.GetFinished(5));

        // The return value speaks for the steps alone. Here the time improves from 300 to 200 and
        // is stored, yet the answer is false because 45 steps do not beat 40; below, 38 steps
        // answer true although 250 seconds leave the 200 in place.
        Assert.False(db.SaveResult(5, 45, 200));
        Assert.Equal(new Database.Result(true, 200, 40), db.GetResult(5));

        Assert.True(db.SaveResult(5, 38, 250));
        Assert.Equal(new Database.Result(true, 200, 38), db.GetResult(5));

        Assert.False(db.GetFinished(6));
    }

    /// <summary>
    /// A tie counts as no improvement, so the first case repeats the stored record exactly and the
    /// other two are worse by one in a single value.
    /// </summary>
    [Theory]
    [InlineData(40, 300)]
    [InlineData(40, 301)]
    [InlineData(41, 300)]
    public void Equal_or_worse_values_change_nothing(int steps, int time)
    {
        var db = new Database();
        db.SaveResult(5, 40, 300);

        Assert.False(db.SaveResult(5, steps, time));
        Assert.Equal(new Database.Result(true, 300, 40), db.GetResult(5));
    }

    [Fact]
    public void SetConfig_changes_only_existing_rows()
    {
        var db = new Database();

        db.SetConfig(3, 16);
        // Row 9 does not exist; the call must pass quietly and insert nothing, which the row list
        // below confirms.
        db.SetConfig(9, 5);

        Assert.Equal(16, db.GetConfig(3));
        Assert.Equal(0, db.GetConfig(9));
        Assert.Equal([[1, 0], [2, 1], [3, 16], [4, 0]], Rows("SELECT id, value FROM configs ORDER BY id"));
    }

    [Fact]
    public void A_restart_keeps_settings_and_results()
    {
        var db = new Database();
        db.SetConfig(1, 4);
        db.SetConfig(2, 0);
        db.SaveResult(7, 60, 90);

        // Restart has to keep the data directory, since the second Database reads the same file.
        // The count of 4 at the end shows that a start adds no second set of defaults.
        _engine.Restart();
        var again = new Database();

        Assert.Equal(4, again.GetConfig(1));
        Assert.Equal(0, again.GetConfig(2));
        Assert.Equal(new Database.Result(true, 90, 60), again.GetResult(7));
        Assert.Equal(4, Rows("SELECT id, value FROM configs").Count);
    }

    [Fact]
    public void DelectAll_removes_the_settings_until_the_next_start_writes_the_defaults()
    {
        var db = new Database();
        db.SetConfig(1, 4);
        db.SaveResult(7, 60, 90);

        db.DelectAll();

        // With its row gone the setting reads 0, not its default of 1, until a new Database writes
        // the defaults back. The stage results are not part of what DelectAll removes.
        Assert.Equal(0, db.GetConfig(2));
        Assert.Empty(Rows("SELECT id, value FROM configs"));
        var again = new Database();
        Assert.Equal([0, 1], new[] { again.GetConfig(1), again.GetConfig(2) });
        Assert.Equal(new Database.Result(true, 90, 60), again.GetResult(7));
    }

    [Fact]
    public void The_file_holds_the_two_tables_of_the_save_format()
    {
        var db = new Database();
        db.SaveResult(12, 33, 71);

        Assert.Equal([[12, 33, 71]], Rows("SELECT id, best_steps, best_time FROM stage_progress"));
        Assert.Equal([[1, 0], [2, 1], [3, 0], [4, 0]], Rows("SELECT id, value FROM configs ORDER BY id"));
    }

    [Fact]
    public void No_operation_leaves_the_file_open()
    {
        var db = new Database();
        Assert.False(IsHeldOpen());

        db.SaveResult(1, 10, 20);
        Assert.False(IsHeldOpen());
        // The second save meets an existing row, so both the first write of a stage and a later
        // update are checked for a handle left open.
        db.SaveResult(1, 9, 21);
        db.GetResult(1);
        db.GetFinished(1);
        db.GetConfig(2);
        db.SetConfig(2, 0);
        db.DelectAll();

        Assert.False(IsHeldOpen());
    }

    /// <summary>
    /// WriteDamagedFile compares against the first two names and treats any other as the results
    /// page, so a misspelt name would quietly test that damage instead.
    /// </summary>
    public static TheoryData<string> Damages => ["not a database", "damaged header", "damaged results page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_one_started(string damage)
    {
        WriteDamagedFile(damage);
        // Read before the start, to prove that the file set aside is the player's file byte for
        // byte.
        var damagedBytes = File.ReadAllBytes(_engine.SavePath);

        var db = new Database();

        Assert.Equal(1, db.GetConfig(2));
        Assert.False(db.GetFinished(3));
        var aside = Assert.Single(Directory.GetFiles(_engine.DataDirectory, "save.db.damaged-*"));
        Assert.Matches(new Regex(@"save\.db\.damaged-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        var error = Assert.Single(_engine.Errors);
        // The closing quote matters: the path set aside begins with the save path, so without the
        // quote that longer path alone would satisfy the check.
        Assert.Contains(_engine.SavePath + "'", error.Text);
        Assert.Contains(aside, error.Text);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_locked_file_is_reported_and_kept()
    {
        var db = new Database();
        db.SaveResult(4, 20, 30);
        var before = File.ReadAllBytes(_engine.SavePath);

        using (var holder = Raw())
        {
            holder.Open();
            using var lockIt = holder.CreateCommand();
            // Takes the lock at once and holds it until the connection is disposed at the end of
            // the block.
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();

            // A new Database knows no records yet and has nothing to answer from, so it throws,
            // unlike the running one below.
            var atStart = Assert.Throws<IOException>(() => new Database());
            Assert.Contains(_engine.SavePath, atStart.Message);
            Assert.Contains("locked", atStart.Message);
            // A running game answers from the records it knows instead of failing the screen that asks.
            Assert.Equal(new Database.Result(true, 30, 20), db.GetResult(4));
            Assert.Contains("locked", Assert.Single(_engine.Errors).Text);
        }

        // Checked once the lock is released: a locked file is not a damaged one, so it must be
        // neither moved nor changed, and the next start must read it normally.
        Assert.Empty(Directory.GetFiles(_engine.DataDirectory, "save.db.damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(_engine.SavePath));
        Assert.Equal(new Database.Result(true, 30, 20), new Database().GetResult(4));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_and_kept()
    {
        // Whoever runs the tests may read any file, root included, so the fixture is a folder where the file should be.
        Directory.CreateDirectory(_engine.SavePath);

        var ex = Assert.Throws<IOException>(() => new Database());

        Assert.Contains(_engine.SavePath, ex.Message);
        Assert.Contains("cannot be opened", ex.Message);
        Assert.True(Directory.Exists(_engine.SavePath));
        // Looks for any kind of entry, because the fixture is a folder and GetFiles would miss it
        // if it had been moved aside.
        Assert.Empty(Directory.GetFileSystemEntries(_engine.DataDirectory, "save.db.damaged-*"));
    }

    /// <summary>
    /// Each case pairs the settings rows already in the file with their ids. Row 9 in the last case
    /// belongs to no default and must survive as well.
    /// </summary>
    public static TheoryData<string, long[]> KeptRows => new()
    {
        { "INSERT INTO configs VALUES (1, 0)", [1] },
        { "INSERT INTO configs VALUES (1, 0); INSERT INTO configs VALUES (2, 1)", [1, 2] },
        { "INSERT INTO configs VALUES (1, 7); INSERT INTO configs VALUES (2, 0); INSERT INTO configs VALUES (3, 16)", [1, 2, 3] },
        { "INSERT INTO configs VALUES (3, 16); INSERT INTO configs VALUES (9, 5)", [3, 9] },
    };

    [Theory]
    [MemberData(nameof(KeptRows))]
    public void A_start_adds_every_missing_default_row_and_keeps_the_rows_that_are_there(string rows, long[] kept)
    {
        // The file is built by SQL before any Database exists, so the start finds tables that hold
        // just some of the settings.
        Exec("create table stage_progress (id integer primary key, best_steps integer, best_time integer); create table configs (id integer primary key, value integer); " + rows);
        var before = Rows("SELECT id, value FROM configs ORDER BY id");

        var db = new Database();
        // SetConfig changes existing rows and adds none, so reading this value back proves that
        // the start had put the row there. Because the test overwrites it, the row is left out of
        // both comparisons below.
        db.SetConfig(Store.TutorialStep, 1);

        var after = Rows("SELECT id, value FROM configs ORDER BY id");
        foreach (var row in before.Where(r => r[0] != Store.TutorialStep)) Assert.Contains(after, r => r.SequenceEqual(row));
        var defaults = new long[][] { [1, 0], [2, 1], [3, 0], [4, 0] };
        foreach (var row in defaults.Where(d => !kept.Contains(d[0]) && d[0] != Store.TutorialStep)) Assert.Contains(after, r => r.SequenceEqual(row));
        Assert.Equal(1, db.GetConfig(Store.TutorialStep));
        // The expected count is the union of kept and default ids: [1, 2] gives 4 rows, while [3,
        // 9] gives 5.
        Assert.Equal(kept.Union([1L, 2, 3, 4]).Count(), after.Count);
        Assert.Empty(_engine.Errors);
    }

    /// <summary>
    /// The first schema lacks best_time, the second has setting where value belongs, and the third
    /// has an extra played_at column and no configs table.
    /// </summary>
    public static TheoryData<string> SchemaBreaks => new()
    {
        "create table stage_progress (id integer primary key, best_steps integer); create table configs (id integer primary key, value integer)",
        "create table configs (id integer primary key, setting integer)",
        "create table stage_progress (id integer primary key, best_steps integer, best_time integer, played_at text)",
    };

    [Theory]
    [MemberData(nameof(SchemaBreaks))]
    public void A_file_without_a_column_the_statements_need_is_moved_aside_like_a_damaged_one(string schema)
    {
        Exec(schema);
        var bytes = File.ReadAllBytes(_engine.SavePath);

        var db = new Database();

        Assert.Equal(1, db.GetConfig(Store.ConfigBgm));
        Assert.True(db.SaveResult(2, 10, 20));
        var aside = Assert.Single(Directory.GetFiles(_engine.DataDirectory, "save.db.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("where the game needs", Assert.Single(_engine.Errors).Text);
    }

    /// <summary>
    /// The same two tables that the test of kept rows starts from without an error, used here as
    /// the sound base to which a trigger or an index is added.
    /// </summary>
    private const string GameTables = "create table stage_progress (id integer primary key, best_steps integer, best_time integer); create table configs (id integer primary key, value integer)";

    /// <summary>
    /// The columns have the expected names, but a view, trigger, constraint or index stands in the
    /// way of plain reading and writing. A check for best_steps &gt; 1000, for example, would
    /// reject a result of 10 steps, so column names alone cannot decide whether a file is usable.
    /// </summary>
    public static TheoryData<string> HostileSchemas => new()
    {
        "create view stage_progress as select 1 as id, 2 as best_steps, 3 as best_time; create table configs (id integer primary key, value integer)",
        "create table stage_progress (id integer primary key, best_steps integer, best_time integer); create view configs as select 1 as id, 0 as value",
        GameTables + "; create trigger no_records before insert on stage_progress begin select raise(abort, 'no new records'); end",
        GameTables + "; create trigger no_settings after update on configs begin select raise(abort, 'settings are fixed'); end",
        "create table stage_progress (id integer primary key, best_steps integer check (best_steps > 1000), best_time integer); create table configs (id integer primary key, value integer)",
        "create table stage_progress (id integer primary key, best_steps integer, best_time integer, constraint quick check (best_time < 60)); create table configs (id integer primary key, value integer)",
        "create table stage_progress (id integer primary key, best_steps integer, best_time integer unique); create table configs (id integer primary key, value integer)",
        "create table stage_progress (id integer primary key, best_steps integer, best_time integer); create table configs (id integer primary key, value integer not null)",
        GameTables + "; create unique index one_time on stage_progress (best_time)",
    };

    [Theory]
    [MemberData(nameof(HostileSchemas))]
    public void A_file_whose_tables_are_not_plain_tables_of_the_game_is_moved_aside_like_a_damaged_one(string schema)
    {
        Exec(schema);
        var bytes = File.ReadAllBytes(_engine.SavePath);

        var db = new Database();

        Assert.True(db.SaveResult(2, 10, 20));
        // Saved with the same time as stage 2 on purpose: a unique rule on best_time left in force
        // would let the first save through and refuse this one.
        Assert.True(db.SaveResult(3, 10, 20));
        db.SetConfig(Store.ConfigColor, 5);
        Assert.Equal([[2, 10, 20], [3, 10, 20]], Rows("SELECT id, best_steps, best_time FROM stage_progress ORDER BY id"));
        Assert.Equal([[1, 5], [2, 1], [3, 0], [4, 0]], Rows("SELECT id, value FROM configs ORDER BY id"));
        var aside = Assert.Single(Directory.GetFiles(_engine.DataDirectory, "save.db.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = Assert.Single(_engine.Errors).Text;
        Assert.Contains("not in the game's format", error);
        Assert.Contains(aside, error);
    }

    [Fact]
    public void A_save_file_that_is_a_link_to_a_device_is_refused_and_left_as_it_is()
    {
        File.CreateSymbolicLink(_engine.SavePath, "/dev/null");

        var ex = Assert.Throws<IOException>(() => new Database());

        Assert.Contains(_engine.SavePath, ex.Message);
        Assert.Contains("not a regular file", ex.Message);
        // Asks for the link's own target, so the test fails if the link was replaced by a regular
        // file.
        Assert.Equal("/dev/null", new FileInfo(_engine.SavePath).LinkTarget);
        Assert.Empty(Directory.GetFileSystemEntries(_engine.DataDirectory, "save.db.damaged-*"));
    }

    /// <summary>
    /// SQL literals for best_steps and best_time, one of them bad in each case. SQLite lets an
    /// integer column hold text or a blob, so such rows can exist. 1099511627776 is 2 to the power
    /// of 40, beyond an int, and 86401 is one second more than a day.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "'many'", "300" },
        { "40", "'five minutes'" },
        { "NULL", "300" },
        { "40", "NULL" },
        { "1099511627776", "300" },
        { "40", "1099511627776" },
        { "-1", "300" },
        { "40", "-1" },
        { "40", "86401" },
        { "x'00ff'", "300" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_reads_as_no_record_with_one_warning_and_the_next_save_replaces_it(string steps, string time)
    {
        var db = new Database();
        // Inserted after the start, so it is GetResult that meets the bad row. Stage 5 is then
        // asked for three times, yet one warning is allowed.
        Exec($"INSERT INTO stage_progress VALUES (5, {steps}, {time})");

        Assert.Equal(new Database.Result(false, 0, 0), db.GetResult(5));
        Assert.False(db.GetFinished(5));
        Assert.Equal(new Database.Result(false, 0, 0), db.GetResult(5));
        var warning = Assert.Single(_engine.Host.Loop.Console.Snapshot(), m => m.Type == Engine.Core.LogType.Warning);
        Assert.Contains("stage 5", warning.Text);
        Assert.Empty(_engine.Errors);

        // The bad row counts as no record at all: 50 steps answer true even in the cases where 40
        // was stored.
        Assert.True(db.SaveResult(5, 50, 400));
        Assert.Equal(new Database.Result(true, 400, 50), db.GetResult(5));
    }

    [Fact]
    public void The_edges_of_the_ranges_are_records_and_a_day_or_more_shows_its_hours_in_full()
    {
        var db = new Database();
        // Both limits are inclusive: exactly one day, 86400 seconds, is still a record, as is the
        // largest int for the steps, and so is 0 for either value.
        Exec($"INSERT INTO stage_progress VALUES (5, 0, {24 * 60 * 60}); INSERT INTO stage_progress VALUES (6, 2147483647, 0)");

        Assert.Equal(new Database.Result(true, 86400, 0), db.GetResult(5));
        Assert.Equal(new Database.Result(true, 0, int.MaxValue), db.GetResult(6));
        Assert.DoesNotContain(_engine.Host.Loop.Console.Snapshot(), m => m.Type == Engine.Core.LogType.Warning);
        Assert.Equal("24:00:00", PlayArea.FormatTime(TimeSpan.FromSeconds(86400)));
        Assert.Equal("25:00:00", PlayArea.FormatTime(TimeSpan.FromHours(25)));
        // Hours run on past 24 instead of turning into days: 360065 seconds are 100 hours, 1
        // minute and 5 seconds.
        Assert.Equal("100:01:05", PlayArea.FormatTime(TimeSpan.FromSeconds(100 * 3600 + 65)));
    }

    [Fact]
    public void A_stored_best_time_of_zero_is_unknown_until_the_next_real_time_replaces_it_and_the_steps_stay()
    {
        var db = new Database();
        Exec("INSERT INTO stage_progress VALUES (5, 40, 0)");

        Assert.Equal(new Database.Result(true, 0, 40), db.GetResult(5));
        // 120 is larger than the stored 0 but still replaces it, since 0 stands for no known time;
        // the answer is false because 45 steps do not beat 40. From then on the usual rule holds,
        // and 200 leaves the 120 alone.
        Assert.False(db.SaveResult(5, 45, 120));
        Assert.Equal(new Database.Result(true, 120, 40), db.GetResult(5));
        Assert.False(db.SaveResult(5, 50, 200));
        Assert.Equal(new Database.Result(true, 120, 40), db.GetResult(5));
    }

    /// <summary>
    /// The last value is a number, but too large for an int, and is treated like text or NULL. The
    /// expected 1 is the default of row 2; a fallback to 0 would fail.
    /// </summary>
    [Theory]
    [InlineData("'on'", 1)]
    [InlineData("NULL", 1)]
    [InlineData("1099511627776", 1)]
    public void A_setting_that_holds_no_number_reads_as_its_default_with_one_warning(string value, int expected)
    {
        // This first start just creates the file and its rows, so that the update has a row 2 to
        // spoil.
        _ = new Database();
        Exec($"UPDATE configs SET value={value} WHERE id=2");
        // The settings are read when the file is opened.
        var db = new Database();

        Assert.Equal(expected, db.GetConfig(Store.ConfigBgm));
        Assert.Equal(expected, db.GetConfig(Store.ConfigBgm));
        Assert.Contains("Settings row 2", Assert.Single(_engine.Host.Loop.Console.Snapshot(), m => m.Type == Engine.Core.LogType.Warning).Text);
    }

    private void WriteDamagedFile(string damage)
    {
        if (damage == "not a database")
        {
            File.WriteAllText(_engine.SavePath, "These are the notes of a player, not a save file.\n");
            return;
        }
        // A real Database writes the file first, so it is valid in every respect but the bytes
        // overwritten below.
        var db = new Database();
        db.SaveResult(3, 10, 10);
        var bytes = File.ReadAllBytes(_engine.SavePath);
        const int pageSize = 4096;
        // Guards the offsets used below: with fewer than 12288 bytes, page 2 might not be the
        // results table.
        Assert.True(bytes.Length >= 3 * pageSize, "the fixture expects the schema page and both table pages");
        // Page 1 starts with the header "SQLite format 3"; page 2 is the root of stage_progress, which no statement of
        // the start reads, so only the integrity check at start can find it damaged.
        var (from, length) = damage == "damaged header" ? (0, 16) : (pageSize, pageSize);
        // The pattern depends on the position alone, so each run damages the file in the same way.
        // The header case covers bytes 0 to 15, the other 4096 to 8191.
        for (var i = from; i < from + length; i++) bytes[i] = (byte)(0xA5 ^ i);
        File.WriteAllBytes(_engine.SavePath, bytes);
    }

    private void Exec(string sql)
    {
        using var con = Raw();
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Without pooling, disposing the connection closes the file; a pooled handle would make
    /// IsHeldOpen answer true for the test's own access. The timeout is in seconds and limits how
    /// long a command waits for a lock.
    /// </summary>
    private SqliteConnection Raw() => new(new SqliteConnectionStringBuilder { DataSource = _engine.SavePath, Pooling = false, DefaultTimeout = 1 }.ToString());

    /// <summary>
    /// Reads each column as a 64-bit integer, so the query must return no NULL or text. The rows
    /// are copied into arrays before the connection closes.
    /// </summary>
    private List<long[]> Rows(string sql)
    {
        using var con = Raw();
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<long[]>();
        while (reader.Read()) rows.Add(Enumerable.Range(0, reader.FieldCount).Select(reader.GetInt64).ToArray());
        return rows;
    }

    // Linux lists the process's open files; elsewhere an exclusive open fails while another handle is open.
    private bool IsHeldOpen()
    {
        // The prefix match also catches files SQLite puts beside the save under the same name with
        // a suffix, such as a journal. An entry without a link target counts as not held. The
        // exclusive open below would not do here: on Linux .NET's FileShare.None is an advisory
        // lock, which SQLite's handles take no part in.
        if (OperatingSystem.IsLinux())
            return Directory.GetFiles("/proc/self/fd").Any(fd => new FileInfo(fd).LinkTarget?.StartsWith(_engine.SavePath, StringComparison.Ordinal) == true);
        try
        {
            using var probe = new FileStream(_engine.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
