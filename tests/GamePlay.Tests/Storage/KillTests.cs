using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using GamePlay.Puzzle;
using GamePlay.Storage;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Storage;

/// <summary>Kills a process that saves results in a loop, at random moments, and checks what the save file kept.</summary>
public sealed class KillTests : IDisposable
{
    private const int Stages = Store.StageConfigCounts;

    // The writer saves a day minus n, the longest time a record may hold for n = 0.
    private const int WriterFirstValue = 24 * 60 * 60;

    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    [Trait("Category", "Slow")]
    public void A_killed_writer_leaves_an_intact_file_holding_every_save_that_returned()
    {
        var rng = new Random(20240611);
        var best = new Dictionary<int, int>();
        var next = 0;
        // The first round is killed while the writer is still starting up.
        foreach (var linesBeforeKill in new[] { 0, 1, rng.Next(20, 120), rng.Next(120, 300), rng.Next(1, 300) })
        {
            var reported = RunAndKill(next, linesBeforeKill, rng.Next(0, 15));
            foreach (var (_, stage, value, _) in reported) best[stage] = value;
            if (reported.Count > 0) next = reported[^1].N + 1;

            // A kill inside a write leaves a hot journal; this connection rolls it back, as the game's next start would.
            if (File.Exists(_engine.SavePath)) Assert.Equal("ok", Scalar("PRAGMA integrity_check"));
            if (next == 0) continue;
            // The save after the last reported one may or may not have reached the file when the kill came.
            var unsure = next % Stages + 1;
            var unsureValue = WriterFirstValue - next;
            var db = new Database();
            foreach (var (stage, value) in best)
            {
                var result = db.GetResult(stage);
                Assert.True(result.Finished, $"stage {stage} was saved but has no record");
                if (stage == unsure)
                {
                    Assert.Contains(result.BestSteps, new[] { value, unsureValue });
                    Assert.Contains(result.BestTime, new[] { value, unsureValue });
                }
                else
                {
                    Assert.Equal((value, value), (result.BestSteps, result.BestTime));
                }
            }
            Assert.Contains(db.GetConfig(Store.ConfigLevel), new[] { (next - 1) % Stages, next % Stages });
        }

        Assert.True(best.Count > 0, "no save returned before the kills");
        Assert.Empty(Directory.GetFiles(_engine.DataDirectory, "save.db.damaged-*"));
        Assert.Empty(_engine.Errors);
    }

    private List<(int N, int Stage, int Value, int Level)> RunAndKill(int first, int linesBeforeKill, int extraMilliseconds)
        => SaveFileWriterProcess.RunAndKill(["results", _engine.DataDirectory, first.ToString(CultureInfo.InvariantCulture)], linesBeforeKill, extraMilliseconds)
            .Select(l => l.Split(' ').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray())
            .Select(p => (p[0], p[1], p[2], p[3])).ToList();

    private string? Scalar(string sql)
    {
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _engine.SavePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }
}
