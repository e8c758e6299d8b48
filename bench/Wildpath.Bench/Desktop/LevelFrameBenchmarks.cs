using BenchmarkDotNet.Attributes;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// A level-sized scene at 1280x720 (terrain, 800 trees and 400 rocks instanced, 20 six-part creatures,
/// a minimap camera, a decal and sparks), and a dense forest of 2,000 trees, 1,000 rocks and 40 creatures:
/// the whole frame, game and drawing and swap. Goal for the level: at most 16.7 ms, and no allocation in
/// the steady state. Run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private WindowedScene? _scene;

    [Params(false, true)]
    public bool Antialiasing { get; set; }

    [Params(Wildpath.Desktop.Demo.DemoScene.LevelName, Wildpath.Desktop.Demo.DemoScene.ForestName)]
    public string Scene { get; set; } = Wildpath.Desktop.Demo.DemoScene.LevelName;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new WindowedScene(Antialiasing, Scene);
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
