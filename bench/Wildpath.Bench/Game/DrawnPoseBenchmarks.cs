using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Game;

/// <summary>
/// Drawing between physics steps for 200 characters walking on their motors at 60 fps, each with a
/// body part under it: the render world's work of one frame (its look before the steps, its record after
/// a step) and the drawn matrix of every character and part, as the host asks for them. Goal: at most
/// 0.05 ms a frame and no allocation. <see cref="Frame"/> is the whole game frame of the same scene.
/// </summary>
[MemoryDiagnoser]
public class DrawnPoseBenchmarks
{
    private const int Characters = 200;

    private GameInstance _game = null!;
    private RenderWorld _rendering = null!;
    private readonly List<CharacterMotorC> _motors = new();
    private readonly List<Transform> _drawn = new();
    private int _frame;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench") });
        _game.Scenes.Register("walkers", Build);
        _game.Scenes.Load("walkers");
        _rendering = _game.Rendering;
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    private IEnumerable<SceneObject> Build()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        yield return ground;
        for (int i = 0; i < Characters; i++)
        {
            var o = new SceneObject("Walker" + i);
            o.Transform.LocalPosition = new Vector3(-100f + i % 20 * 10f, 0.05f, -100f + i / 20 * 20f);
            o.AddComponent<CharacterController>();
            _motors.Add(o.AddComponent<CharacterMotorC>());
            var part = new SceneObject("Body");
            part.SetParent(o, keepWorldPosition: false);
            part.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.2f);
            part.AddComponent<MeshRenderer>();
            _drawn.Add(o.Transform);
            _drawn.Add(part.Transform);
            yield return o;
        }
    }

    /// <summary>
    /// One frame's drawing work for the 200 characters after a step moved them, with drawing between
    /// steps: the render world's look before the steps, its record after the step, 400 drawn matrices.
    /// Less <see cref="WithoutInterpolation"/>, it is the interpolation's cost.
    /// </summary>
    [Benchmark]
    public Matrix4x4 WithInterpolation()
    {
        _rendering.BeforeFrame();
        StepMoves();
        _rendering.FixedStep(1f / 50f);
        Matrix4x4 sum = default;
        for (int i = 0; i < _drawn.Count; i++)
        {
            sum += _rendering.DrawnMatrix(_drawn[i]);
        }
        return sum;
    }

    /// <summary>The same moves, and the 400 world matrices the host would draw at without it.</summary>
    [Benchmark(Baseline = true)]
    public Matrix4x4 WithoutInterpolation()
    {
        StepMoves();
        Matrix4x4 sum = default;
        for (int i = 0; i < _drawn.Count; i++)
        {
            sum += _drawn[i].WorldMatrix;
        }
        return sum;
    }

    /// <summary>What a physics step does to the transforms: moves them, and reads them back as the physics world does.</summary>
    private void StepMoves()
    {
        float dx = (_frame++ & 1) == 0 ? 0.12f : -0.12f;
        for (int i = 0; i < _motors.Count; i++)
        {
            Transform t = _motors[i].Transform;
            t.Position += new Vector3(dx, 0f, 0f);
            _sink += t.Position.X;
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Back and forth along X, turning every two seconds.
        float side = (_frame++ / 120 & 1) == 0 ? 1f : -1f;
        for (int i = 0; i < _motors.Count; i++)
        {
            _motors[i].inputMoveDirection = new Vector3(side, 0f, 0f);
        }
        _game.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
