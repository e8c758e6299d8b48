/*
 * Times ray casts against the bench world built without walkers. Setup fills two parallel arrays,
 * a start and a unit direction per ray, from a fixed seed, so each invocation repeats the same
 * casts. Raycast only reads them, leaving the world unchanged between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;

namespace Wildpath.Bench.Physics;

/// <summary>1,000 ray casts of 30 m per operation over the terrain and its 1,000 colliders: down onto the ground and level through the rocks.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 1000;

    private GameInstance _game = null!;
    private PhysicsWorld _physics = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchWorld.Build(0, out _);
        _physics = _game.Physics;
        var random = new Random(11);
        for (int i = 0; i < Rays; i++)
        {
            var p = new Vector3(random.NextSingle() * BenchWorld.Size, 0f, random.NextSingle() * BenchWorld.Size);
            if (i % 2 == 0)
            {
                _origins[i] = p with { Y = 20f };
                // Each sideways part is at most 0.5 against 2 down, so 30 m of ray drops at least
                // 28 m: from 20 to below the terrain's lowest height, -1.5.
                _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -2f, random.NextSingle() - 0.5f));
            }
            else
            {
                float a = random.NextSingle() * MathF.Tau;
                _origins[i] = p with { Y = 1f };
                _directions[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>
    /// The measured time is divided by Rays, so the figure is per ray; returning the hits keeps the
    /// casts from being optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (_physics.Raycast(_origins[i], _directions[i], 30f, LayerMask.All, out RaycastHit _))
            {
                hits++;
            }
        }
        return hits;
    }
}
