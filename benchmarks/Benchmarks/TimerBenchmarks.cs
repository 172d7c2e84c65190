using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Framework.Execution;

namespace Benchmarks;

/// <summary>
/// One frame's resume of the frame-loop timer executor's loop while tasks are pending but none is due: the
/// cost should not grow with the queue, and the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    private HeadlessHost? _host;
    private ExposedExecutor? _executor;
    private IEnumerator? _loop;

    [Params(1, 1000)]
    public int Pending;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bench-timers-" + Guid.NewGuid().ToString("N")) });
        _executor = new ExposedExecutor();
        _executor.Start();
        for (var i = 0; i < Pending; i++) _executor.Delay(() => { }, 3_600_000 + i);
        _host.Step();
        _loop = _executor.Loop();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _executor?.Dispose();
        _host?.Dispose();
    }

    [Benchmark]
    public bool FrameWithNothingDue() => _loop!.MoveNext();

    private sealed class ExposedExecutor : CoroutineTimerExecutor
    {
        public IEnumerator Loop() => DoStart();
    }
}
