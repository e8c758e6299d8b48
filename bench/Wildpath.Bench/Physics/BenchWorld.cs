using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Physics;

/// <summary>A 128 x 128 m rolling terrain with 1,000 static rocks and posts, and optionally walking characters.</summary>
internal static class BenchWorld
{
    public const float Size = 128f;

    public static GameInstance Build(int walkers, out List<CharacterController> controllers)
    {
        var game = new GameInstance(new GameOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench"),
            LogToFile = false,
            RandomSeed = 7,
        });
        var random = new Random(7);
        SceneObject ground = game.CreateObject("Terrain");
        var terrain = ground.AddComponent<TerrainCollider>();
        const int columns = 129;
        terrain.Columns = columns;
        terrain.CellSize = Size / (columns - 1);
        terrain.Heights = new float[columns * columns];
        for (int z = 0; z < columns; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                terrain.Heights[z * columns + x] = 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f);
            }
        }
        terrain.Refresh();
        for (int i = 0; i < 1000; i++)
        {
            SceneObject rock = game.CreateObject("Rock" + i);
            var p = new Vector3(random.NextSingle() * Size, 0f, random.NextSingle() * Size);
            rock.Transform.Position = p with { Y = terrain.HeightAt(p) ?? 0f };
            if (i % 2 == 0)
            {
                rock.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.8f);
            }
            else
            {
                var post = rock.AddComponent<CapsuleCollider>();
                post.Radius = 0.3f;
                post.Height = 3f;
            }
        }
        controllers = new List<CharacterController>();
        for (int i = 0; i < walkers; i++)
        {
            SceneObject o = game.CreateObject("Walker" + i);
            // Each walks a circle of 8 m radius: starting 20 m in keeps it on the terrain instead of falling off the edge.
            var p = new Vector3(20f + random.NextSingle() * (Size - 40f), 0f, 20f + random.NextSingle() * (Size - 40f));
            o.Transform.Position = p with { Y = (terrain.HeightAt(p) ?? 0f) + 0.1f };
            controllers.Add(o.AddComponent<CharacterController>());
            o.AddComponent<Walker>().Phase = i;
        }
        // Settle: first frames register everything and put the walkers on the ground.
        for (int i = 0; i < 10; i++)
        {
            game.Frame(1f / 50f);
        }
        return game;
    }

    /// <summary>Walks in a slow circle, pressed onto the ground like the character motor does.</summary>
    private sealed class Walker : Component
    {
        public float Phase;

        private CharacterController? _controller;

        protected internal override void BeforeFirstFrame() => _controller = GetComponent<CharacterController>();

        protected internal override void Tick()
        {
            float t = (float)Clock.Now * 0.5f + Phase;
            var step = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * (4f * Clock.Delta);
            _controller!.Move(step - new Vector3(0f, Math.Max(_controller.StepOffset, step.Length()), 0f));
        }
    }
}
