using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// A layout code read into a board and written back, over the 54 stages' codes: the target is under 1 µs a code and
/// nothing allocated when the code is written into a buffer; writing it as a new string allocates that string only.
/// </summary>
[MemoryDiagnoser]
public class LayoutCodeBenchmarks
{
    private readonly char[] _buffer = new char[LayoutCode.FullLength];
    private string[] _codes = [];

    [GlobalSetup]
    public void Setup() => _codes = StageBoards.Load().Select(LayoutCode.Write).ToArray();

    [Benchmark(OperationsPerInvoke = Store.StageConfigCounts)]
    public int ReadAndWriteIntoBuffer()
    {
        var total = 0;
        foreach (var code in _codes) total += LayoutCode.Write(LayoutCode.Read(code), _buffer);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Store.StageConfigCounts)]
    public int ReadAndWriteString()
    {
        var total = 0;
        foreach (var code in _codes) total += LayoutCode.Write(LayoutCode.Read(code)).Length;
        return total;
    }
}
