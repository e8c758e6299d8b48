using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Bench.Game;

/// <summary>
/// A headless frame of level 1 in play at 60 fps: opened from the level selection and started with
/// Start OK as a player does, the animal walking forward and back (two seconds each way), the
/// checkpoints, HUD and timer running (its clock wound back so the level stays in play). Goal: no
/// allocation in the steady state.
/// </summary>
[MemoryDiagnoser]
public class LevelOneFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private LevelManager _level = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-bench-level1");
        _host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            o.DataDirectory = data;
        }, 1f / 60f, WildpathGame.Create);
        _host.LoadScene("levelselecion");
        _host.Frame();
        _host.ClickPath("Canvas/Levels/Level 1");
        if (!_host.RunUntil(() => _host.Game.Scenes.ActiveSceneName == "1", 10))
        {
            throw new InvalidOperationException("level 1 did not open");
        }
        if (!_host.RunUntil(() => _host.Game.FindByPath("Level 1/PopCanvas/StartOK")?.ActiveInHierarchy == true, 10))
        {
            throw new InvalidOperationException("Start OK never appeared");
        }
        _host.ClickPath("Level 1/PopCanvas/StartOK");
        _level = LevelManager.Find(_host.Game)!;
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Forward for two seconds, then back, so the animal stays on the level's paths.
        int phase = _frame++ % 240;
        if (phase == 0)
        {
            _host.ReleaseKey("s");
            _host.PressKey("w");
        }
        else if (phase == 120)
        {
            _host.ReleaseKey("w");
            _host.PressKey("s");
        }
        // Wound back, so the run stays in play instead of ending on the failure panel.
        if (_level.ObjectiveTimer < 30f)
        {
            _level.ObjectiveTimer = 60f;
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
