/*
 * Times the mixing of one buffer of 1024 frames, two floats each, while music and looping effects
 * play. Setup builds a game, loads a scene that holds only a listener, runs a frame and then
 * starts the sounds; after that the benchmark calls Mix alone, with no game frame between calls.
 */
using BenchmarkDotNet.Attributes;
using Wildpath.Game.Assets.Sounds;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Audio;

/// <summary>The mix the desktop streams: one device buffer with music and many overlapping effects.</summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Frames = 1024;
    private readonly float[] _buffer = new float[Frames * 2];
    private GameInstance _game = null!;

    [Params(8, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameInstance(new GameOptions { LogToFile = false, DataDirectory = Path.GetTempPath() });
        _game.Scenes.Register("bench", () =>
        {
            var listener = new SceneObject("ears");
            listener.AddComponent<AudioListener>();
            return new[] { listener };
        });
        _game.Scenes.Load("bench");
        _game.Frame(1f / 60f);
        _game.SoundBoard.PlayMusic(GeneratedSounds.LevelMusic(), fadeInSeconds: 0f);
        // Counts from 1 because the music takes one of the voices: Voices = 8 gives seven
        // speakers.
        for (int i = 1; i < Voices; i++)
        {
            var o = _game.CreateObject("speaker" + i);
            o.Transform.LocalPosition = new System.Numerics.Vector3(i, 0, 3);
            AudioSource source = o.AddComponent<AudioSource>();
            source.Clip = i % 2 == 0 ? GeneratedSounds.Growl() : GeneratedSounds.Hit(i % 3 + 1);
            // Looping keeps the number of voices constant; a sound that ended would make later
            // calls cheaper than earlier ones.
            source.Loop = true;
            source.Pitch = 0.9f + 0.01f * i;
            // Odd speakers get 1 and even ones 0, so the hits have full blend and the growls none.
            source.SpatialBlend = i % 2;
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void MixOneBuffer() => _game.Audio.Mix(_buffer, 44100);
}
