using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Bench.Game;

/// <summary>
/// A headless frame of each of the ten levels in play at 60 fps, started with Start OK as a player
/// does, the animal walking 8 m out and back, walkers, events, HUD and timer
/// running (its clock wound back so the level stays in play). Goals: at most 0.5 ms median, 0 B.
/// </summary>
[MemoryDiagnoser]
public class LevelsInPlayBenchmarks
{
    private HeadlessHost _host = null!;
    private LevelManager _level = null!;
    private int _frame;
    private bool _forward;
    private Vector3 _start;
    private readonly List<(NavMeshAgent Agent, Vector3 Start)> _rivals = new();

    [Params(1, 2, 3, 4, 5, 6, 7, 8, 9, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = LevelsLoadBenchmarks.Open(Level);
        if (!_host.RunUntil(() => _host.Game.FindByPath($"Level {Level}/PopCanvas/StartOK")?.ActiveInHierarchy == true, 10))
        {
            throw new InvalidOperationException("Start OK never appeared");
        }
        _host.ClickPath($"Level {Level}/PopCanvas/StartOK");
        _level = LevelManager.Find(_host.Game)!;
        _start = _level.Player!.Transform.Position;
        foreach (SceneObject rival in _host.Game.FindAllWithTag(Tags.Rival))
        {
            if (rival.GetComponent<NavMeshAgent>() is { } agent)
            {
                _rivals.Add((agent, rival.Transform.Position));
            }
        }
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Forward until 8 m out, then back to the start, so the animal keeps to the same stretch of the
        // level however its steps add up.
        int phase = _frame++ % 240;
        float away = Vector3.Distance(_level.Player!.Transform.Position, _start);
        if (!_forward && (away < 1f || _frame == 1))
        {
            _forward = true;
            _host.ReleaseKey("s");
            _host.PressKey("w");
        }
        else if (_forward && away > 8f)
        {
            _forward = false;
            _host.ReleaseKey("w");
            _host.PressKey("s");
        }
        if (_level.ObjectiveTimer < 30f)
        {
            _level.ObjectiveTimer = 60f;
        }
        // A rival racing for the finish is sent back to its start now and then, as the timer is wound back.
        if (phase == 0 && _frame % 480 < 240)
        {
            foreach ((NavMeshAgent agent, Vector3 start) in _rivals)
            {
                agent.Warp(start);
            }
        }
        if (_level.IsOver)
        {
            throw new InvalidOperationException($"level {Level} ended during the measurement");
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>The level scene opened on each level: the load and its first frame. Goal: at most 300 ms.</summary>
public class LevelsLoadBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1, 4, 6, 7, 8)]
    public int Level { get; set; }

    public static HeadlessHost Open(int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "wildpath-bench-levels");
        var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            o.DataDirectory = data;
        }, 1f / 60f, WildpathGame.Create);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        host.Game.Prefs.SetInt(SavedKeys.Level, level);
        levelmanager.containerLength = 10;
        host.LoadScene(SceneNames.Level);
        host.Frame();
        return host;
    }

    [IterationSetup]
    public void Setup() => _host = new HeadlessHost(o => o.LogToFile = false, 1f / 60f, WildpathGame.Create);

    [Benchmark]
    public void LoadLevel()
    {
        _host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        _host.Game.Prefs.SetInt(SavedKeys.Level, Level);
        levelmanager.containerLength = 10;
        _host.LoadScene(SceneNames.Level);
        _host.Frame();
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();
}
