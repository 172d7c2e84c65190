using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// The save file: best steps and best time of every finished stage, and the four settings rows. Every operation
/// opens the file, runs its statements and closes it again, so the file is never held open between operations
/// and a process that dies at any moment leaves the last completed operation on disk.
/// </summary>
public sealed class Database
{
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

    private SqliteConnection mCon = null!;

    public Database() => OpenDb("save.db");

    /// <summary>Whether a stage has been finished at least once, and its best time and best steps.</summary>
    public readonly record struct Result(bool Finished, int BestTime, int BestSteps);

    /// <summary>
    /// Opens or creates the file in the persistent data folder and makes sure both tables and the default settings
    /// exist. A file that is damaged or no database at all is moved aside (a fresh file takes its place and one
    /// error line names both); a file that is locked or cannot be opened stays where it is and raises an
    /// <see cref="IOException"/>.
    /// </summary>
    public void OpenDb(string db)
    {
        var path = Application.PersistentDataPath + "/" + db;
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

    /// <summary>Records a completion; the best steps and the best time each change only when strictly better. True for a first completion or fewer steps.</summary>
    public bool SaveResult(int stageId, int steps, int time) => Run(cmd =>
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
        int bestSteps, bestTime;
        using (var reader = cmd.ExecuteReader())
        {
            reader.Read();
            bestSteps = reader.GetInt32(0);
            bestTime = reader.GetInt32(1);
        }

        var result = false;
        if (steps < bestSteps)
        {
            Bind(cmd, "@steps", steps);
            cmd.CommandText = "UPDATE stage_progress SET best_steps=@steps WHERE id=@stageId";
            cmd.ExecuteNonQuery();
            result = true;
        }
        if (time < bestTime)
        {
            Bind(cmd, "@time", time);
            cmd.CommandText = "UPDATE stage_progress SET best_time=@time WHERE id=@stageId";
            cmd.ExecuteNonQuery();
        }
        return result;
    });

    public bool GetFinished(int stageId) => Run(cmd =>
    {
        Bind(cmd, "@stageId", stageId);
        cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    });

    public Result GetResult(int stageId) => Run(cmd =>
    {
        Bind(cmd, "@stageId", stageId);
        cmd.CommandText = "SELECT count(*) FROM stage_progress WHERE id=@stageId";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return new Result(false, 0, 0);
        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=@stageId";
        using var reader = cmd.ExecuteReader();
        reader.Read();
        return new Result(true, reader.GetInt32(1), reader.GetInt32(0));
    });

    /// <summary>The value of a settings row; 0 when the row does not exist.</summary>
    public int GetConfig(int id) => Run(cmd =>
    {
        Bind(cmd, "@id", id);
        cmd.CommandText = "SELECT value FROM configs WHERE id=@id";
        var value = cmd.ExecuteScalar();
        return value is null or DBNull ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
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
    /// The ids of the finished stages, each once. Only whole-number ids are stage ids; a row of any other kind, which
    /// a file changed outside the game may hold, names no stage.
    /// </summary>
    public HashSet<int> GetFinishedStageIds() => Run(cmd =>
    {
        cmd.CommandText = "SELECT DISTINCT id FROM stage_progress WHERE typeof(id) = 'integer' AND id BETWEEN -2147483648 AND 2147483647";
        var ids = new HashSet<int>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) ids.Add(reader.GetInt32(0));
        return ids;
    });

    private void Prepare(string path)
    {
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
            // Damage in a table that no statement here reads would otherwise surface later, on every visit of the
            // stage list or the result screen; the check is cheap for a file of a few pages.
            cmd.CommandText = "PRAGMA quick_check";
            var verdict = cmd.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException($"The save file '{path}' is damaged: its integrity check reports \"{verdict}\".");
            cmd.CommandText = "create table if not exists stage_progress (id integer primary key, best_steps integer, best_time integer)";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "create table if not exists configs (id integer primary key, value integer)";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT count(*) FROM configs";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                cmd.CommandText = "INSERT INTO configs VALUES (1, 0); INSERT INTO configs VALUES (2, 1); INSERT INTO configs VALUES (3, 0); INSERT INTO configs VALUES (4, 0)";
                cmd.ExecuteNonQuery();
            }
            return 0;
        });
    }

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
            SqliteCantOpen => "cannot be opened; check that it is a regular file that this user may read and write",
            SqliteIoErr => "could not be read or written (input/output error)",
            _ => null,
        };
        return reason == null ? null : new IOException($"The save file '{path}' {reason}. The file was left as it is. ({ex.Message})", ex);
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
