namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>
/// Mono samples being written. A circular buffer wraps what runs past its end back to its start,
/// which is how a music loop's last notes ring on into its first bar without a seam.
/// </summary>
public sealed class SynthBuffer
{
    public SynthBuffer(double seconds, int sampleRate, bool circular = false)
        : this((int)Math.Round(seconds * sampleRate), sampleRate, circular)
    {
    }

    public SynthBuffer(int frames, int sampleRate, bool circular)
    {
        Data = new float[frames];
        SampleRate = sampleRate;
        Circular = circular;
    }

    public float[] Data { get; }

    public int SampleRate { get; }

    public bool Circular { get; }

    public int Length => Data.Length;

    public void Add(long index, float value)
    {
        if (Circular)
        {
            index %= Data.Length;
            if (index < 0)
            {
                index += Data.Length;
            }
        }
        else if (index < 0 || index >= Data.Length)
        {
            return;
        }
        Data[index] += value;
    }

    /// <summary>Writes a sound of some seconds from a start time, one sample at a time from its own clock.</summary>
    public void Render(double start, double seconds, Func<double, float> sample)
    {
        long first = (long)Math.Round(start * SampleRate);
        long count = (long)Math.Ceiling(seconds * SampleRate);
        float[] data = Data;
        int n = data.Length;
        double dt = 1.0 / SampleRate;
        long at = first;
        if (Circular)
        {
            at %= n;
            if (at < 0)
            {
                at += n;
            }
        }
        for (long i = 0; i < count; i++, at++)
        {
            if (at >= n)
            {
                if (!Circular)
                {
                    return;
                }
                at = 0;
            }
            float v = sample(i * dt);
            if (at >= 0)
            {
                data[at] += v;
            }
        }
    }

    /// <summary>Scales so the loudest sample reaches the peak given.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Data)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] *= k;
        }
    }

    /// <summary>Short fades at both ends of a one-off sound, so it starts and stops at silence.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Data.Length, (int)(inSeconds * SampleRate));
        int fadeOut = Math.Min(Data.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fadeIn; i++)
        {
            Data[i] *= Envelope.Smooth((double)i / fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            Data[Data.Length - 1 - i] *= Envelope.Smooth((double)i / fadeOut);
        }
    }

    public AudioClip ToClip(string name) => AudioClip.Wrap(name, Data, 1, SampleRate);
}
