using BenchmarkDotNet.Attributes;

namespace Wildpath.Bench.Stress;

/// <summary>
/// One frame of the stress scene (<see cref="StressScene"/>): its mean and allocation. The frame-time
/// percentiles (p50, p99) come from <c>figures stress</c>, which times every frame on its own.
/// Goal: 2 ms p50, 4 ms p99, 0 B.
/// </summary>
[MemoryDiagnoser]
public class StressFrameBenchmarks
{
    private StressScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new StressScene();

    [Benchmark]
    public void Frame() => _scene.Frame();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
