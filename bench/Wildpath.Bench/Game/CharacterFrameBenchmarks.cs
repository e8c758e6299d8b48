using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Game;

/// <summary>
/// The player plus 200 monsters' worth of status and motor work on a rolling terrain: every
/// character walks back and forth on its motor and takes a hit and a heal each frame.
/// One operation is one frame with one physics step.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmarks
{
    private const float FrameTime = 1f / 50f;
    private const int Monsters = 200;

    private GameInstance _game = null!;
    private readonly List<CharacterMotorC> _motors = new();
    private readonly List<StatusC> _statuses = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench") });
        _game.Scenes.Register("characters", Build);
        _game.Scenes.Load("characters");
        for (int i = 0; i < 200; i++)
        {
            _game.Frame(FrameTime);
        }
    }

    private IEnumerable<SceneObject> Build()
    {
        const int columns = 129;
        var ground = new SceneObject("Terrain");
        ground.Transform.LocalPosition = new Vector3(-64f, 0f, -64f);
        TerrainCollider terrain = ground.AddComponent<TerrainCollider>();
        terrain.Columns = columns;
        terrain.CellSize = 1f;
        terrain.Heights = new float[columns * columns];
        for (int z = 0; z < columns; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                terrain.Heights[z * columns + x] = 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f);
            }
        }
        yield return ground;

        for (int i = 0; i <= Monsters; i++)
        {
            bool player = i == 0;
            var o = new SceneObject(player ? "Player" : "Monster" + i) { Tag = player ? "Player" : "Enemy" };
            o.Transform.LocalPosition = new Vector3(-50f + i % 20 * 5f, 3f, -50f + i / 20 * 10f);
            o.AddComponent<CharacterController>();
            _motors.Add(o.AddComponent<CharacterMotorC>());
            StatusC status = o.AddComponent<StatusC>();
            status.maxHealth = status.totalMaxHealth = status.health = 1_000_000;
            _statuses.Add(status);
            if (player)
            {
                o.AddComponent<PlayerInputControllerC>();
            }
            yield return o;
        }
    }

    [Benchmark]
    public void PlayerAndMonstersFrame()
    {
        // Back and forth along X, turning every two seconds, so nobody walks off the terrain.
        float side = (_frame++ / 100 & 1) == 0 ? 1f : -1f;
        for (int i = 1; i < _motors.Count; i++)
        {
            _motors[i].inputMoveDirection = new Vector3(side, 0f, 0f);
            StatusC s = _statuses[i];
            s.OnMagicDamage(30, 0);
            s.Heal(29, 0);
        }
        _game.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
