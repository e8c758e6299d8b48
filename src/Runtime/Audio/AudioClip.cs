namespace Wildpath.Runtime.Audio;

/// <summary>
/// A sound as PCM samples: interleaved floats in -1..1, one or two channels.
/// Clips never change once made, so one clip can be shared by every game and every source.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Makes a clip from a copy of the given interleaved samples; values outside -1..1 are clamped, NaN becomes 0.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        : this(name, Sanitized(interleaved), channels, sampleRate)
    {
    }

    private AudioClip(string name, float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be between 1000 and 192000.");
        }
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }
        Name = name;
        _samples = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Takes the array as it is, without a copy; for synthesis code that made it and hands it over.</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int sampleRate) =>
        new(name, interleaved, channels, sampleRate);

    private static float[] Sanitized(ReadOnlySpan<float> source)
    {
        float[] copy = source.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            float s = copy[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return copy;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames in the clip: samples per channel.</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>Writes the clip as a 16-bit PCM WAV file, so a person can listen to it.</summary>
    public void SaveWav(string path) => WavWriter.Write(this, path);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
