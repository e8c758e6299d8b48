using Wildpath.Bench.Desktop;

namespace Wildpath.Bench.Figures;

/// <summary>
/// The main menu drawn in a window at 1280x720 once its panels have slid in (the glade with the animal,
/// the panels, the banner, the daily window and the free-coins corner): frame time and the garbage of a
/// steady frame, in rounds, with the window's default antialiasing (off on a software renderer, as the
/// game opens it). Run under a display (xvfb-run here).
/// </summary>
internal static class MenuFigures
{
    public static void Print(int rounds, int framesPerRound)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  menu figures skipped: no display (run under xvfb-run)");
            return;
        }
        using var scene = new WindowedScene(antialiasing: null, Wildpath.Game.SceneNames.MainMenu);
        Console.WriteLine($"  renderer: {scene.Window!.RendererName}; antialiasing {(scene.Window.Antialiased ? "on" : "off")}");
        // Past the opening slides and the daily window's arrival, and the first countdown texts.
        new FrameTimes().Run(400, scene.Frame);
        var p50 = new List<double>();
        var p99 = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var times = new FrameTimes();
            times.Run(framesPerRound, scene.Frame);
            p50.Add(times.Percentile(50));
            p99.Add(times.Percentile(99));
            bytes.Add(times.Bytes / (double)times.Count);
            Console.WriteLine($"  round {r + 1}: p50 {FigureTable.F(p50[^1])} ms, p99 {FigureTable.F(p99[^1])} ms, {FigureTable.F(bytes[^1])} B a frame ({times.AllocatingFrames} of {times.Count} frames allocated)");
        }
        FigureTable.Header("The main menu drawn in the window at 1280x720 (software renderer here)");
        FigureTable.Row("menu frame with the 3D stage p50", 16.7, p50, "ms");
        FigureTable.Row("menu frame with the 3D stage p99", 25, p99, "ms");
        FigureTable.RowEvery("garbage of a steady menu frame", 0, bytes, "B");
    }
}
