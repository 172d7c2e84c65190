using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Platform;
using GamePlay.Puzzle;
using GamePlay.Screens;
using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// The save file: best steps and best time of every finished stage, the four settings rows, and the player's
/// statistics in a table of their own (one row, beside the other two, which an older game reads as it always did). Every operation
/// opens the file, runs its statements and closes it again, so the file is never held open between operations
/// and a process that dies at any moment leaves the last completed operation on disk.
/// </summary>
/// <remarks>
/// The four settings are read once, when the file is opened, and kept here: the game reads them several times a
/// move, and a value another program writes into the file later must not change which stage this run plays or
/// saves. A save that cannot be written (full disk, no permission, folder gone, file locked past the wait, a file
/// that refuses writes) throws nothing: its records stay here, every read answers from what this run knows, and the
/// next save that succeeds, or <see cref="Flush"/> at exit, writes them all; <see cref="Unsaved"/> says why they wait.
/// A best time of 0 beside a best step count means the time is unknown: the next completion's time replaces it.
/// </remarks>
[SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable", Justification = "Every operation closes the connection before it returns, so between operations it holds neither the file nor a handle; the next Prepare disposes it.")]
public sealed class Database
{
    /// <summary>The save file's name in the persistent data folder.</summary>
    public const string FileName = "save.db";

    /// <summary>The longest stage time a record may hold, in seconds: a day.</summary>
    public const int LongestTime = 24 * 60 * 60;

    // SQLite result codes (primary codes; extended codes carry them in their low byte).
    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteAuth = 23;
    private const int SqliteNotADatabase = 26;

    private static readonly (int Id, int Value)[] DefaultSettings =
        [(Store.ConfigColor, 0), (Store.ConfigBgm, 1), (Store.ConfigLevel, 0), (Store.TutorialStep, 0)];

    private static readonly (string Table, string[] Columns)[] Schema =
        [("stage_progress", ["id", "best_steps", "best_time"]), ("configs", ["id", "value"])];

    // Seconds a statement waits for another program's lock before the save counts as failed.
    private const int LockWait = 2;

#pragma warning disable IDE1006 // names the design documents give these members
    private SqliteConnection mCon = null!;
#pragma warning restore IDE1006

    // Out-of-range values are reported once per stage or settings row, not on every visit of the stage list.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // The game's settings rows as the file held them at opening (raw, so an odd value is still reported when read),
    // changed by every SetConfig; a row the file lacks is absent.
    private readonly Dictionary<int, object> _settings = [];

    // Every record this run has read or written, valid ones only: what the screens are shown while the file fails.
    private readonly Dictionary<int, (int Steps, int Time)> _known = [];

    // What this run saved that the file does not hold yet: the best result of each stage, the last value of each row.
    private readonly Dictionary<int, (int Steps, int Time)> _unsavedResults = [];
    private readonly Dictionary<int, int> _unsavedSettings = [];

    // The statistics as this run counts them (read at opening, added to at every stage end), and whether the file
    // lacks the latest count.
    private Statistics _statistics = Statistics.None;
    private bool _statisticsUnsaved;

    // The statistics row's columns after its id, in the order the insert gives them.
    private const string StatisticsColumns = "play_time, moves, hints, perfect, attempted, best_rating, worst_rating";

    // Why the file failed the last time it was used, until a write succeeds; while set, reads answer from memory
    // instead of waiting again on a file that just failed.
    private SaveFault? _fault;

    private string _path = "";

    public Database() => OpenDb(FileName);

    private Database(string path) => Open(path);

    /// <summary>Whether a stage has been finished at least once, and its best time and best steps.</summary>
    public readonly record struct Result(bool Finished, int BestTime, int BestSteps)
    {
        /// <summary>False for a record whose best time is stored as 0: its steps count, its time is not known.</summary>
        public bool TimeKnown => BestTime > 0;
    }

    /// <summary>
    /// Why records this run saved are not in the file yet (they are kept in memory and written by the next save that
    /// succeeds, or at exit); null while the file holds everything saved.
    /// </summary>
    public SaveFault? Unsaved => Waiting > 0 ? _fault ?? SaveFault.Refused : null;

    // How many records wait for the file: results, settings rows and the statistics row.
    private int Waiting => _unsavedResults.Count + _unsavedSettings.Count + (_statisticsUnsaved ? 1 : 0);

    /// <summary>
    /// Opens or creates the file in the persistent data folder and makes sure both tables and every default settings
    /// row exist. A file that is damaged, no database at all, or lacks a column the statements need is moved aside
    /// (a fresh file takes its place and one error line names both); a file that is locked, cannot be opened or
    /// cannot be written stays where it is and raises an <see cref="IOException"/> whose one-line message names the
    /// file and the reason.
    /// </summary>
    public void OpenDb(string db) => Open(Application.PersistentDataPath + "/" + db);

    /// <summary>
    /// Makes the save file at <paramref name="path"/> ready, exactly as opening the game's database does, so a start
    /// can find an unusable file before any screen depends on it. Throws <see cref="IOException"/> as
    /// <see cref="OpenDb"/> does.
    /// </summary>
    public static void Check(string path) => _ = new Database(path);

    /// <summary>Records a completion; the best steps and the best time each change only when strictly better. True for a first completion or fewer steps.</summary>
    /// <remarks>
    /// The statements run in one transaction, so a process that dies during a save keeps both improvements or neither.
    /// A stored record holding a value out of range counts as none, so the new values replace it. When the file cannot
    /// be written the result is kept in memory (see <see cref="Unsaved"/>) and the answer compares it with what this
    /// run knows.
    /// </remarks>
    public bool SaveResult(int stageId, int steps, int time)
    {
        var before = Remembered(stageId);
        // A retry after a failure does not wait for a lock again: the screen that saves would stall on it.
        var retry = _fault != null;
        var waitedBefore = retry || _unsavedResults.ContainsKey(stageId);
        _unsavedResults[stageId] = _unsavedResults.TryGetValue(stageId, out var kept) ? Better(kept, (steps, time)) : (steps, time);
        var improved = Write(retry ? 0 : LockWait, reportAlways: true);
        if (improved != null && !waitedBefore) return improved.Contains(stageId);
        return !before.Finished || steps < before.BestSteps;
    }

    /// <summary>
    /// Writes every record kept in memory, waiting the full time for a lock, as the game does at exit; true when the
    /// file now holds everything saved. What still cannot be written is reported as lost.
    /// </summary>
    public bool Flush()
    {
        if (Unsaved == null) return true;
        if (Write(LockWait, reportAlways: false) != null) return true;
        Debug.LogError($"The save file '{_path}' {Reason(_fault ?? SaveFault.Refused)}; {Listed()} could not be written and {(Waiting == 1 ? "is" : "are")} lost.");
        return false;
    }

    /// <summary>The player's statistics as this run knows them, counts not yet in the file included.</summary>
    public Statistics GetStatistics() => _statistics;

    /// <summary>
    /// Adds one stage end to the statistics and saves them; when the file cannot be written they are kept in memory
    /// like any other record (see <see cref="Unsaved"/>).
    /// </summary>
    public void CountStageEnd(StageEnd end)
    {
        _statistics = _statistics.With(end);
        _statisticsUnsaved = true;
        // After a failure the next attempt does not wait for a lock again: it would stall the screen that saves.
        Write(_fault == null ? LockWait : 0, reportAlways: false);
    }

    /// <summary>Whether the stage has a record; a record holding values out of range counts as none.</summary>
    public bool GetFinished(int stageId) => GetResult(stageId).Finished;

    /// <summary>The stage's record; (false, 0, 0) when it has none or its stored values are out of range (reported once as a warning).</summary>
    public Result GetResult(int stageId)
    {
        if (_fault != null || !TryRead(cmd =>
        {
            Bind(cmd, "@stageId", stageId);
            cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return new Result(false, 0, 0);
            cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@stageId";
            using var reader = cmd.ExecuteReader();
            reader.Read();
            return ReadRecord(reader, stageId) is { } record ? new Result(true, record.Time, record.Steps) : new Result(false, 0, 0);
        }, out var result))
            return Remembered(stageId);
        if (result.Finished) _known[stageId] = (result.BestSteps, result.BestTime);
        else _known.Remove(stageId);
        return result;
    }

    /// <summary>The value of a settings row; 0 when the row does not exist, the row's default when it holds no 32-bit integer (reported once as a warning).</summary>
    /// <remarks>The game's four rows come from memory (read when the file was opened); any other id is read from the file.</remarks>
    public int GetConfig(int id)
    {
        object? value;
        if (_settings.TryGetValue(id, out var kept)) value = kept;
        else if (DefaultSettings.Any(d => d.Id == id)) return 0;
        else value = Run(cmd => ReadSetting(cmd, id));
        if (value is null) return 0;
        if (value is long n and >= int.MinValue and <= int.MaxValue) return (int)n;
        var fallback = DefaultSettings.FirstOrDefault(d => d.Id == id).Value;
        ReportOnce($"config {id}", $"Settings row {id} of the save file '{_path}' holds {Shown(value)}, which is no setting; the default {fallback} is used.");
        return fallback;
    }

    /// <summary>Changes a settings row; an id without a row changes nothing. When the file cannot be written the value is kept in memory (see <see cref="Unsaved"/>).</summary>
    public void SetConfig(int id, int value)
    {
        if (_settings.ContainsKey(id)) _settings[id] = (long)value;
        _unsavedSettings[id] = value;
        // After a failure the next attempt does not wait for a lock again: it would stall the screen that saves.
        Write(_fault == null ? LockWait : 0, reportAlways: false);
    }

    /// <summary>Removes every settings row; the stage rows stay, and the next start writes the defaults again.</summary>
    public void DelectAll()
    {
        Run(cmd =>
        {
            cmd.CommandText = "DELETE FROM configs";
            return cmd.ExecuteNonQuery();
        });
        _settings.Clear();
        _unsavedSettings.Clear();
    }

    /// <summary>
    /// The ids of the finished stages, each once, by the rule of <see cref="GetFinished"/>: a record holding values
    /// out of range counts as none. Only whole-number ids are stage ids; a row of any other kind, which a file
    /// changed outside the game may hold, names no stage.
    /// </summary>
    public HashSet<int> GetFinishedStageIds()
    {
        if (_fault == null && TryRead(cmd => ReadRecords(cmd, report: true), out var records))
        {
            foreach (var (id, record) in records) _known[id] = record;
            return [.. records.Keys];
        }
        return [.. _known.Keys.Union(_unsavedResults.Keys)];
    }

    private void Open(string path)
    {
        _path = path;
        _settings.Clear();
        _known.Clear();
        _unsavedResults.Clear();
        _unsavedSettings.Clear();
        _statistics = Statistics.None;
        _statisticsUnsaved = false;
        _fault = null;
        try
        {
            Prepare(path);
        }
        catch (InvalidDataException damage)
        {
            var aside = MoveAside(path);
            Debug.LogError($"{damage.Message} It was moved to '{aside}' and a fresh save file '{path}' was started.");
            Prepare(path);
        }
        Run(cmd =>
        {
            foreach (var (id, _) in DefaultSettings)
                if (ReadSetting(cmd, id) is { } value) _settings[id] = value;
            foreach (var (id, record) in ReadRecords(cmd, report: false)) _known[id] = record;
            _statistics = ReadStatistics(cmd) ?? Statistics.FromRecords(_known, Win.RatingOf);
            return 0;
        });
    }

    // Null when the row is missing or holds a value the game never writes.
    private static Statistics? ReadStatistics(SqliteCommand cmd)
    {
        cmd.CommandText = $"SELECT {StatisticsColumns} FROM statistics WHERE id = 1";
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        var values = new long[reader.FieldCount];
        for (var i = 0; i < values.Length; i++)
        {
            if (reader.GetValue(i) is not long n) return null;
            values[i] = n;
        }
        if (values[5] is < int.MinValue or > int.MaxValue || values[6] is < int.MinValue or > int.MaxValue) return null;
        var read = new Statistics(values[0], values[1], values[2], values[3], values[4], (int)values[5], (int)values[6]);
        return read.Valid ? read : null;
    }

    private static void WriteStatistics(SqliteCommand cmd, Statistics statistics)
    {
        cmd.Parameters.Clear();
        cmd.Parameters.AddWithValue("@playTime", statistics.PlayTime);
        cmd.Parameters.AddWithValue("@moves", statistics.Moves);
        cmd.Parameters.AddWithValue("@hints", statistics.Hints);
        cmd.Parameters.AddWithValue("@perfect", statistics.Perfect);
        cmd.Parameters.AddWithValue("@attempted", statistics.Attempted);
        cmd.Parameters.AddWithValue("@best", statistics.BestRating);
        cmd.Parameters.AddWithValue("@worst", statistics.WorstRating);
        cmd.CommandText = $"INSERT OR REPLACE INTO statistics (id, {StatisticsColumns}) VALUES (1, @playTime, @moves, @hints, @perfect, @attempted, @best, @worst)";
        cmd.ExecuteNonQuery();
        cmd.Parameters.Clear();
    }

    // An older save file has no statistics: they start from what its stage records show, without a word. A row the
    // game cannot read, or a table of other columns, is rebuilt the same way, with one warning.
    private void PrepareStatistics(SqliteCommand cmd, string path)
    {
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'statistics'";
        var existed = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
        if (existed && !ColumnsOf(cmd, "statistics").SequenceEqual(["id", .. StatisticsColumns.Split(", ")], StringComparer.OrdinalIgnoreCase))
        {
            Debug.LogWarning($"The statistics table of the save file '{path}' does not have the game's columns; it is rebuilt from the stage records.");
            cmd.CommandText = "DROP TABLE statistics";
            cmd.ExecuteNonQuery();
            existed = false;
        }
        else if (existed)
        {
            cmd.CommandText = "SELECT count(*) FROM statistics WHERE id = 1";
            var hasRow = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
            if (hasRow && ReadStatistics(cmd) != null) return;
            if (hasRow) Debug.LogWarning($"The statistics row of the save file '{path}' holds a value the game does not write; the statistics are rebuilt from the stage records.");
        }
        if (!existed)
        {
            cmd.CommandText = $"CREATE TABLE statistics (id integer primary key, {StatisticsColumns.Replace(",", " integer,", StringComparison.Ordinal)} integer)";
            cmd.ExecuteNonQuery();
        }
        WriteStatistics(cmd, Statistics.FromRecords(ReadRecords(cmd, report: false), Win.RatingOf));
    }

    private static List<string> ColumnsOf(SqliteCommand cmd, string table)
    {
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
        var present = new List<string>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) present.Add(reader.GetString(0));
        return present;
    }

    private static object? ReadSetting(SqliteCommand cmd, int id)
    {
        Bind(cmd, "@id", id);
        cmd.CommandText = "SELECT value FROM configs WHERE id=@id";
        return cmd.ExecuteScalar();
    }

    // Only whole-number ids are stage ids; a row of any other kind, which a file changed outside the game may hold, names no stage.
    private Dictionary<int, (int Steps, int Time)> ReadRecords(SqliteCommand cmd, bool report)
    {
        cmd.CommandText = "SELECT best_steps, best_time, id FROM stage_progress WHERE typeof(id) = 'integer' AND id BETWEEN -2147483648 AND 2147483647";
        var records = new Dictionary<int, (int Steps, int Time)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetInt32(2);
            if (ReadRecord(reader, id, report) is { } record) records[id] = record;
        }
        return records;
    }

    // What this run knows of a stage: the record last read or written, improved by a result not yet in the file.
    private Result Remembered(int stageId)
    {
        (int Steps, int Time)? known = _known.TryGetValue(stageId, out var k) ? k : null;
        if (_unsavedResults.TryGetValue(stageId, out var unsaved)) known = known is { } both ? Better(both, unsaved) : unsaved;
        return known is { } r ? new Result(true, r.Time, r.Steps) : new Result(false, 0, 0);
    }

    // Fewer steps win, and a shorter time; a time of 0 is unknown and gives way to any known time.
    private static (int Steps, int Time) Better((int Steps, int Time) a, (int Steps, int Time) b)
        => (Math.Min(a.Steps, b.Steps), a.Time == 0 ? b.Time : b.Time == 0 ? a.Time : Math.Min(a.Time, b.Time));

    /// <summary>
    /// Writes every kept settings value and result in one transaction, waiting at most <paramref name="lockWait"/>
    /// seconds for a lock. Returns the stages whose save was a first completion or fewer steps, or null when the file
    /// could not be written; the records then stay kept and the cause is reported once.
    /// </summary>
    private HashSet<int>? Write(int lockWait, bool reportAlways)
    {
        if (Waiting == 0) return [];
        try
        {
            // The folder came back without its file (or a new one was made): the file starts afresh and gets
            // everything this run knows, not only what waited.
            if (!File.Exists(_path) && Directory.Exists(Path.GetDirectoryName(_path)))
            {
                Prepare(_path);
                foreach (var (id, value) in _settings)
                    if (value is long n and >= int.MinValue and <= int.MaxValue) _unsavedSettings.TryAdd(id, (int)n);
                foreach (var (id, record) in _known)
                    _unsavedResults[id] = _unsavedResults.TryGetValue(id, out var kept) ? Better(kept, record) : record;
                _statisticsUnsaved = true;
            }
            // The library waits for a lock in whole seconds, and 0 would mean for ever: a retry that must not wait
            // tries the lock once itself, then keeps the shortest wait the library has for the rare lock taken between.
            mCon.DefaultTimeout = Math.Max(1, lockWait);
            var improved = Execute(cmd =>
            {
                if (lockWait == 0)
                {
                    var rc = SQLitePCL.raw.sqlite3_exec(mCon.Handle, "BEGIN IMMEDIATE");
                    if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException($"SQLite Error {rc}: '{SQLitePCL.raw.sqlite3_errstr(rc).utf8_to_string()}'.", rc);
                    SQLitePCL.raw.sqlite3_exec(mCon.Handle, "ROLLBACK");
                }
                using var transaction = mCon.BeginTransaction(deferred: false);
                cmd.Transaction = transaction;
                foreach (var (id, value) in _unsavedSettings)
                {
                    Bind(cmd, "@value", value);
                    Bind(cmd, "@id", id);
                    cmd.CommandText = "UPDATE configs SET value=@value WHERE id=@id";
                    cmd.ExecuteNonQuery();
                }
                var improved = new HashSet<int>();
                foreach (var (id, (steps, time)) in _unsavedResults)
                    if (WriteResult(cmd, id, steps, time)) improved.Add(id);
                if (_statisticsUnsaved) WriteStatistics(cmd, _statistics);
                transaction.Commit();
                return improved;
            });
            foreach (var (id, record) in _unsavedResults) _known[id] = _known.TryGetValue(id, out var old) ? Better(old, record) : record;
            var written = Waiting;
            _unsavedResults.Clear();
            _unsavedSettings.Clear();
            _statisticsUnsaved = false;
            if (_fault != null) Debug.Log($"The save file '{_path}' takes writes again; the {written} kept record{(written == 1 ? " was" : "s were")} written.");
            _fault = null;
            return improved;
        }
        catch (Exception ex) when (Cause(ex) is { } cause)
        {
            Failed(cause, ex, reportAlways);
            return null;
        }
        finally
        {
            mCon.DefaultTimeout = LockWait;
        }
    }

    // The save of one result by the rule of SaveResult; true for a first completion or fewer steps.
    private bool WriteResult(SqliteCommand cmd, int stageId, int steps, int time)
    {
        Bind(cmd, "@stageId", stageId);
        cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
        {
            Bind(cmd, "@steps", steps);
            Bind(cmd, "@time", time);
            cmd.CommandText = "INSERT INTO stage_progress VALUES (@stageId, @steps, @time)";
            cmd.ExecuteNonQuery();
            return true;
        }

        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@stageId";
        // A record with a value out of range reads as none, so this save is its first completion.
        (int Steps, int Time)? best;
        using (var reader = cmd.ExecuteReader())
        {
            reader.Read();
            best = ReadRecord(reader, stageId, report: true);
        }

        var result = false;
        if (best is not { } old || steps < old.Steps)
        {
            Bind(cmd, "@steps", steps);
            cmd.CommandText = "UPDATE stage_progress SET best_steps=@steps WHERE id=@stageId";
            cmd.ExecuteNonQuery();
            result = true;
        }
        if (best is not { } was || (was.Time == 0 ? time > 0 : time < was.Time))
        {
            Bind(cmd, "@time", time);
            cmd.CommandText = "UPDATE stage_progress SET best_time=@time WHERE id=@stageId";
            cmd.ExecuteNonQuery();
        }
        return result;
    }

    // A read that fails answers from memory; the fault makes the next reads do so at once.
    private bool TryRead<T>(Func<SqliteCommand, T> statements, [MaybeNullWhen(false)] out T value)
    {
        try
        {
            value = Execute(statements);
            return true;
        }
        catch (Exception ex) when (Cause(ex) is { } cause)
        {
            Failed(cause, ex, reportAlways: false);
            value = default;
            return false;
        }
    }

    // One error line when the file starts failing or fails in another way, and for every result it could not take.
    private void Failed(SaveFault cause, Exception ex, bool reportAlways)
    {
        var changed = _fault != cause;
        _fault = cause;
        if (!changed && !reportAlways) return;
        var waiting = Waiting;
        var kept = waiting == 0
            ? "the game goes on with the records it read before"
            : $"{Listed()} {(waiting == 1 ? "is" : "are")} kept in memory and written at the next save that succeeds or at exit";
        Debug.LogError($"The save file '{_path}' {Reason(cause)}; {kept}. ({ex.Message})");
    }

    private string Listed()
    {
        var parts = _unsavedResults.Keys.Order().Select(id => $"the record of stage {id}").Concat(_unsavedSettings.Keys.Order().Select(id => $"settings row {id}")).ToList();
        if (_statisticsUnsaved) parts.Add("the statistics");
        return parts.Count == 1 ? parts[0] : string.Join(", ", parts[..^1]) + " and " + parts[^1];
    }

    private static string Reason(SaveFault cause) => cause switch
    {
        SaveFault.DiskFull => "cannot be written because the disk is full",
        SaveFault.NoPermission => "may not be written by this user",
        SaveFault.FolderGone => "cannot be written because its folder is gone",
        SaveFault.Locked => $"is locked by another program for more than {LockWait} s",
        _ => "refuses writes",
    };

    // The faults of the file while the game runs; an exception of any other kind is a fault of the game and passes.
    private SaveFault? Cause(Exception ex) => SaveFaultCause.Of(ex, _path, damageRefuses: true);

    private void Prepare(string path)
    {
        CheckFileSystemEntry(path);
        mCon?.Dispose();
        mCon = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Close; every operation must really release it.
            Pooling = false,
            // Another copy of the game holds the file only for the milliseconds of one operation; waiting longer
            // than this means something else keeps it locked, which is reported instead of freezing the game.
            DefaultTimeout = LockWait,
        }.ToString());
        Run(cmd =>
        {
            // SQLite quietly opens a file it may not write for reading only; the game would then lose every save.
            if (SQLitePCL.raw.sqlite3_db_readonly(mCon.Handle, "main") == 1)
                throw new IOException($"The save file '{path}' is read-only; make it writable. The file was left as it is.");
            // One immediate transaction: a start killed at any moment leaves the file as it was or complete, and a lock
            // held by another program is waited for once, here, for at most the timeout above.
            using var transaction = mCon.BeginTransaction(deferred: false);
            cmd.Transaction = transaction;
            // Damage in a table that no statement here reads would otherwise surface later, on every visit of the
            // stage list or the result screen; the check is cheap for a file of a few pages.
            cmd.CommandText = "PRAGMA quick_check";
            var verdict = cmd.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException($"The save file '{path}' is damaged: its integrity check reports \"{verdict}\".");
            CheckPlainTables(cmd, path);
            cmd.CommandText = "create table if not exists stage_progress (id integer primary key, best_steps integer, best_time integer)";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "create table if not exists configs (id integer primary key, value integer)";
            cmd.ExecuteNonQuery();
            DailyRecords.Create(cmd);
            CheckColumns(cmd, path);
            PrepareStatistics(cmd, path);
            // Rows that exist keep their values; a row lost by an older start, or removed by DelectAll, gets its default.
            cmd.CommandText = "SELECT count(*) FROM configs WHERE id IN (1, 2, 3, 4)";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) < DefaultSettings.Length)
            {
                cmd.CommandText = "INSERT OR IGNORE INTO configs VALUES (1, 0); INSERT OR IGNORE INTO configs VALUES (2, 1); INSERT OR IGNORE INTO configs VALUES (3, 0); INSERT OR IGNORE INTO configs VALUES (4, 0)";
                cmd.ExecuteNonQuery();
            }
            transaction.Commit();
            return 0;
        });
    }

    // SQLite's own messages for these cases ("unable to open database file") do not say what is wrong with the path.
    private static void CheckFileSystemEntry(string path)
    {
        var entry = new FileInfo(path);
        if (Directory.Exists(path))
            throw new IOException($"The save file '{path}' cannot be opened: it is a folder, not a file; move it away or remove it. It was left as it is.");
        if (entry.LinkTarget is { } target && entry.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
            throw new IOException($"The save file '{path}' cannot be opened: it is a symbolic link to '{target}', which does not exist; restore the target or remove the link. It was left as it is.");
        // A device or a pipe takes every write and keeps none: the game would lose every save without a word.
        if (FileKind(path) is { } kind && kind != RegularFile)
        {
            var what = entry.LinkTarget is { } to ? $"a symbolic link to '{to}', which is {KindName(kind)}" : KindName(kind);
            throw new IOException($"The save file '{path}' is not a regular file: it is {what}; remove it or point the game at another data folder. It was left as it is.");
        }
    }

    private const int FileKindMask = 0xF000;
    private const int RegularFile = 0x8000;

    private static string KindName(int kind) => kind switch
    {
        0x2000 => "a character device",
        0x6000 => "a block device",
        0x1000 => "a named pipe",
        0xC000 => "a socket",
        _ => "no regular file",
    };

    // The kind bits of the mode of what the path names, links followed; null where the system does not say (no file,
    // or not Linux with glibc). .NET shows a device or a pipe as an ordinary file, so Linux's statx, whose layout is the same on
    // every architecture, is asked.
    private static int? FileKind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        const int AtFdCwd = -100;
        const uint StatxType = 1;
        const int ModeOffset = 28;
        var buffer = new byte[256];
        try
        {
            return Statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, ModeOffset) & FileKindMask : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (not glibc 2.28 or later): the file's kind stays unknown, as on other systems.
            return null;
        }
    }

    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // Statements of the game that a view, a trigger or a constraint it never made would refuse, or turn into other
    // writes: such a file is no save file of the game, whatever its columns.
    private static void CheckPlainTables(SqliteCommand cmd, string path)
    {
        foreach (var (table, columns) in Schema)
        {
            if (NotPlain(cmd, table, columns) is { } reason)
                throw new InvalidDataException($"The save file '{path}' is not in the game's format: {table} {reason}, where the game needs a plain table of its columns.");
        }
    }

    private static string? NotPlain(SqliteCommand cmd, string table, string[] columns)
    {
        cmd.Parameters.Clear();
        cmd.Parameters.AddWithValue("@table", table);
        cmd.CommandText = "SELECT type, sql FROM sqlite_master WHERE name = @table COLLATE NOCASE AND type IN ('table', 'view')";
        string type, sql;
        using (var reader = cmd.ExecuteReader())
        {
            if (!reader.Read()) return null;
            type = reader.GetString(0);
            sql = reader.IsDBNull(1) ? "" : reader.GetString(1);
        }
        if (type == "view") return "is a view";
        var code = Unquoted(sql);
        if (code.StartsWith("create virtual", StringComparison.Ordinal)) return "is a virtual table";
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'trigger' AND tbl_name = @table COLLATE NOCASE";
        if (cmd.ExecuteScalar() is string trigger) return $"has the trigger {trigger}";
        if (System.Text.RegularExpressions.Regex.IsMatch(code, @"\bcheck\s*\(")) return "has a CHECK constraint";
        if (System.Text.RegularExpressions.Regex.IsMatch(code, @"\breferences\b")) return "has a foreign key";
        cmd.CommandText = $"SELECT name, type, \"notnull\", pk, hidden FROM pragma_table_xinfo('{table}')";
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
            {
                var name = reader.GetString(0);
                if (reader.GetInt64(4) != 0) return $"has the computed or hidden column {name}";
                if (!reader.GetString(1).Equals("integer", StringComparison.OrdinalIgnoreCase)) return $"declares the column {name} as '{reader.GetString(1)}', not integer";
                if (reader.GetInt64(2) != 0) return $"has a NOT NULL constraint on {name}";
                if (reader.GetInt64(3) != 0 && name != columns[0]) return $"has {name} in its primary key";
            }
        }
        cmd.CommandText = $"SELECT count(*) FROM pragma_index_list('{table}') WHERE \"unique\" = 1 AND origin <> 'pk'";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0) return "has a UNIQUE constraint or index";
        return null;
    }

    // The statement that made a table, lower-cased, with its quoted names and texts left out, so that a keyword
    // found in it is one.
    private static string Unquoted(string sql)
    {
        var code = new System.Text.StringBuilder(sql.Length);
        char? quote = null;
        foreach (var c in sql)
        {
            if (quote != null)
            {
                if (c == quote) quote = null;
                continue;
            }
            if (c is '\'' or '"' or '`') quote = c;
            else if (c == '[') quote = ']';
            else code.Append(char.ToLowerInvariant(c));
        }
        return code.ToString();
    }

    // The inserts give values by position, so a table of these names must have exactly these columns in this order;
    // one made by something else would fail every statement.
    private static void CheckColumns(SqliteCommand cmd, string path)
    {
        foreach (var (table, columns) in Schema)
        {
            var present = ColumnsOf(cmd, table);
            if (!present.SequenceEqual(columns, StringComparer.OrdinalIgnoreCase))
                throw new InvalidDataException($"The save file '{path}' is not in the game's format: its table {table} has the columns ({string.Join(", ", present)}) where the game needs ({string.Join(", ", columns)}).");
        }
    }

    // Null when either value is no count a record can hold; the stage then reads as having no record.
    private (int Steps, int Time)? ReadRecord(SqliteDataReader reader, int stageId, bool report = true)
    {
        var steps = reader.GetValue(0);
        var time = reader.GetValue(1);
        if (steps is long s and >= 0 and <= int.MaxValue && time is long t and >= 0 and <= LongestTime) return ((int)s, (int)t);
        if (report) ReportOnce($"stage {stageId}", $"The record of stage {stageId} in the save file '{_path}' holds best steps {Shown(steps)} and best time {Shown(time)}; "
            + $"steps must be a whole number of at least 0 and the time 0 to {LongestTime} seconds, so the stage counts as not finished.");
        return null;
    }

    private void ReportOnce(string key, string warning)
    {
        if (_reported.Add(key)) Debug.LogWarning(warning);
    }

    private static string Shown(object value) => value switch
    {
        DBNull => "NULL",
        string text => $"the text \"{text}\"",
        byte[] blob => $"a blob of {blob.Length} bytes",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private T Run<T>(Func<SqliteCommand, T> statements)
    {
        try
        {
            return Execute(statements);
        }
        catch (SqliteException ex) when (Describe(ex) is { } described)
        {
            throw described;
        }
    }

    private T Execute<T>(Func<SqliteCommand, T> statements)
    {
        mCon.Open();
        try
        {
            using var cmd = mCon.CreateCommand();
            return statements(cmd);
        }
        finally
        {
            mCon.Close();
        }
    }

    private static void Bind(SqliteCommand cmd, string name, int value)
    {
        if (cmd.Parameters.Contains(name)) cmd.Parameters[name].Value = value;
        else cmd.Parameters.Add(name, SqliteType.Integer).Value = value;
    }

    // Damage becomes InvalidDataException, which opening answers by moving the file aside; faults of access keep the
    // file and say why it could not be used; anything else is no fault of the file and passes unchanged.
    private Exception? Describe(SqliteException ex)
    {
        var path = mCon.DataSource;
        var code = ex.SqliteErrorCode & 0xFF;
        if (code is SqliteCorrupt or SqliteNotADatabase)
            return new InvalidDataException($"The save file '{path}' is damaged ({ex.Message}).", ex);
        var reason = code switch
        {
            SqliteBusy or SqliteLocked => "is locked by another program; close it and try again",
            SqlitePerm or SqliteAuth => "may not be accessed; check the file's permissions",
            SqliteReadOnly => "is read-only; make it writable",
            SqliteFull => "cannot grow because the disk is full",
            SqliteCantOpen when !MayRead(path) => "may not be read by this user; check the file's permissions",
            SqliteCantOpen => "cannot be opened; check that it is a regular file that this user may read and write",
            SqliteIoErr => "could not be read or written (input/output error)",
            _ => null,
        };
        return reason == null ? null : new IOException($"The save file '{path}' {reason}. The file was left as it is. ({ex.Message})", ex);
    }

    // Asked only once SQLite failed to open the file: closing another handle to it would drop SQLite's locks on it.
    private static bool MayRead(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)) { }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    // The journal files go along: a stale journal next to a fresh file would be rolled back into it.
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        foreach (var suffix in (string[])["-journal", "-wal", "-shm"])
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }
}
