using System.Globalization;
using Engine.Core;
using Engine.Platform;
using GamePlay.Puzzle;
using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// The player's own layouts in the save file, in a table of their own (custom_stages) that the save file gains
/// beside the game's others; the other tables are never touched here, so a file keeps working with a game that knows
/// nothing of this one. Each operation opens the file, runs in one transaction and closes it again, so a process
/// killed at any moment leaves a stage fully there or not there. A write that fails throws nothing: it answers why
/// (a <see cref="SaveFault"/>) and the screen says so.
/// </summary>
public sealed class CustomStages
{
    /// <summary>The longest name, in characters.</summary>
    public const int MaxNameLength = 16;

    private const string CreateStatement = "create table if not exists custom_stages (id integer primary key, code text, name text, minimum integer, created integer, best_steps integer, best_time integer)";

    private readonly string _path;

    /// <summary>The custom stages of the save file at the path (the game's is <see cref="Open"/>).</summary>
    public CustomStages(string path) => _path = path;

    /// <summary>The custom stages of the game's save file, which the game's database opens (and makes) first.</summary>
    public static CustomStages Open()
    {
        _ = Store.Db;
        return new CustomStages(Application.PersistentDataPath + "/" + Database.FileName);
    }

    /// <summary>
    /// Every custom stage, oldest first. A row that cannot be read (a code that is no legal layout, a name that is
    /// empty or too long, a value out of range) is listed as damaged, with one warning naming the row and the fault;
    /// with <paramref name="warn"/> false the warnings are left to an earlier listing that gave them.
    /// </summary>
    public IReadOnlyList<CustomStage> List(bool warn = true)
    {
        var stages = new List<CustomStage>();
        try
        {
            Run(cmd =>
            {
                cmd.CommandText = "SELECT id, code, name, minimum, created, best_steps, best_time FROM custom_stages ORDER BY id";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) stages.Add(ReadRow(reader));
                return 0;
            });
        }
        catch (Exception ex) when (Cause(ex) != null)
        {
            Debug.LogWarning($"The custom stages of the save file '{_path}' could not be read: {ex.Message}");
        }
        foreach (var stage in stages.Where(s => warn && s.Damaged))
            Debug.LogWarning($"Custom stage {stage.Id} of the save file '{_path}' is damaged: {stage.Damage}. It is listed as damaged and can be deleted.");
        return stages;
    }

    /// <summary>The number the next default name "自定义 N" takes: one more than the highest row id.</summary>
    public int NextNumber()
    {
        try
        {
            return Run(cmd =>
            {
                cmd.CommandText = "SELECT coalesce(max(id), 0) FROM custom_stages";
                return (int)Math.Min(int.MaxValue - 1, Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture)) + 1;
            });
        }
        catch (Exception ex) when (Cause(ex) != null)
        {
            return 1;
        }
    }

    /// <summary>Saves a solvable layout under a name; null when it is in the file, or why it could not be written.</summary>
    public SaveFault? Add(Board layout, string name, int minimum, DateTimeOffset created)
    {
        CheckName(name);
        ArgumentOutOfRangeException.ThrowIfNegative(minimum);
        var code = LayoutCode.Write(layout);
        return Write(cmd =>
        {
            cmd.CommandText = "INSERT INTO custom_stages (code, name, minimum, created, best_steps, best_time) VALUES (@code, @name, @minimum, @created, 0, 0)";
            cmd.Parameters.AddWithValue("@code", code);
            cmd.Parameters.AddWithValue("@name", name);
            cmd.Parameters.AddWithValue("@minimum", minimum);
            cmd.Parameters.AddWithValue("@created", created.ToUnixTimeSeconds());
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Gives a custom stage another name.</summary>
    public SaveFault? Rename(long id, string name)
    {
        CheckName(name);
        return Write(cmd =>
        {
            cmd.CommandText = "UPDATE custom_stages SET name=@name WHERE id=@id";
            cmd.Parameters.AddWithValue("@name", name);
            cmd.Parameters.AddWithValue("@id", id);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Gives a custom stage another layout (with its minimum) and name, in one statement: the records of the old
    /// layout say nothing of a new one, so its best steps and time start afresh; the same layout keeps them.
    /// </summary>
    public SaveFault? Replace(long id, Board layout, string name, int minimum)
    {
        CheckName(name);
        ArgumentOutOfRangeException.ThrowIfNegative(minimum);
        var code = LayoutCode.Write(layout);
        return Write(cmd =>
        {
            cmd.CommandText = "UPDATE custom_stages SET best_steps=CASE WHEN code=@code THEN best_steps ELSE 0 END, best_time=CASE WHEN code=@code THEN best_time ELSE 0 END, code=@code, name=@name, minimum=@minimum WHERE id=@id";
            cmd.Parameters.AddWithValue("@code", code);
            cmd.Parameters.AddWithValue("@name", name);
            cmd.Parameters.AddWithValue("@minimum", minimum);
            cmd.Parameters.AddWithValue("@id", id);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Deletes a custom stage, a damaged one too.</summary>
    public SaveFault? Delete(long id) => Write(cmd =>
    {
        cmd.CommandText = "DELETE FROM custom_stages WHERE id=@id";
        cmd.Parameters.AddWithValue("@id", id);
        cmd.ExecuteNonQuery();
    });

    /// <summary>Keeps a finished play's steps and time where they beat the stage's best (a best of 0 is none yet).</summary>
    public SaveFault? SaveResult(long id, int steps, int time) => Improve("id=@key", id, steps, time);

    /// <summary>
    /// Keeps a finished play of a layout as the result of every custom stage of that layout: the stage screen plays a
    /// custom stage as a layout from outside the table, which is known here by its code.
    /// </summary>
    public SaveFault? SaveResult(Board layout, int steps, int time) => Improve("code=@key", LayoutCode.Write(layout), steps, time);

    private SaveFault? Improve(string row, object key, int steps, int time)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        return Write(cmd =>
        {
            cmd.CommandText = $"UPDATE custom_stages SET best_steps=@steps WHERE {row} AND (best_steps IS NULL OR best_steps <= 0 OR best_steps > @steps);"
                + $"UPDATE custom_stages SET best_time=@time WHERE {row} AND @time > 0 AND (best_time IS NULL OR best_time <= 0 OR best_time > @time)";
            cmd.Parameters.AddWithValue("@steps", steps);
            cmd.Parameters.AddWithValue("@time", time);
            cmd.Parameters.AddWithValue("@key", key);
            cmd.ExecuteNonQuery();
        });
    }

    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var length = new StringInfo(name).LengthInTextElements;
        if (length > MaxNameLength)
            throw new ArgumentException($"The name '{name}' has {length} characters; a custom stage's name has at most {MaxNameLength}.", nameof(name));
    }

    private static CustomStage ReadRow(SqliteDataReader reader)
    {
        var id = reader.GetInt64(0);
        var code = reader.GetValue(1) as string ?? "";
        var name = reader.GetValue(2) as string ?? "";
        var minimum = reader.GetValue(3);
        var created = reader.GetValue(4);
        var steps = reader.GetValue(5);
        var time = reader.GetValue(6);
        string? damage = null;
        if (!LayoutCode.TryRead(code, out _, out var codeError)) damage = codeError;
        else if (string.IsNullOrWhiteSpace(name) || new StringInfo(name).LengthInTextElements > MaxNameLength) damage = $"its name '{name}' is empty or longer than {MaxNameLength} characters";
        else if (minimum is not long m || m < 0 || m > int.MaxValue) damage = $"its minimum {Shown(minimum)} is no number of moves";
        else if (created is not long c || c < DateTimeOffset.MinValue.ToUnixTimeSeconds() || c > DateTimeOffset.MaxValue.ToUnixTimeSeconds()) damage = $"its saving time {Shown(created)} is no time";
        else if (steps is not long s || s < 0 || s > int.MaxValue) damage = $"its best steps {Shown(steps)} are no count";
        else if (time is not long t || t < 0 || t > Database.LongestTime) damage = $"its best time {Shown(time)} is not 0 to {Database.LongestTime} seconds";
        if (damage != null) return new CustomStage(id, code, name, 0, DateTimeOffset.UnixEpoch, 0, 0, damage);
        return new CustomStage(id, LayoutCode.Write(LayoutCode.Read(code)), name, (int)(long)minimum!, DateTimeOffset.FromUnixTimeSeconds((long)created!), (int)(long)steps!, (int)(long)time!);
    }

    private static string Shown(object value) => value switch
    {
        DBNull => "NULL",
        string text => $"the text \"{text}\"",
        byte[] blob => $"a blob of {blob.Length} bytes",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private SaveFault? Write(Action<SqliteCommand> statements)
    {
        try
        {
            Run(cmd =>
            {
                statements(cmd);
                return 0;
            });
            return null;
        }
        catch (Exception ex) when (Cause(ex) is { } cause)
        {
            Debug.LogError($"The save file '{_path}' could not take a change of the custom stages; it was not made. ({ex.Message})");
            return cause;
        }
    }

    private T Run<T>(Func<SqliteCommand, T> statements)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            // The game's save file is made by the database at start; a file gone since then is not made again here.
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        // The table is made by the first operation that needs it, inside its transaction, so an older file gains it
        // whole or not at all.
        cmd.CommandText = CreateStatement;
        cmd.ExecuteNonQuery();
        var result = statements(cmd);
        transaction.Commit();
        return result;
    }

    private SaveFault? Cause(Exception ex) => SaveFaultCause.Of(ex, _path);
}
