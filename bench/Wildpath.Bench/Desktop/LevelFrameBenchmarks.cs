using BenchmarkDotNet.Attributes;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// A level-sized scene at 1280x720 (terrain, 2,000 trees and 1,000 rocks instanced, 40 six-part creatures,
/// a minimap camera, a decal and sparks): the whole frame, game and drawing and swap. Goal: at most 16.7 ms,
/// and no allocation in the steady state. Run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private WindowedScene? _scene;

    [Params(false, true)]
    public bool Antialiasing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new WindowedScene(Antialiasing);
        for (int i = 0; i < 30; i++)
        {
            _scene.Frame();
        }
    }

    [Benchmark]
    public void Frame() => _scene!.Frame();

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();
}
