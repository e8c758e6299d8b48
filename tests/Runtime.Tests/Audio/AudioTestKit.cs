using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Audio;

/// <summary>Small clips and a host whose device lets the test pull the mix itself.</summary>
internal static class AudioTestKit
{
    public const int Rate = 8000;

    /// <summary>A clip holding one level throughout, so a mixed sample reads as the gain applied.</summary>
    public static AudioClip Level(float level, float seconds, string name = "level", int rate = Rate)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(samples, level);
        return new AudioClip(name, samples, 1, rate);
    }

    /// <summary>A host with a frame time that adds up exactly, so seconds of play are whole frames.</summary>
    public static HeadlessHost Host(bool pulled = false)
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 1f / 64f);
        if (pulled)
        {
            host.Game.Audio.Device = new PulledDevice();
        }
        return host;
    }

    /// <summary>Loads a scene of one object with a source and returns the source.</summary>
    public static AudioSource SceneWithSource(HeadlessHost host, string scene, AudioClip? clip, bool playOnAwake = false)
    {
        AudioSource? source = null;
        host.LoadScene(scene, () =>
        {
            var o = new SceneObject("speaker");
            source = o.AddComponent<AudioSource>();
            source.Clip = clip;
            source.PlayOnAwake = playOnAwake;
            return new[] { o };
        });
        return source!;
    }

    public static float[] Pull(HeadlessHost host, int frames, int rate = Rate)
    {
        var buffer = new float[frames * 2];
        host.Game.Audio.Mix(buffer, rate);
        return buffer;
    }

    /// <summary>A device that never moves time on: the test calls Mix itself.</summary>
    private sealed class PulledDevice : IAudioDevice
    {
        public int SampleRate => Rate;

        public void Pump(AudioSystem audio, float realSeconds)
        {
        }

        public void Dispose()
        {
        }
    }
}
