/*
 * Measures a frame, a tag search, a spawn and a bare copy against a game with 10,000 objects.
 * Setup creates the objects and runs two frames before it builds the template, so start-up hooks
 * are over when timing begins. Only the spawn benchmark changes the game as it runs, and it clears
 * its own copies in batches through the shared list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Runtime;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Bench.Core;

/// <summary>The frame's own cost: many components, waiting routines, finding by tag, spawning.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameInstance _game = null!;
    private Template _template = null!;
    private readonly List<SceneObject> _spawned = new();

    private sealed class Empty : Component
    {
        protected internal override void Tick()
        {
        }
    }

    private sealed class Waiter : Component
    {
        protected internal override void BeforeFirstFrame() => StartRoutine(Forever());

        private static IEnumerator<Wait> Forever()
        {
            while (true)
            {
                // Far longer than any run lasts in game time, so the routine stays waiting and the
                // frame pays only for keeping it.
                yield return Wait.Seconds(1e9);
            }
        }
    }

    private sealed class Part : Component
    {
        public float Speed = 1;
        public SceneObject? Target;
        public List<int> Combo = new() { 1, 2, 3 };
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameInstance(new GameOptions { LogToFile = false, DataDirectory = Path.GetTempPath() });
        for (int i = 0; i < 10_000; i++)
        {
            SceneObject o = _game.CreateObject("o" + i);
            // Each tag is unique, so the search for T7777 has exactly one object to find.
            o.Tag = "T" + i;
            o.AddComponent<Empty>();
            if (i % 10 == 0)
            {
                o.AddComponent<Waiter>();
            }
        }
        _game.Frame(1f / 60f);
        _game.Frame(1f / 60f);
        _template = Template.Build("thirty", root =>
        {
            SceneObject parent = root;
            for (int i = 0; i < 29; i++)
            {
                var child = new SceneObject("part" + i);
                // Every third child hangs on the root and the next two each on the one before,
                // which gives branches three deep: part0, part1, part2. With the root that makes
                // 30 objects.
                child.SetParent(i % 3 == 0 ? root : parent);
                Part p = child.AddComponent<Part>();
                // A reference within the template, so copying has links between objects to deal
                // with as well as plain values.
                p.Target = root;
                parent = child;
            }
        });
    }

    /// <summary>10,000 enabled components with an empty per-frame hook, 1,000 routines waiting.</summary>
    [Benchmark]
    public void Frame_of_10000_components() => _game.Frame(1f / 60f);

    [Benchmark]
    public SceneObject? Find_by_tag_among_10000() => _game.FindWithTag("T7777");

    [Benchmark]
    public SceneObject Spawn_30_object_template()
    {
        SceneObject o = _game.Spawn(_template, Vector3.One, Quaternion.Identity);
        _spawned.Add(o);
        // Every hundredth call also pays for destroying the batch and running a frame, so the
        // average includes a share of it.
        if (_spawned.Count >= 100)
        {
            // As in play: the copies go away and frames run, so nothing piles up.
            foreach (SceneObject s in _spawned)
            {
                _game.Destroy(s);
            }
            _spawned.Clear();
            _game.Frame(1f / 60f);
        }
        return o;
    }

    /// <summary>
    /// Starts from the prototype and leaves out the game, so the difference from the spawn
    /// benchmark is the cost of placing the copy in play.
    /// </summary>
    [Benchmark]
    public SceneObject Copy_30_object_template_only() => ObjectCopier.Copy(_template.Prototype);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
