/*
 * Measures three depths of loading the same generated content scene: reading and checking it, also
 * building its roots, and a full load with a frame. Setup writes a template and the scene into a
 * temporary folder and only then creates a game that reads from there; Cleanup disposes the game
 * before it deletes the folder. BenchPart is the component the JSON names, so its field names and
 * the keys in the generated text must match.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Content;

public enum BenchMood
{
    Calm,
    Angry,
}

/// <summary>A component with the usual mix of settings: numbers, vectors, a list, an enum and references.</summary>
public sealed class BenchPart : Component
{
    public float Speed = 1;
    public int Hits;
    public Vector3 Offset;
    public BenchMood Mood;
    public List<int> Combo = new();
    public SceneObject? Target;
    public BenchPart? Partner;
}

/// <summary>Reading, checking and building a content scene of 1,000 objects (a tenth of them template instances).</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const int Objects = 1000;

    private string _folder = null!;
    private GameInstance _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "wildpath-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        // The id "post" is what the scene's overrides address as "#post:BenchPart"; changing it
        // here alone would break those references.
        File.WriteAllText(Path.Combine(_folder, "templates", "Post.json"), """
            { "id": "post", "components": [ { "type": "BenchPart", "fields": { "Speed": 2 } } ],
              "children": [ { "name": "Top", "id": "top", "transform": { "position": [0, 2, 0] } } ] }
            """);
        File.WriteAllText(Path.Combine(_folder, "scenes", "Big.json"), BigScene());
        _game = NewGame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Read and check the file: what happens when the load is asked for.</summary>
    [Benchmark]
    public ScenePlan Check() => _game.Content.Find("Big")!;

    /// <summary>Read, check and build every root as prototypes (no hooks run).</summary>
    [Benchmark]
    public int CheckAndBuild()
    {
        ScenePlan plan = _game.Content.Find("Big")!;
        int n = 0;
        foreach (Func<SceneObject> build in plan.Roots)
        {
            // The child counts are summed and returned so that the built objects have a use. Of
            // the generated objects only the Post copies have a child, the template's Top.
            n += build().ChildCount;
        }
        return n;
    }

    /// <summary>The whole load through the scene manager, replacing the previous copy of the scene.</summary>
    [Benchmark]
    public int LoadThroughScenes()
    {
        _game.Scenes.Load("Big");
        // The frame after the load belongs to the measured time.
        _game.Frame(1f / 60f);
        return _game.Roots.Count;
    }

    private GameInstance NewGame()
    {
        var game = new GameInstance(new GameOptions { LogToFile = false, DataDirectory = Path.GetTempPath(), ContentDirectory = _folder });
        // Makes the types of this assembly known to the content reader, so that "BenchPart" in the
        // JSON can be found.
        game.Content.Types.AddAssembly(typeof(SceneLoadBenchmarks).Assembly);
        return game;
    }

    private static string BigScene()
    {
        var json = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            if (i > 0)
            {
                json.Append(",\n");
            }
            // Objects 9, 19, 29 and so on become copies of the template, 100 of the 1000.
            if (i % 10 == 9)
            {
                json.Append($$"""
                    { "template": "@Post", "id": "o{{i}}", "name": "Post {{i}}", "transform": { "position": [{{i}}, 0, 0] },
                      "overrides": { "#post:BenchPart": { "Hits": {{i}}, "Target": "#o{{i - 1}}" } } }
                    """);
                continue;
            }
            // Points back at the object before. Object 12 gets "#o11:BenchPart", while 10 gets
            // null because o9 is a template copy, and 0 has nothing before it.
            string partner = i > 0 && i % 10 != 0 ? $"\"#o{i - 1}:BenchPart\"" : "null";
            // With two dollar signs only double braces insert values, so the single braces of the
            // JSON stand as they are. Target names the next object, which makes it a reference to
            // something further down the file.
            json.Append($$"""
                { "name": "Thing {{i}}", "id": "o{{i}}", "tag": "T{{i % 7}}", "layer": {{i % 32}},
                  "transform": { "position": [{{i}}, 1.5, -2], "rotation": [0, {{i % 360}}, 0], "scale": 1 },
                  "components": [ { "type": "BenchPart", "fields": {
                    "Speed": {{i * 0.5}}, "Hits": {{i}}, "Offset": [1, 2, 3], "Mood": "Angry", "Combo": [1, 2, 3],
                    "Target": "#o{{(i + 1) % Objects}}", "Partner": {{partner}} } } ] }
                """);
        }
        json.Append("\n] }\n");
        return json.ToString();
    }
}
