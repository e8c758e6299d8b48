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
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
        }
        host.LoadScene(SceneNames.LevelSelection);
        for (int i = 0; i < 10; i++)
        {
            host.Frame();
        }
        Step("the level selection's click to the loading screen", () => host.ClickPath($"Canvas/Levels/Level {level}"));
        Step("the frame that opens the loading screen", host.Frame);
        Step("the loading screen's first frame", host.Frame);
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
