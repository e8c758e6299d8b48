using System.Diagnostics;
using Wildpath.Game;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// Start to the first drawn menu frame: the window, the game, the menu scene (its music and models) and
/// one frame drawn, timed from nothing. The first run warms the machine's caches; the later runs are
/// what the goal (1.5 s) is about. Run under xvfb-run: <c>dotnet run -c Release -- menu-start</c>.
/// </summary>
public static class MenuStart
{
    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3;
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            using var scene = new WindowedScene(antialiasing: true, SceneNames.MainMenu);
            scene.Frame();
            Console.WriteLine($"run {i + 1}: start to the first drawn menu frame {clock.Elapsed.TotalMilliseconds:0} ms");
        }
    }
}
