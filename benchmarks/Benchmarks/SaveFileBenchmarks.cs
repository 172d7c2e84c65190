using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace Benchmarks;

/// <summary>
/// The save file's first start (a new file: both tables and the four settings rows, written to disk) and a later
/// start that finds everything in place, in a headless engine over a data folder of its own.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private HeadlessHost _host = null!;
    private string _data = "";
    private string _save = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("save-bench-").FullName;
        _save = Path.Combine(_data, "save.db");
        Store.ResetForTests();
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _data });
        _ = new Database();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Store.ResetForTests();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>Includes deleting the previous run's file, a few microseconds against the fsyncs of creation.</summary>
    [Benchmark]
    public Database FirstStart()
    {
        File.Delete(_save);
        return new Database();
    }

    [Benchmark]
    public Database LaterStart() => new();
}
