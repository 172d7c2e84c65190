using System.Globalization;
using Engine.Core;
using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// The daily puzzles' records in the save file, in a table of their own beside the stage records: one row per
/// puzzle date with the best steps, the best time and the local date on which a solving play began (what the
/// streak rule counts). Each operation opens the file and closes it again, as the stage records do.
/// </summary>
/// <remarks>
/// A row that cannot be read (a date that is no date, a count out of range) counts as not solved, with one warning
/// per date; a table that cannot be read at all gives no records and one warning, so the daily screen always opens.
/// A solve that cannot be written throws nothing: it stays here, the reads include it, and the next save that
/// succeeds, or <see cref="Flush"/> at exit, writes it; <see cref="Unsaved"/> says why it waits.
/// </remarks>
public sealed class DailyRecords
{
    /// <summary>The table's name in the save file.</summary>
    public const string Table = "daily_records";

    private const string DateFormat = "yyyy-MM-dd";

    // Seconds a write waits for another program's lock, as the stage records do.
    private const int LockWait = 2;

    private readonly string _path;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<DateOnly, Solve> _unsaved = [];
    private SaveFault? _fault;

    /// <summary>A solved daily puzzle: its date, best steps, best time in seconds and the local date its solving play began.</summary>
    public readonly record struct Solve(DateOnly Date, int BestSteps, int BestTime, DateOnly PlayedOn);

    /// <summary>The records of the save file at <paramref name="path"/>; the table itself is made when the save file is opened.</summary>
    public DailyRecords(string path) => _path = path;

    /// <summary>Why solves this run saved are not in the file yet; null while the file holds every solve.</summary>
    public SaveFault? Unsaved => _unsaved.Count > 0 ? _fault ?? SaveFault.Refused : null;

    /// <summary>Makes the table in a save file that lacks it; run where the save file's tables are made.</summary>
    public static void Create(SqliteCommand cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.CommandText = $"create table if not exists {Table} (date text primary key, best_steps integer, best_time integer, played_on text)";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every readable solve by its date, with the solves still waiting to be written.</summary>
    public IReadOnlyDictionary<DateOnly, Solve> All()
    {
        var solves = new Dictionary<DateOnly, Solve>();
        try
        {
            Execute(cmd =>
            {
                cmd.CommandText = $"SELECT date, best_steps, best_time, played_on FROM {Table}";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                    if (ReadRow(reader) is { } solve) solves[solve.Date] = solve;
                return 0;
            });
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReportOnce("table", $"The daily records of the save file '{_path}' cannot be read ({ex.Message}); the daily puzzles count as not solved.");
        }
        foreach (var (date, waiting) in _unsaved)
            solves[date] = solves.TryGetValue(date, out var stored) ? Merge(stored, waiting) : waiting;
        return solves;
    }

    /// <summary>Records a solve of the puzzle of <paramref name="date"/>; the best steps and time each keep the better value.</summary>
    public void Save(DateOnly date, int steps, int time, DateOnly playedOn)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var solve = new Solve(date, steps, Math.Min(time, Database.LongestTime), playedOn);
        _unsaved[date] = _unsaved.TryGetValue(date, out var kept) ? Merge(kept, solve) : solve;
        Write(_fault == null ? LockWait : 1);
    }

    /// <summary>Writes the solves kept in memory, as the game does at exit; true when the file holds them all. What still cannot be written is reported as lost.</summary>
    public bool Flush()
    {
        if (_unsaved.Count == 0 || Write(LockWait)) return true;
        Debug.LogError($"The save file '{_path}' could not take the daily records of {string.Join(", ", _unsaved.Keys.Order().Select(Written))}; they are lost.");
        return false;
    }

    private bool Write(int lockWait)
    {
        try
        {
            Execute(cmd =>
            {
                using var transaction = cmd.Connection!.BeginTransaction(deferred: false);
                cmd.Transaction = transaction;
                foreach (var (date, waiting) in _unsaved)
                {
                    cmd.Parameters.Clear();
                    cmd.Parameters.AddWithValue("@date", Written(date));
                    cmd.CommandText = $"SELECT date, best_steps, best_time, played_on FROM {Table} WHERE date=@date";
                    Solve? stored;
                    using (var reader = cmd.ExecuteReader())
                        stored = reader.Read() ? ReadRow(reader) : null;
                    // A row that cannot be read counts as none, so this solve takes its place.
                    var best = stored is { } old ? Merge(old, waiting) : waiting;
                    cmd.Parameters.AddWithValue("@steps", best.BestSteps);
                    cmd.Parameters.AddWithValue("@time", best.BestTime);
                    cmd.Parameters.AddWithValue("@on", Written(best.PlayedOn));
                    cmd.CommandText = $"INSERT OR REPLACE INTO {Table} (date, best_steps, best_time, played_on) VALUES (@date, @steps, @time, @on)";
                    cmd.ExecuteNonQuery();
                }
                transaction.Commit();
                return 0;
            }, lockWait);
        }
        catch (Exception ex) when (Cause(ex) is { } cause)
        {
            if (_fault != cause)
                Debug.LogError($"The save file '{_path}' takes no daily record now ({cause}); the daily records of {string.Join(", ", _unsaved.Keys.Order().Select(Written))} are kept in memory and written at the next save that succeeds or at exit. ({ex.Message})");
            _fault = cause;
            return false;
        }
        if (_fault != null) Debug.Log($"The save file '{_path}' takes the daily records again.");
        _fault = null;
        _unsaved.Clear();
        return true;
    }

    // Fewer steps win and a shorter time; the play counts on its own date if either play began on the puzzle's date.
    private static Solve Merge(Solve a, Solve b)
    {
        var playedOn = a.PlayedOn == a.Date || b.PlayedOn == b.Date ? a.Date : a.PlayedOn < b.PlayedOn ? a.PlayedOn : b.PlayedOn;
        return new Solve(a.Date, Math.Min(a.BestSteps, b.BestSteps), Math.Min(a.BestTime, b.BestTime), playedOn);
    }

    private Solve? ReadRow(SqliteDataReader reader)
    {
        var date = reader.GetValue(0);
        var steps = reader.GetValue(1);
        var time = reader.GetValue(2);
        var playedOn = reader.GetValue(3);
        if (Parsed(date) is { } day && steps is long s and >= 0 and <= int.MaxValue
            && time is long t and >= 0 and <= Database.LongestTime && Parsed(playedOn) is { } on)
            return new Solve(day, (int)s, (int)t, on);
        ReportOnce("row " + Shown(date), $"The daily record {Shown(date)} in the save file '{_path}' holds best steps {Shown(steps)}, best time {Shown(time)} and play date {Shown(playedOn)}; "
            + $"it needs a date written {DateFormat}, steps of at least 0 and a time of 0 to {Database.LongestTime} seconds, so that day counts as not solved.");
        return null;
    }

    private static DateOnly? Parsed(object value)
        => value is string text && DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    private static string Written(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static string Shown(object value) => value switch
    {
        DBNull => "NULL",
        string text => $"\"{text}\"",
        byte[] blob => $"a blob of {blob.Length} bytes",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private void ReportOnce(string key, string warning)
    {
        if (_reported.Add(key)) Debug.LogWarning(warning);
    }

    private SaveFault? Cause(Exception ex) => SaveFaultCause.Of(ex, _path);

    private T Execute<T>(Func<SqliteCommand, T> statements, int lockWait = LockWait)
    {
        // A missing file is not made here: the save file and its tables come from opening the save database.
        if (!File.Exists(_path)) throw new IOException($"The save file '{_path}' does not exist.");
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = lockWait,
        }.ToString());
        con.Open();
        using var cmd = con.CreateCommand();
        return statements(cmd);
    }
}
