/*
 * Times whole frames drawn in one real window and prints them as figure tables. Print opens the
 * window, fonts and renderer, opens the levels through that renderer, warms each case, times them
 * round by round and reports once the levels are torn down; PrintColdLoad stops after opening one
 * level. WindowedDemo wraps a running game so that its step and drawing are timed as one Action
 * beside the levels' own Frame. The cold figures hold only while level 1 is opened before any
 * other scene.
 */
using Raylib_cs;
using Wildpath.Bench.Desktop;
using Wildpath.Desktop.Demo;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;

namespace Wildpath.Bench.Figures;

/// <summary>
/// The drawn figures, in one window at 1280x720 with the window's default settings (run under a display,
/// xvfb-run here): the ten levels and the dense demo scene in alternating rounds, the cold opening of a level
/// (the first the process opens), and our 3D pass against raw raylib drawing the same meshes, alternated.
/// </summary>
internal static class WindowFigures
{
    public static void Print(int rounds, int framesPerRound)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  window figures skipped: no display (run under xvfb-run)");
            return;
        }
        // With vsync on, a frame would wait for the screen and the times would show its refresh
        // instead of the frame's own cost.
        using var window = new GameWindow(WindowedScene.Width, WindowedScene.Height, vsync: false, antialiasing: null, fullscreen: false);
        Console.WriteLine($"  renderer: {window.RendererName}; antialiasing {(window.Antialiased ? "on" : "off")} (the default for this renderer)");
        using var fonts = new FontLibrary();
        using var renderer = new FrameRenderer(new TextPainter(fonts), new Runtime.Diagnostics.DebugLog());

        // The first level opened in this process is the cold load.
        var levels = new List<WindowedLevel>();
        // Levels count from 1, so level n sits at index n - 1. They stay open together through the
        // rounds, because the cases below hold their Frame methods.
        for (int level = 1; level <= Game.LevelSession.LevelCount; level++)
        {
            levels.Add(new WindowedLevel(renderer, level));
        }
        WindowedLevel cold = levels[0];
        IReadOnlyList<double> loadFrames = cold.LoadFrames;
        Console.WriteLine($"  level 1 opened cold: active {FigureTable.F(cold.LoadMilliseconds)} ms after the click (frame {cold.Session.ActivationFrame}), longest frame until then {FigureTable.F(cold.LongestLoadingFrame)} ms, in its first second {FigureTable.F(cold.LongestShownFrame)} ms; Start OK after {loadFrames.Count} frames");

        using var demo = new WindowedDemo(renderer, DemoScene.LevelName);
        var p50 = new Dictionary<string, List<double>>();
        var p99 = new Dictionary<string, List<double>>();
        var ours = new List<double>();
        var raw = new List<double>();
        var comparison = new RendererVsRaylibBenchmarks();
        comparison.SetUp(renderer);
        // The demo goes in last and the goal table reads it as cases[^1]; a case added after it
        // would take over that row.
        var cases = new List<(string Name, Action Frame)>();
        foreach (WindowedLevel l in levels)
        {
            cases.Add(($"level {l.Session.Level}", l.Frame));
        }
        cases.Add(("dense demo (800 trees, 400 rocks, 20 animals)", demo.Frame));
        foreach ((string name, Action frame) in cases)
        {
            new FrameTimes().Run(framesPerRound, frame);
        }
        for (int r = 0; r < rounds; r++)
        {
            foreach ((string name, Action frame) in cases)
            {
                // Fresh times keep a percentile to this round's frames. The lists below are
                // created on a name's first round and reused after, so [^1] is the round just
                // timed.
                var times = new FrameTimes();
                times.Run(framesPerRound, frame);
                (p50.TryGetValue(name, out var a) ? a : p50[name] = new()).Add(times.Percentile(50));
                (p99.TryGetValue(name, out var b) ? b : p99[name] = new()).Add(times.Percentile(99));
            }
            // The 3D pass against raw raylib: passes alternated frame by frame.
            var oursTimes = new FrameTimes();
            var rawTimes = new FrameTimes();
            // Half the round goes to each pass: with 300 frames, 150 of ours and 150 raw, taken in
            // turn so that a slow spell falls on both.
            for (int i = 0; i < framesPerRound / 2; i++)
            {
                oursTimes.Run(1, comparison.Ours);
                rawTimes.Run(1, comparison.Raylib_);
            }
            ours.Add(oursTimes.Percentile(50));
            raw.Add(rawTimes.Percentile(50));
            Console.WriteLine($"  round {r + 1}: " + string.Join(", ", cases.Select(c => $"{c.Name} p50 {FigureTable.F(p50[c.Name][^1])} ms p99 {FigureTable.F(p99[c.Name][^1])} ms"))
                + $"; 3D pass ours {FigureTable.F(ours[^1])} ms, raw {FigureTable.F(raw[^1])} ms");
        }
        comparison.Cleanup();
        // The tables below still read the levels' load figures and Session.Level, so those must
        // stay readable on a disposed level.
        foreach (WindowedLevel l in levels)
        {
            l.Dispose();
        }

        FigureTable.Header("Drawn in the window at 1280x720, default settings");
        FigureTable.Row("level scene load in the window, cold (click to the level's first frame)", 300, new[] { cold.LoadMilliseconds }, "ms");
        FigureTable.Row("longest frame while it loads", 50, new[] { cold.LongestLoadingFrame }, "ms");
        FigureTable.Row("longest frame in the level's first second", 33, new[] { cold.LongestShownFrame }, "ms");
        FigureTable.Row("the dense demo scene p50", 16.7, p50[cases[^1].Name], "ms");
        var ratios = new List<double>();
        for (int i = 0; i < ours.Count; i++)
        {
            // Both lists gain one median a round, so index i pairs passes of the same round: 2.2
            // ms of ours over 2.0 ms raw gives 1.1, right at the goal.
            ratios.Add(ours[i] / raw[i]);
        }
        FigureTable.Row("our 3D pass / raw raylib (same meshes and camera, alternated frame by frame)", 1.1, ratios, "x");

        // Every level is held to what levels 1-3 must reach: a 12 ms median and no more than a 60 Hz frame at p99.
        FigureTable.Header("Each level drawn in the window at 1280x720: p50 (goal 12 ms) and p99 (goal 16.7 ms)");
        foreach (WindowedLevel l in levels)
        {
            // Must be spelled as in the cases above: it is the key into p50 and p99, and an
            // unknown key throws.
            string name = $"level {l.Session.Level}";
            FigureTable.Row($"{name} p50", 12, p50[name], "ms");
            FigureTable.Row($"{name} p99", 16.7, p99[name], "ms");
        }
    }

    /// <summary>Only the cold opening of a level in the window, every opening frame printed: for working on the load.</summary>
    public static void PrintColdLoad(int level)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  cold load skipped: no display (run under xvfb-run)");
            return;
        }
        using var window = new GameWindow(WindowedScene.Width, WindowedScene.Height, vsync: false, antialiasing: null, fullscreen: false);
        using var fonts = new FontLibrary();
        using var renderer = new FrameRenderer(new TextPainter(fonts), new Runtime.Diagnostics.DebugLog());
        using var cold = new WindowedLevel(renderer, level);
        Console.WriteLine($"  level {level} opened cold: active {FigureTable.F(cold.LoadMilliseconds)} ms after the click (frame {cold.Session.ActivationFrame}), longest frame until then {FigureTable.F(cold.LongestLoadingFrame)} ms, in its first second {FigureTable.F(cold.LongestShownFrame)} ms");
        // Shows frames up to the 60th after the activation: activated at index 40, Take(101) gives
        // indexes 0 to 100, or fewer if fewer were recorded. LoadDrawFrames is read at the same
        // index, so it needs an entry for each frame shown.
        Console.WriteLine("  opening frames, ms (of which drawing), [the activation]: " + string.Join(" ", cold.LoadFrames.Take(cold.Session.ActivationFrame + 61).Select((t, i) => (i == cold.Session.ActivationFrame ? "[" : "") + FigureTable.F(t) + "(" + FigureTable.F(cold.LoadDrawFrames[i]) + ")" + (i == cold.Session.ActivationFrame ? "]" : ""))));
    }
}

/// <summary>A demo scene drawn in the shared window.</summary>
internal sealed class WindowedDemo : IDisposable
{
    private readonly FrameRenderer _renderer;
    /// <summary>
    /// A new folder name for each instance keeps runs side by side from sharing data; Dispose
    /// deletes it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wildpath-bench-" + Guid.NewGuid().ToString("N"));

    public WindowedDemo(FrameRenderer renderer, string scene)
    {
        _renderer = renderer;
        Directory.CreateDirectory(_data);
        // The fixed seed keeps the game's random choices comparable from run to run.
        Game = Wildpath.Game.WildpathGame.Create(new Runtime.GameOptions { DataDirectory = _data, LogToFile = false, RandomSeed = 5 });
        DemoScene.Register(Game);
        Game.Scenes.Load(scene);
        Game.Frame(1f / 60f);
    }

    public Runtime.GameInstance Game { get; }

    public void Frame()
    {
        Game.Frame(1f / 60f);
        Raylib.BeginDrawing();
        _renderer.Draw(Game, WindowedScene.Width, WindowedScene.Height);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The game is closed before its folder is deleted. An IOException leaves the folder behind
    /// instead of failing the run; the renderer belongs to the caller and stays open.
    /// </summary>
    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
