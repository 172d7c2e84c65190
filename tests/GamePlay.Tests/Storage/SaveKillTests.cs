/*
 * Starts save-file writers as separate processes, kills them after a random delay and inspects the
 * SQLite files they leave. A test draws up plans of folder, arguments, lines to wait for and
 * delay, and RunKilled carries them out, handing the printed lines to the test's check. A printed
 * line means a change that returned, so the file must hold it, and at most the one change after it
 * may be there too. Plans that share a folder form a lane: they run in order on one file, which
 * grows from kill to kill. Checks run on several threads at once, so what they share is kept in
 * concurrent collections. One further test kills nothing and plays on from a hand-made incomplete
 * file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Storage;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

/// <summary>
/// Kills, with SIGKILL, hundreds of processes that create save files or save results, each at a random moment, and
/// checks every file that is left. The processes run several at a time, each in a data folder of its own.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    /// <summary>
    /// The first-start test adds a fifth to this, 240 processes in all; the custom stage tests use
    /// smaller counts of their own.
    /// </summary>
    private const int Kills = 200;
    /// <summary>
    /// The rows of configs in a new file, in id order. State compares them exactly, so a changed or
    /// added default setting has to be entered here.
    /// </summary>
    private static readonly (long Id, long Value)[] Defaults = [(1, 0), (2, 1), (3, 0), (4, 0)];

    private readonly string _root = Directory.CreateTempSubdirectory("huarong-kills-").FullName;

    public void Dispose()
    {
        // Store is static and outlives the test, so it is reset before the folders its data came
        // from are deleted.
        Store.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_first_start_killed_at_any_moment_leaves_no_file_or_a_complete_one_or_one_the_next_start_repairs()
    {
        // The fixed seed repeats the same delays in each run, though where a kill lands still
        // depends on the machine.
        var rng = new Random(20261225);
        // Each writer makes files one after another, so a kill once it has reported its first file lands inside the
        // making of the next; a few more kills come at any moment of the start, the first file's making included.
        var plans = Enumerable.Range(0, Kills + Kills / 5)
            .Select(i => (Folder: Path.Combine(_root, $"p{i}"), Lines: i < Kills ? 1 : 0, Delay: rng.Next(0, i < Kills ? 12 : 250))).ToList();
        // Each plan has a folder of its own here, so no writer ever starts on a file that another
        // one left.
        RunKilled(plans.Select(p => (p.Folder, new[] { "create", p.Folder }, p.Lines, p.Delay)));

        // A writer may leave a file in its folder itself and in folders below it, so both places
        // are listed; paths without a file are filtered out later.
        var files = plans.SelectMany(p => Directory.GetDirectories(p.Folder).Select(d => Path.Combine(d, "save.db")).Append(Path.Combine(p.Folder, "save.db"))).ToList();
        var half = new List<string>();
        var empty = new List<string>();
        foreach (var file in files.Where(File.Exists))
        {
            // Opening rolls back a write the kill interrupted, as the next start's first statement would.
            Assert.Equal("ok", Scalar(file, "PRAGMA integrity_check"));
            // A file without any table counts as not yet made and is accepted here. Anything
            // between that and complete means the tables and default rows were not written as one
            // unit.
            var state = State(file);
            if (state == "complete") continue;
            (state == "empty" ? empty : half).Add($"{file}: {state}");
        }
        Assert.True(half.Count == 0, $"{half.Count} of {files.Count} files were left half made:\n{string.Join("\n", half.Take(10))}");

        // Every file the kills left, made or not, serves the next start.
        foreach (var file in files.Where(File.Exists))
        {
            // The host points the new Database at the file's folder, and is disposed before State
            // reads the result.
            using (new HeadlessHost(new EngineOptions { DataDirectory = Path.GetDirectoryName(file)! }))
                _ = new Database();
            Assert.Equal("complete", State(file));
        }
        // The first 200 writers are killed only after reporting a file, so at least that many must
        // exist. The other 40 may be killed before they have made one.
        Assert.True(files.Count(File.Exists) >= Kills, "the writers made fewer files than they were killed");
    }

    [Fact]
    public void A_stage_can_be_finished_after_a_start_that_repaired_a_half_made_file()
    {
        var dataDir = Path.Combine(_root, "half");
        Directory.CreateDirectory(dataDir);
        using (var con = Open(Path.Combine(dataDir, "save.db")))
        {
            // Builds a file that has two of the tables and only the first of the four settings, a
            // state between empty and complete.
            Exec(con, "create table stage_progress (id integer primary key, best_steps integer, best_time integer)");
            Exec(con, "create table configs (id integer primary key, value integer)");
            Exec(con, "INSERT INTO configs VALUES (1, 0)");
        }

        using var game = new GameSession(dataDir);

        // The start must add the missing rows 2 to 4 with their defaults and leave row 1 alone.
        Assert.Equal([(1L, 0L), (2L, 1L), (3L, 0L), (4L, 0L)], Rows(Path.Combine(dataDir, "save.db")));
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.PlayListedStage(0);
        game.WaitForScene(GameScenes.Stage);
        game.FinishStageOneThroughTheTutorial();
        game.WaitForScene(GameScenes.Result);
        Assert.True(Store.Db.GetFinished(1));
        // The tutorial step and the current stage are both settings, so playing through to stage 2
        // shows that the repaired rows can be changed as well as read.
        Assert.Equal(2, Store.Db.GetConfig(Store.TutorialStep));
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(2, Store.CurStageConfig.GetStageId());
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_save_killed_at_any_moment_keeps_both_improvements_or_neither()
    {
        var rng = new Random(1225);
        // 200 kills over 8 lanes give 25 in a row on each file, so later writers start from what a
        // kill left behind.
        const int Lanes = 8;
        var lanes = Enumerable.Range(0, Lanes).Select(l => Path.Combine(_root, $"lane{l}")).ToList();
        // Next excludes its upper bound, so a writer is killed after 1 to 3 reported saves and up
        // to 24 ms more. Waiting for at least one line makes sure the check has a last save to
        // compare with.
        var plans = Enumerable.Range(0, Kills).Select(i => (Folder: lanes[i % Lanes], Args: new[] { "improve", lanes[i % Lanes] }, Lines: 1 + rng.Next(0, 3), Delay: rng.Next(0, 25))).ToList();
        // Torn records are gathered instead of asserted at once, so the final message can tell how
        // many of the kills caused one.
        var torn = new ConcurrentBag<string>();

        var reported = RunKilled(plans.Select(p => (p.Folder, p.Args, p.Lines, p.Delay)), (folder, lines) =>
        {
            var file = Path.Combine(folder, "save.db");
            Assert.Equal("ok", Scalar(file, "PRAGMA integrity_check"));
            var (steps, time) = Record(file);
            // The writer gives both columns the same number in each save, so different numbers
            // mean that only one of the two was stored.
            if (steps != time) torn.Add($"{folder}: best steps {steps}, best time {time}");
            // The save after the last reported one may have landed; no reported save may be lost.
            var last = int.Parse(lines[^1], CultureInfo.InvariantCulture);
            // The saved numbers go down by one, since a record only changes when it improves. If
            // the last line was 500, the file may hold 500, or 499 when the next save landed
            // unreported; 501 would be a lost save.
            Assert.InRange(steps, last - 1, last);
        });

        Assert.True(torn.IsEmpty, $"{torn.Count} of {Kills} kills left one improvement without the other:\n{string.Join("\n", torn.Take(10))}");
        Assert.True(reported >= Kills, "fewer saves returned than there were kills");
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_custom_stage_save_killed_at_any_moment_leaves_every_stage_whole_and_none_reported_lost()
    {
        var rng = new Random(1231);
        const int Lanes = 4;
        const int CustomKills = 40;
        var lanes = Enumerable.Range(0, Lanes).Select(l => Path.Combine(_root, $"custom{l}")).ToList();
        var plans = Enumerable.Range(0, CustomKills).Select(i => (Folder: lanes[i % Lanes], Args: new[] { "custom", lanes[i % Lanes] }, Lines: 1 + rng.Next(0, 3), Delay: rng.Next(0, 25))).ToList();
        // The files are made before any writer runs, so the kills fall on saving stages and not on
        // creating the file.
        foreach (var lane in lanes)
        {
            using (new HeadlessHost(new EngineOptions { DataDirectory = lane }))
                _ = new Database();
        }

        RunKilled(plans.Select(p => (p.Folder, p.Args, p.Lines, p.Delay)), (folder, lines) =>
        {
            var file = Path.Combine(folder, "save.db");
            Assert.Equal("ok", Scalar(file, "PRAGMA integrity_check"));
            List<string> stages;
            // Joins all columns into one text per stage. In SQLite a NULL in any of them makes the
            // whole text NULL, which GetString refuses, so a partly filled row fails too.
            using (var con = Open(file))
                stages = Column(con, "SELECT name || ' ' || code || ' ' || minimum || ' ' || created || ' ' || best_steps || ' ' || best_time FROM custom_stages ORDER BY id");
            // Stages are named 0, 1, 2 and so on across all the writers of a lane, with the same
            // number as creation time. A gap, a repeat or a damaged column therefore breaks the
            // comparison.
            Assert.Equal(Enumerable.Range(0, stages.Count).Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} 1A9BF0C 92 {n} 0 0")), stages);
            // The save after the last reported one may have landed; no reported save may be lost.
            Assert.InRange(stages.Count - 1, int.Parse(lines[^1], CultureInfo.InvariantCulture), int.Parse(lines[^1], CultureInfo.InvariantCulture) + 1);
        });
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Custom_stages_saved_and_deleted_in_turn_and_killed_at_any_moment_are_each_whole_and_there_or_gone()
    {
        var rng = new Random(20261231);
        const int Lanes = 4;
        const int ChurnKills = 60;
        var lanes = Enumerable.Range(0, Lanes).Select(l => Path.Combine(_root, $"churn{l}")).ToList();
        // 60 kills over 4 lanes make 15 per file, each after 1 to 4 reported changes.
        var plans = Enumerable.Range(0, ChurnKills).Select(i => (Folder: lanes[i % Lanes], Args: new[] { "churn", lanes[i % Lanes] }, Lines: 1 + rng.Next(0, 4), Delay: rng.Next(0, 25))).ToList();
        foreach (var lane in lanes)
        {
            using (new HeadlessHost(new EngineOptions { DataDirectory = lane }))
                _ = new Database();
        }
        // What each lane's table held after the last check, its names as numbers.
        var held = new ConcurrentDictionary<string, SortedSet<int>>(lanes.Select(l => KeyValuePair.Create(l, new SortedSet<int>())));

        RunKilled(plans.Select(p => (p.Folder, p.Args, p.Lines, p.Delay)), (folder, lines) =>
        {
            var file = Path.Combine(folder, "save.db");
            Assert.Equal("ok", Scalar(file, "PRAGMA integrity_check"));
            // This is the set kept in held, not a copy. Only one thread works on a lane, so
            // changing it in place needs no lock.
            var expected = held[folder];
            foreach (var line in lines)
            {
                // A line is a word and a stage's number, such as "added 7"; a word other than
                // "added" is taken as a deletion.
                var name = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                // Add and Remove return false when nothing changed, which catches a stage saved
                // twice or deleted without being there.
                if (line.StartsWith("added ", StringComparison.Ordinal)) Assert.True(expected.Add(name), $"{line} twice");
                else Assert.True(expected.Remove(name), $"{line} of a stage not there");
            }
            List<string> rows;
            using (var con = Open(file))
                rows = Column(con, "SELECT name || ' ' || code || ' ' || minimum || ' ' || created || ' ' || best_steps || ' ' || best_time FROM custom_stages ORDER BY id");
            var names = rows.Select(r => int.Parse(r.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
            // Compares the rows with what their own names call for, so this proves each stage
            // whole; which stages are there is checked below.
            Assert.Equal(names.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} 1A9BF0C 92 {n} 0 0")), rows);
            // The change after the last reported one may have landed: the next stage saved, or one of the older deleted.
            var actual = names.ToHashSet();
            // With 3, 5 and 6 reported, the file may also hold 7, or lack 3 or 5. Lacking 6 means
            // a reported save was lost, and two differences at once are more than one unreported
            // change can explain.
            var latest = expected.Max;
            var extra = actual.Except(expected).ToList();
            var missing = expected.Except(actual).ToList();
            Assert.True(
                (extra.Count == 0 && missing.Count == 0)
                || (extra.SequenceEqual([latest + 1]) && missing.Count == 0)
                || (extra.Count == 0 && missing.Count == 1 && missing[0] != latest),
                $"reported {string.Join(",", expected)} but the file holds {string.Join(",", actual.Order())}");
            // Takes over what the file really holds, an unreported change included, because the
            // next writer of this lane goes on from there.
            held[folder] = new SortedSet<int>(actual);
        });
    }

    /// <summary>
    /// Runs each plan's writer, waits for its first lines (0: none), waits its delay, kills it and hands its folder and
    /// lines to the check. Plans of the same folder run in turn; others at the same time. Returns the lines seen.
    /// </summary>
    private static int RunKilled(IEnumerable<(string Folder, string[] Args, int Lines, int Delay)> plans, Action<string, List<string>>? check = null)
    {
        var seen = 0;
        // GroupBy keeps the order of the plans within a folder, which the checks that build on the
        // previous kill rely on.
        var byFolder = plans.GroupBy(p => p.Folder).ToList();
        // Half the processors, but from 2 to 8 lanes at a time: 4 processors give 2, 12 give 6 and
        // 32 give 8.
        Parallel.ForEach(byFolder, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, group =>
        {
            foreach (var (folder, args, lines, delay) in group)
            {
                // Made before the writer starts, so the folder can be listed afterwards even if
                // the kill came before the writer did anything.
                Directory.CreateDirectory(folder);
                var output = SaveFileWriterProcess.RunAndKill(args, lines, delay);
                // Lanes add to the count at the same time, hence Interlocked. The output includes
                // lines printed between the awaited ones and the kill, so the total can exceed
                // what the plans asked for.
                Interlocked.Add(ref seen, output.Count);
                // A check may read the last line without testing for one, as it is not called for
                // a writer that printed nothing.
                if (check != null && output.Count > 0) check(folder, output);
            }
        });
        return seen;
    }

    /// <summary>"complete" (every table and exactly the default rows), "empty" (no table yet), or what is there.</summary>
    private static string State(string file)
    {
        using var con = Open(file);
        // Sorted by name to match the fixed list below. The match is exact, so a table added to
        // the first start must be added to that list, in its alphabetical place.
        var tables = Column(con, "SELECT name FROM sqlite_master WHERE type='table' ORDER BY name");
        if (tables.Count == 0) return "empty";
        if (!tables.SequenceEqual(["configs", "daily_records", "stage_progress", "statistics"])) return "tables " + string.Join(", ", tables);
        // Selects a constant text because only the number of rows matters and Column reads text.
        if (Column(con, "SELECT 'row' FROM statistics").Count != 1) return "no statistics row";
        var rows = Rows(file);
        return rows.SequenceEqual(Defaults) ? "complete" : "settings rows " + string.Join(", ", rows);
    }

    private static (int Steps, int Time) Record(string file)
    {
        using var con = Open(file);
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT best_steps, best_time FROM stage_progress WHERE id=1";
        using var reader = cmd.ExecuteReader();
        // The callers come here after a reported save, so a missing row is a lost save and not an
        // empty start.
        Assert.True(reader.Read(), $"{file} has no record of stage 1");
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    private static List<(long, long)> Rows(string file)
    {
        using var con = Open(file);
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT id, value FROM configs ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var rows = new List<(long, long)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return rows;
    }

    private static List<string> Column(SqliteConnection con, string sql)
    {
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.GetString(0));
        return values;
    }

    private static string? Scalar(string file, string sql)
    {
        using var con = Open(file);
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }

    private static void Exec(SqliteConnection con, string sql)
    {
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteConnection Open(string file)
    {
        // Write access lets SQLite roll back a journal left by a kill. A missing file is created,
        // which the half-made file needs, so callers that only inspect must check that the file
        // exists first. Without pooling, dispose closes the file before the next writer or the
        // deletion of the folder.
        var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        con.Open();
        return con;
    }
}
