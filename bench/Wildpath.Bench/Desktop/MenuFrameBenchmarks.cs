using BenchmarkDotNet.Attributes;
using Wildpath.Game;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// The main menu at 1280x720 once its panels have slid in: the glade with the animal, the panels, the
/// banner and the sound settings. Goal: at most 16.7 ms a frame on the software renderer, 0 B a steady
/// frame. Run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private WindowedScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new WindowedScene(antialiasing: true, SceneNames.MainMenu);
        for (int i = 0; i < 400; i++)
        {
            _scene.Frame();
        }
    }

    [Benchmark]
    public void Frame() => _scene!.Frame();

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();
}
