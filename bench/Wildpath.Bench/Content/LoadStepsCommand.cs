/*
 * Two headless measurements that print their figures to the console. The first walks from the main
 * menu through the level selection into a level and hands each click or frame to Step, which
 * prints its time, JIT work and collections. The second takes the corners of three rock meshes and
 * times two ways of building hulls from them, in alternating rounds. Both give the game a new data
 * folder with a random name, so saved settings from earlier runs play no part.
 */
using System.Diagnostics;
using System.Runtime;
using Wildpath.Game;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Bench.Content;

/// <summary>
/// <c>load-steps [level]</c>: where a cold level load's time goes, headless: reading the scene, each
/// frame that builds its roots, the activation frame and the first frames after it, each with the
/// time the JIT compiler took within it and the methods it compiled.
/// </summary>
internal static class LoadStepsCommand
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        string data = Path.Combine(Path.GetTempPath(), "wildpath-bench-steps-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            o.DataDirectory = data;
        }, 1f / 60f, WildpathGame.Create);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        host.Game.Prefs.SetInt(SavedKeys.Level, level);
        host.LoadScene(SceneNames.MainMenu);
        // Two seconds of game time in the menu, left untimed so that its start-up work does not
        // land in the steps below.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
        }
        host.LoadScene(SceneNames.LevelSelection);
        for (int i = 0; i < 10; i++)
        {
            host.Frame();
        }
        // The click is timed apart from the frame after it, which shows how much work happens in
        // the click itself.
        Step("the level selection's click to the loading screen", () => host.ClickPath($"Canvas/Levels/Level {level}"));
        Step("the frame that opens the loading screen", host.Frame);
        Step("the loading screen's first frame", host.Frame);
        // Ends once the level scene is active, so the last loading frame printed is the one that
        // activated it; twelve frames is the limit if that does not happen.
        for (int f = 0; f < 12 && host.Game.Scenes.ActiveSceneName != SceneNames.Level; f++)
        {
            Step($"loading frame {f}", host.Frame);
        }
        for (int f = 0; f < 8; f++)
        {
            Step($"level frame {f}", host.Frame);
        }
        return 0;
    }

    private static void Step(string what, Action step)
    {
        // These counters only grow and cover the whole process, so a step's share is the
        // difference. Compilation on other threads counts too, and the JIT time can therefore
        // exceed the step's own time.
        long jit = JitInfo.GetCompilationTime().Ticks;
        long methods = JitInfo.GetCompiledMethodCount();
        long gc = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        step();
        watch.Stop();
        double jitMs = TimeSpan.FromTicks(JitInfo.GetCompilationTime().Ticks - jit).TotalMilliseconds;
        Console.WriteLine($"  {what}: {watch.Elapsed.TotalMilliseconds:F1} ms, JIT {jitMs:F1} ms ({JitInfo.GetCompiledMethodCount() - methods} methods), gen0 {GC.CollectionCount(0) - gc}");
    }
}

/// <summary><c>hull-build</c>: the rocks' hulls as a level builds them, the library's point cloud against ours, alternated in one process.</summary>
internal static class HullBuildCommand
{
    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-bench-hull-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            o.DataDirectory = data;
        }, 1f / 60f, WildpathGame.Create);
        var corners = new List<Jitter2.LinearMath.JVector[]>();
        foreach (string name in new[] { "rock", "rock_2", "rock_3" })
        {
            var mesh = host.Game.Assets.Get<Wildpath.Runtime.Rendering.Mesh>("mesh", name)!;
            // Scales and converts the vertices and drops equal points, so both builders get the
            // same distinct corners. This happens before the clocks start.
            corners.Add(mesh.Vertices.Select(v => Wildpath.Runtime.Physics.JitterMath.ToJ(v * 1.3f)).Distinct().ToArray());
        }
        var library = new List<double>();
        var ours = new List<double>();
        for (int round = 0; round < 20; round++)
        {
            var w = Stopwatch.StartNew();
            // The index cycles through the three rocks, so each is built ten times per round.
            for (int i = 0; i < 30; i++)
            {
                _ = new Jitter2.Collision.Shapes.PointCloudShape(corners[i % 3]);
            }
            library.Add(w.Elapsed.TotalMilliseconds);
            w.Restart();
            for (int i = 0; i < 30; i++)
            {
                _ = Wildpath.Runtime.Physics.StaticHullShape.Of(corners[i % 3]);
            }
            ours.Add(w.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"30 rock hulls (a level's worth): library point cloud {Figures.FigureTable.Median(library):F2} ms, static hull {Figures.FigureTable.Median(ours):F2} ms (medians of 20 rounds, alternated; the first rounds are cold)");
        // The first round is shown by itself because it includes compiling the code, which the
        // medians hide.
        Console.WriteLine($"first round: library {library[0]:F2} ms, static hull {ours[0]:F2} ms");
        return 0;
    }
}
