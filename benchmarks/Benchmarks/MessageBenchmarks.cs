/*
 * Compares posting a named message through the hub with a direct multicast call. Setup adds the
 * same ten subscriber objects to both, so the handlers' work is equal.
 */
using BenchmarkDotNet.Attributes;
using Framework.Core;

namespace Benchmarks;

/// <summary>Posting to ten subscribers beside calling the same ten methods through one multicast delegate.</summary>
[MemoryDiagnoser]
public class MessageBenchmarks
{
    private const int Subscribers = 10;

    private readonly Message _hub = new();
    /// <summary>
    /// The array and its boxed 1 are created once, which keeps the caller's argument packing out of
    /// Post's figures.
    /// </summary>
    private readonly object?[] _args = { 1 };
    private Action<int>? _multicast;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Subscribers; i++)
        {
            var s = new Subscriber();
            _hub.Register(s);
            _multicast += s.OnTick;
        }
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => _multicast!(1);

    [Benchmark]
    public void Post() => _hub.Post("tick", _args);

    public sealed class Subscriber
    {
        public int Sum;

        [Subscriber("tick")]
        public void OnTick(int value) => Sum += value;
    }
}
