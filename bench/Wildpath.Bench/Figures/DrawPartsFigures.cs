/*
 * Times every pairing of a scene and a way of drawing, then prints a table that compares each way
 * with the first. The scenes share one window and one renderer, and a way is only a set of
 * switches on that renderer, so it stays in force until the next way is set. Each round adds one
 * value per pairing to lists keyed by scene and way name, which makes a list's index its round
 * number. The table depends on that to compare values from the same round.
 */
using Wildpath.Bench.Desktop;
using Wildpath.Desktop.Demo;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;

namespace Wildpath.Bench.Figures;

/// <summary>
/// <c>figures draw-parts</c>: what the parts of a drawn frame cost, in one window, each way of drawing
/// alternated round by round on the same scenes: the minimap's picture shown the frame after it is drawn (the
/// game's way) or in the same frame, far stand-ins on and off, the interface on and off, the minimap redrawn every
/// frame, every other (the game's way) or every fourth. For working on the drawing.
/// </summary>
internal static class DrawPartsFigures
{
    /// <summary>
    /// Needs at least one round: the table looks up lists that only the rounds create, so zero
    /// rounds would throw at the first lookup.
    /// </summary>
    public static void Print(int rounds, int framesPerRound)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  draw-parts skipped: no display (run under xvfb-run)");
            return;
        }
        using var window = new GameWindow(WindowedScene.Width, WindowedScene.Height, vsync: false, antialiasing: null, fullscreen: false);
        using var fonts = new FontLibrary();
        using var renderer = new FrameRenderer(new TextPainter(fonts), new Runtime.Diagnostics.DebugLog());
        // The two scene classes have no common frame method, so each is held as a delegate for
        // timing plus an owner for disposal.
        var scenes = new List<(string Name, Action Frame, IDisposable Owner)>();
        foreach (int level in new[] { 1, 2, 5, 9 })
        {
            // Constructing the level already plays and draws its opening through the shared
            // renderer, so none of that loading falls inside the timed rounds.
            var l = new WindowedLevel(renderer, level);
            scenes.Add(($"level {level}", l.Frame, l));
        }
        var demo = new WindowedDemo(renderer, DemoScene.LevelName);
        scenes.Add(("dense demo", demo.Frame, demo));
        // Each way sets all four switches, because one left out would keep the previous way's
        // value. The first entry is the baseline for the ratios, and names must be unique because
        // they are dictionary keys.
        var ways = new (string Name, Action Set)[]
        {
            ("as the game draws", () => { renderer.World.FarDetail = true; renderer.DrawInterface = true; renderer.World.TargetRefresh = WorldRenderer.TargetRefreshFrames; renderer.Cache.ShowTargetsNextFrame = true; }),
            ("minimap shown the frame it is drawn", () => { renderer.World.FarDetail = true; renderer.DrawInterface = true; renderer.World.TargetRefresh = WorldRenderer.TargetRefreshFrames; renderer.Cache.ShowTargetsNextFrame = false; }),
            ("no far stand-ins", () => { renderer.Cache.ShowTargetsNextFrame = true; renderer.World.FarDetail = false; renderer.DrawInterface = true; renderer.World.TargetRefresh = WorldRenderer.TargetRefreshFrames; }),
            ("no interface", () => { renderer.Cache.ShowTargetsNextFrame = true; renderer.World.FarDetail = true; renderer.DrawInterface = false; renderer.World.TargetRefresh = WorldRenderer.TargetRefreshFrames; }),
            ("minimap every frame", () => { renderer.Cache.ShowTargetsNextFrame = true; renderer.World.FarDetail = true; renderer.DrawInterface = true; renderer.World.TargetRefresh = 1; }),
            ("minimap every 4th", () => { renderer.Cache.ShowTargetsNextFrame = true; renderer.World.FarDetail = true; renderer.DrawInterface = true; renderer.World.TargetRefresh = 4; }),
        };
        var p50 = new Dictionary<(string, string), List<double>>();
        var p99 = new Dictionary<(string, string), List<double>>();
        var interfaceMs = new Dictionary<(string, string), List<double>>();
        // Untimed warm-up: the results are thrown away, so first-use costs such as JIT compilation
        // weigh less on round one.
        foreach (var scene in scenes)
        {
            new FrameTimes().Run(framesPerRound, scene.Frame);
        }
        for (int r = 0; r < rounds; r++)
        {
            foreach (var scene in scenes)
            {
                foreach (var way in ways)
                {
                    way.Set();
                    // A fresh recorder per pairing keeps the percentiles to this round alone.
                    var times = new FrameTimes();
                    double ui = 0;
                    // The interface time is read after each frame and summed, then divided by the
                    // frame count for a mean. Each list is created the first time its pairing is
                    // met.
                    times.Run(framesPerRound, () => { scene.Frame(); ui += renderer.InterfaceMilliseconds; });
                    (interfaceMs.TryGetValue((scene.Name, way.Name), out var u) ? u : interfaceMs[(scene.Name, way.Name)] = new()).Add(ui / framesPerRound);
                    (p50.TryGetValue((scene.Name, way.Name), out var a) ? a : p50[(scene.Name, way.Name)] = new()).Add(times.Percentile(50));
                    (p99.TryGetValue((scene.Name, way.Name), out var b) ? b : p99[(scene.Name, way.Name)] = new()).Add(times.Percentile(99));
                }
            }
            // The first field is the one-minute load average, which shows whether other work
            // disturbed the round.
            Console.WriteLine($"  round {r + 1} done, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        }
        ways[0].Set();
        Console.WriteLine("| scene | way | p50 median (rounds) | p99 median (rounds) | p50 / the game's way, median of rounds | interface handed over, mean ms |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var scene in scenes)
        {
            List<double> game = p50[(scene.Name, ways[0].Name)];
            foreach (var way in ways)
            {
                List<double> a = p50[(scene.Name, way.Name)], b = p99[(scene.Name, way.Name)];
                // Divides round by round, so drift that slows both sides cancels out. Rounds of
                // 4.0 and 4.4 ms against a baseline of 4.0 and 4.0 give 1.00 and 1.10, printed as
                // 1.05x (1.00-1.10).
                var ratio = a.Select((v, i) => v / game[i]).ToList();
                Console.WriteLine($"| {scene.Name} | {way.Name} | {FigureTable.F(Median(a))} ms ({FigureTable.F(a.Min())}-{FigureTable.F(a.Max())}) | {FigureTable.F(Median(b))} ms ({FigureTable.F(b.Min())}-{FigureTable.F(b.Max())}) | {Median(ratio):0.00}x ({ratio.Min():0.00}-{ratio.Max():0.00}) | {FigureTable.F(Median(interfaceMs[(scene.Name, way.Name)]))} |");
            }
        }
        // Runs before the using declarations unwind, so the scenes go while the renderer and
        // window still exist.
        foreach (var scene in scenes)
        {
            scene.Owner.Dispose();
        }
    }

    /// <summary>
    /// Sorts a copy, since the caller's lists must stay in round order for the ratios. An even
    /// count averages the middle two: 3, 1, 2, 10 gives 2.5. The list must not be empty.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
