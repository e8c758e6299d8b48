/*
 * Times a game frame with 20 animated animals in steady motion. Setup adopts the animals into a
 * game with a fixed random seed, runs a frame, sets each one's gait and then runs a second of
 * frames, so that first-use work lies outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Game.Assets.Animals;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// The game side of a level's animals without a window: 20 generated animals idling, walking and running
/// under the shared controller, one frame each. Goal: no allocation in the steady state.
/// </summary>
[MemoryDiagnoser]
public class AnimalPoseBenchmarks
{
    private static readonly string[] s_gaits = { "idle", "walk", "run" };

    private GameInstance _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameInstance(new GameOptions { LogToFile = false, DataDirectory = Path.GetTempPath(), RandomSeed = 5 });
        // One controller and one coat serve all 20 animals.
        AnimatorController controller = AnimalAnimations.CreateController(AnimalAnimations.CreateClips());
        var coat = new Material("coat", Color.White);
        var animators = new List<(Animator Animator, string Gait)>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject animal = _game.Adopt(AnimalModel.Build(i % 2 == 0 ? AnimalGender.Male : AnimalGender.Female, coat, controller));
            animal.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            // The gaits go round in turn: seven animals idle, seven walk and six run.
            animators.Add((animal.GetComponent<Animator>()!, s_gaits[i % 3]));
        }
        _game.Frame(1f / 60f);
        foreach ((Animator animator, string gait) in animators)
        {
            // The parameters are set to agree with the state that Play starts, so speed and the
            // run flag describe the same gait as the clip.
            animator.SetFloat("speed", gait == "walk" ? 2f : gait == "run" ? 5f : 0f);
            animator.SetBool("run", gait == "run");
            animator.Play(gait, 0, 0f);
        }
        for (int i = 0; i < 60; i++)
        {
            _game.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _game.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
