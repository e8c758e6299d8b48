using BenchmarkDotNet.Attributes;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;

namespace Wildpath.Bench.Physics;

/// <summary>One frame of 1/50 s (so one physics step) with 200 characters moving over the terrain among 1,000 static colliders.</summary>
[MemoryDiagnoser]
public class CharacterFrameBench
{
    private GameInstance _game = null!;

    [GlobalSetup]
    public void Setup() => _game = BenchWorld.Build(200, out List<CharacterController> _);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Frame(1f / 50f);
}
