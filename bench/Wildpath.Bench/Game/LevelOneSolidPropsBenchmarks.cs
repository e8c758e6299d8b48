using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Game;

/// <summary>
/// A headless frame of the game's level 1 in play, the animal walking a circle through the woods south
/// of the start; with the trees and rocks solid as the level has them, and with their colliders
/// switched off, to see what solid props cost.
/// </summary>
[MemoryDiagnoser]
public class LevelOneSolidPropsBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private GameInstance _game = null!;
    private CharacterMotorC _motor = null!;
    private LevelManager _level = null!;
    private int _frame;

    [Params(true, false)]
    public bool SolidProps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench-level1") });
        _game.Prefs.SetInt(SavedKeys.Level, 1);
        _game.Scenes.Load("1");
        for (int i = 0; i < 10; i++)
        {
            _game.Frame(FrameTime);
        }
        _level = LevelManager.Find(_game)!;
        _level.gameManager!.StartOK();
        SceneObject player = _level.Player!;
        _motor = player.GetComponent<CharacterMotorC>()!;
        // The motor is steered directly; the keyboard would set it back to standing still.
        player.GetComponent<PlayerInputControllerC>()!.Enabled = false;
        if (!SolidProps)
        {
            foreach (Collider c in _game.FindByPath("Level 1/World/Props")!.GetComponentsInChildren<Collider>())
            {
                c.Enabled = false;
            }
        }
        player.Transform.Position = new Vector3(0f, 1f, -20f);
        Vector3 from = player.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
        if (Vector3.Distance(from, player.Transform.Position) < 3f || _game.Clock.Scale == 0f)
        {
            throw new InvalidOperationException($"the animal is not walking the level: {from} to {player.Transform.Position}, time scale {_game.Clock.Scale}");
        }
    }

    [Benchmark]
    public void Frame()
    {
        // A wide circle, so the animal keeps meeting trunks and rocks and sliding round them.
        float angle = _frame++ * 0.01f;
        _motor.inputMoveDirection = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        // The objective's clock would run out over a long run and end the level.
        _level.ObjectiveTimer = 60f;
        _game.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
