using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using GamePlay.Puzzle;
using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// The save file: best steps and best time of every finished stage, and the four settings rows. Every operation
/// opens the file, runs its statements and closes it again, so the file is never held open between operations
/// and a process that dies at any moment leaves the last completed operation on disk.
/// </summary>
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

#pragma warning disable IDE1006 // names the design documents give these members
    private SqliteConnection mCon = null!;
#pragma warning restore IDE1006

    // Out-of-range values are reported once per stage or settings row, not on every visit of the stage list.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public Database() => OpenDb(FileName);

    private Database(string path) => Open(path);

    /// <summary>Whether a stage has been finished at least once, and its best time and best steps.</summary>
    public readonly record struct Result(bool Finished, int BestTime, int BestSteps);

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
    /// A stored record holding a value out of range counts as none, so the new values replace it.
    /// </remarks>
    public bool SaveResult(int stageId, int steps, int time) => Run(cmd =>
    {
        // Immediate: a save nearly always writes, and a read lock that later had to become a write lock could meet
        // another writer halfway and fail without waiting.
        using var transaction = mCon.BeginTransaction(deferred: false);
        cmd.Transaction = transaction;
        Bind(cmd, "@stageId", stageId);
        cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
        {
            Bind(cmd, "@steps", steps);
            Bind(cmd, "@time", time);
            cmd.CommandText = "INSERT INTO stage_progress VALUES (@stageId, @steps, @time)";
            cmd.ExecuteNonQuery();
            transaction.Commit();
            return true;
        }

        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@stageId";
        // A record with a value out of range reads as none, so this save is its first completion.
        (int Steps, int Time)? best;
        using (var reader = cmd.ExecuteReader())
        {
            reader.Read();
            best = ReadRecord(reader, stageId);
        }

        var result = false;
        if (best is not { } old || steps < old.Steps)
        {
            Bind(cmd, "@steps", steps);
            cmd.CommandText = "UPDATE stage_progress SET best_steps=@steps WHERE id=@stageId";
            cmd.ExecuteNonQuery();
            result = true;
        }
        if (best == null || time < best.Value.Time)
        {
            Bind(cmd, "@time", time);
            cmd.CommandText = "UPDATE stage_progress SET best_time=@time WHERE id=@stageId";
            cmd.ExecuteNonQuery();
        }
        transaction.Commit();
        return result;
    });

    /// <summary>Whether the stage has a record; a record holding values out of range counts as none.</summary>
    public bool GetFinished(int stageId) => GetResult(stageId).Finished;

    /// <summary>The stage's record; (false, 0, 0) when it has none or its stored values are out of range (reported once as a warning).</summary>
    public Result GetResult(int stageId) => Run(cmd =>
    {
        Bind(cmd, "@stageId", stageId);
        cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return new Result(false, 0, 0);
        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@stageId";
        using var reader = cmd.ExecuteReader();
        reader.Read();
        return ReadRecord(reader, stageId) is { } record ? new Result(true, record.Time, record.Steps) : new Result(false, 0, 0);
    });

    /// <summary>The value of a settings row; 0 when the row does not exist, the row's default when it holds no 32-bit integer (reported once as a warning).</summary>
    public int GetConfig(int id) => Run(cmd =>
    {
        Bind(cmd, "@id", id);
        cmd.CommandText = "SELECT value FROM configs WHERE id=@id";
        var value = cmd.ExecuteScalar();
        if (value is null) return 0;
        if (value is long n and >= int.MinValue and <= int.MaxValue) return (int)n;
        var fallback = DefaultSettings.FirstOrDefault(d => d.Id == id).Value;
        ReportOnce($"config {id}", $"Settings row {id} of the save file '{mCon.DataSource}' holds {Shown(value)}, which is no setting; the default {fallback} is used.");
        return fallback;
    });

    /// <summary>Changes a settings row; an id without a row changes nothing.</summary>
    public void SetConfig(int id, int value) => Run(cmd =>
    {
        Bind(cmd, "@value", value);
        Bind(cmd, "@id", id);
        cmd.CommandText = "UPDATE configs SET value=@value WHERE id=@id";
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Removes every settings row; the stage rows stay, and the next start writes the defaults again.</summary>
    public void DelectAll() => Run(cmd =>
    {
        cmd.CommandText = "DELETE FROM configs";
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The ids of the finished stages, each once, by the rule of <see cref="GetFinished"/>: a record holding values
    /// out of range counts as none. Only whole-number ids are stage ids; a row of any other kind, which a file
    /// changed outside the game may hold, names no stage.
    /// </summary>
    public HashSet<int> GetFinishedStageIds() => Run(cmd =>
    {
        cmd.CommandText = "SELECT best_steps, best_time, id FROM stage_progress WHERE typeof(id) = 'integer' AND id BETWEEN -2147483648 AND 2147483647";
        var ids = new HashSet<int>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetInt32(2);
            if (ReadRecord(reader, id) != null) ids.Add(id);
        }
        return ids;
    });

    private void Open(string path)
    {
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
    }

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
            DefaultTimeout = 2,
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
            cmd.CommandText = "create table if not exists stage_progress (id integer primary key, best_steps integer, best_time integer)";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "create table if not exists configs (id integer primary key, value integer)";
            cmd.ExecuteNonQuery();
            CheckColumns(cmd, path);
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
    }

    // The inserts give values by position, so a table of these names must have exactly these columns in this order;
    // one made by something else would fail every statement.
    private static void CheckColumns(SqliteCommand cmd, string path)
    {
        foreach (var (table, columns) in Schema)
        {
            cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
            var present = new List<string>();
            using (var reader = cmd.ExecuteReader())
                while (reader.Read()) present.Add(reader.GetString(0));
            if (!present.SequenceEqual(columns, StringComparer.OrdinalIgnoreCase))
                throw new InvalidDataException($"The save file '{path}' is not in the game's format: its table {table} has the columns ({string.Join(", ", present)}) where the game needs ({string.Join(", ", columns)}).");
        }
    }

    // Null when either value is no count a record can hold; the stage then reads as having no record.
    private (int Steps, int Time)? ReadRecord(SqliteDataReader reader, int stageId)
    {
        var steps = reader.GetValue(0);
        var time = reader.GetValue(1);
        if (steps is long s and >= 0 and <= int.MaxValue && time is long t and >= 0 and <= LongestTime) return ((int)s, (int)t);
        ReportOnce($"stage {stageId}", $"The record of stage {stageId} in the save file '{mCon.DataSource}' holds best steps {Shown(steps)} and best time {Shown(time)}; "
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
        catch (SqliteException ex) when (Describe(ex) is { } described)
        {
            throw described;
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
