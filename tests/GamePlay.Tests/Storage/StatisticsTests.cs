/*
 * Runs the game's Database against a real SQLite save file and checks the lifetime statistics it
 * keeps: seeded from old records, added up at each stage end, rebuilt when damaged, and held back
 * when a write fails. Each test drives a Database through its public methods, while Exec and Rows
 * go behind its back over a separate raw connection to the same file. EngineScope supplies the
 * save path and the logged warnings and errors. Its Restart followed by a new Database stands for
 * closing and reopening the game, so what is read afterwards must have come from the file.
 */
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Storage;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// A save with just these two tables makes the Database create its statistics from nothing but
    /// stage records.
    /// </summary>
    private const string OldTables = "create table stage_progress (id integer primary key, best_steps integer, best_time integer); create table configs (id integer primary key, value integer)";

    // Stage 2 (tutorial thresholds) in 50 s earns S, stage 14 in 400 s B, stage 30 in 1300 s D; stage 45's time is
    // unknown, so it earns none; stage 7 holds a step count out of range and is no record at all.
    private const string OldRecords = "INSERT INTO stage_progress VALUES (2, 10, 50); INSERT INTO stage_progress VALUES (14, 40, 400); "
        + "INSERT INTO stage_progress VALUES (30, 100, 1300); INSERT INTO stage_progress VALUES (45, 90, 0); INSERT INTO stage_progress VALUES (7, -1, 20); "
        + "INSERT INTO configs VALUES (1, 3); INSERT INTO configs VALUES (2, 0); INSERT INTO configs VALUES (3, 13); INSERT INTO configs VALUES (4, 2)";

    /// <summary>
    /// Worked from OldRecords without stage 7: 50 + 400 + 1300 + 0 = 1750 seconds and 10 + 40 + 100
    /// + 90 = 240 moves. Stage n sets bit n - 1, so stages 2, 14, 30 and 45 set bits 1, 13, 29 and
    /// 44. Ratings count from S = 0 to D = 4, and hints and perfect wins start at 0 because the old
    /// tables do not hold them.
    /// </summary>
    private static readonly Statistics FromOldRecords = new(PlayTime: 1750, Moves: 240, Hints: 0, Perfect: 0,
        Attempted: (1L << 1) | (1L << 13) | (1L << 29) | (1L << 44), BestRating: 0, WorstRating: 4);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// scope.
    /// </summary>
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_save_file_without_statistics_starts_them_from_its_records_and_keeps_its_own_tables_as_they_were()
    {
        // The old file has to exist before the Database is constructed, since the constructor is
        // what meets it.
        Exec(OldTables + "; " + OldRecords);
        var schemaBefore = Rows("SELECT name || ':' || sql FROM sqlite_master ORDER BY name");
        var recordsBefore = Rows("SELECT id || ',' || best_steps || ',' || best_time FROM stage_progress ORDER BY id");
        var settingsBefore = Rows("SELECT id || ',' || value FROM configs ORDER BY id");

        var db = new Database();

        Assert.Equal(FromOldRecords, db.GetStatistics());
        // Filtering on tbl_name also leaves out indexes and triggers that belong to the two added
        // tables; what remains must match the old schema text exactly.
        Assert.Equal(schemaBefore, Rows("SELECT name || ':' || sql FROM sqlite_master WHERE tbl_name NOT IN ('statistics', 'daily_records') ORDER BY name"));
        Assert.Equal(recordsBefore, Rows("SELECT id || ',' || best_steps || ',' || best_time FROM stage_progress ORDER BY id"));
        Assert.Equal(settingsBefore, Rows("SELECT id || ',' || value FROM configs ORDER BY id"));
        Assert.DoesNotContain(_engine.Warnings, w => w.Contains("statistics", StringComparison.Ordinal));
        Assert.Empty(_engine.Errors);

        // The second opening finds statistics already stored; seeding again on top of them would
        // double the sums.
        _engine.Restart();
        Assert.Equal(FromOldRecords, new Database().GetStatistics());
    }

    [Fact]
    public void Stage_ends_add_up_and_survive_a_restart()
    {
        var db = new Database();
        db.CountStageEnd(new StageEnd(5, Won: false, Seconds: 30, Moves: 4, Hints: 1));
        db.CountStageEnd(new StageEnd(5, Won: false, Seconds: 0, Moves: 0, Hints: 0));
        db.CountStageEnd(new StageEnd(6, Won: true, Seconds: 70, Moves: 20, Hints: 0, Perfect: true, Rating: 1));
        db.CountStageEnd(new StageEnd(8, Won: true, Seconds: 900, Moves: 60, Hints: 2, Perfect: true, Rating: 3));
        // The sums are 30 + 0 + 70 + 900 = 1000 seconds, 4 + 0 + 20 + 60 = 84 moves and 1 + 0 + 0
        // + 2 = 3 hints. Stage 5 is counted twice but sets bit 4 once, and the two lost ends leave
        // the ratings at 1 and 3.
        var expected = new Statistics(1000, 84, 3, 2, (1L << 4) | (1L << 5) | (1L << 7), 1, 3);

        Assert.Equal(expected, db.GetStatistics());
        _engine.Restart();
        Assert.Equal(expected, new Database().GetStatistics());
        Assert.True(expected.Tried(5) && !expected.Tried(7));
    }

    /// <summary>
    /// Each entry breaks one rule of the row: sign, type, null, whole number, rating range, best no
    /// worse than worst, or the expected columns.
    /// </summary>
    public static TheoryData<string> UnreadableRows => new()
    {
        "UPDATE statistics SET play_time = -5",
        "UPDATE statistics SET moves = 'many'",
        "UPDATE statistics SET hints = NULL",
        "UPDATE statistics SET perfect = 2.5",
        "UPDATE statistics SET attempted = x'00ff'",
        "UPDATE statistics SET best_rating = 7",
        "UPDATE statistics SET best_rating = 4, worst_rating = 1",
        "UPDATE statistics SET best_rating = -1",
        "UPDATE statistics SET worst_rating = 9000000000",
        "DROP TABLE statistics; CREATE TABLE statistics (id integer primary key, total integer); INSERT INTO statistics VALUES (1, 5)",
    };

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void An_unreadable_statistics_row_is_rebuilt_from_the_records_with_one_warning(string damage)
    {
        var db = new Database();
        // SaveResult leaves the stage record that the rebuild will read; CountStageEnd fills the
        // statistics row that is then damaged.
        db.SaveResult(14, 40, 400);
        db.CountStageEnd(new StageEnd(14, Won: true, Seconds: 400, Moves: 40, Hints: 3, Rating: 2));
        Exec(damage);

        // The 3 hints are gone because a stage record holds just steps and time; the rating 2
        // comes back from the 400 seconds.
        var fromRecords = new Statistics(400, 40, 0, 0, 1L << 13, 2, 2);
        _engine.Restart();
        Assert.Equal(fromRecords, new Database().GetStatistics());
        Assert.Contains("statistics", Assert.Single(_engine.Warnings));
        Assert.Empty(_engine.Errors);

        // The rebuilt row must have been written back, or this opening would warn again.
        _engine.Restart();
        Assert.Equal(fromRecords, new Database().GetStatistics());
        Assert.Empty(_engine.Warnings);
    }

    [Fact]
    public void Statistics_the_file_refuses_are_kept_said_and_written_with_the_next_save_that_succeeds()
    {
        var db = new Database();
        // The trigger goes in after the constructor has made the table, and aborts inserts into it
        // while other tables stay writable.
        Exec("create trigger keep_out before insert on statistics begin select raise(abort, 'no statistics'); end");

        db.CountStageEnd(new StageEnd(3, Won: false, Seconds: 12, Moves: 3, Hints: 0));

        Assert.Equal(SaveFault.Refused, db.Unsaved);
        Assert.Equal(3, db.GetStatistics().Moves);
        Exec("drop trigger keep_out");
        // Saving an unrelated setting is enough to carry the waiting statistics into the file.
        db.SetConfig(Store.ConfigColor, 2);

        Assert.Null(db.Unsaved);
        Assert.Equal(["12,3"], Rows("SELECT play_time || ',' || moves FROM statistics"));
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
    /// Without pooling, disposing a connection really closes the file, so none lingers into a
    /// restart; a locked database gives up after about a second.
    /// </summary>
    private SqliteConnection Raw() => new(new SqliteConnectionStringBuilder { DataSource = _engine.SavePath, Pooling = false, DefaultTimeout = 1 }.ToString());

    /// <summary>
    /// The query must yield one non-null text column, which is why callers join columns with ||; a
    /// null in any part makes the whole result null and GetString throws.
    /// </summary>
    private List<string> Rows(string sql)
    {
        using var con = Raw();
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }
}
