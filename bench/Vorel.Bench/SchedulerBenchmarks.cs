/*
 * Measures coroutine scheduling on a headless host that setup fills with endless entries, so both
 * benchmarks, the burst included, also pay for stepping those.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>A scheduler pass over many live entries, and a burst of short entries that finish and compact.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(16, 1000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Entries; i++) Coroutine.Entry(new Forever());
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PassOverLiveEntries() => _host.Step();

    [Benchmark]
    public void BurstOfShortEntries()
    {
        // Counts cycle through 2, 3 and 4, so the entries finish at different times and the
        // longest needs four MoveNext calls.
        for (var i = 0; i < 64; i++) Coroutine.Entry(new Steps(2 + i % 3));
        _host.Step(4);
    }

    private sealed class Forever : IEnumerator
    {
        public object? Current => null;
        public bool MoveNext() => true;
        public void Reset() { }
    }

    private sealed class Steps(int count) : IEnumerator
    {
        private int _left = count;
        public object? Current => null;
        /// <summary>
        /// A count of 2 gives true, then false: the entry ends on the count-th call.
        /// </summary>
        public bool MoveNext() => --_left > 0;
        public void Reset() { }
    }
}
