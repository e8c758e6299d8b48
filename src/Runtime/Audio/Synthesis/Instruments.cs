namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>The voices the game's music and sounds are played on. Each writes one note into a buffer.</summary>
public static class Instruments
{
    /// <summary>A soft flute-like lead with a vibrato that comes in as the note is held.</summary>
    public static void Lead(SynthBuffer b, double start, double gate, int midi, float amp)
    {
        float hz = Pitch.Hz(midi);
        double phase = 0;
        int rate = b.SampleRate;
        const double release = 0.3;
        b.Render(start, gate + release, t =>
        {
            double vibrato = 1 + 0.004 * Envelope.Smooth((t - 0.15) / 0.4) * Math.Sin(2 * Math.PI * 5.2 * t);
            phase += hz * vibrato / rate;
            return Wavetable.Flute.At(phase) * amp * Envelope.Adsr(t, gate, 0.04, 0.25, 0.75f, release);
        });
    }

    /// <summary>A plucked string: bright at the strike, mellowing and dying away.</summary>
    public static void Pluck(SynthBuffer b, double start, int midi, float amp, double seconds = 1.2)
    {
        float hz = Pitch.Hz(midi);
        double phase = 0;
        var tone = new LowPass();
        int rate = b.SampleRate;
        b.Render(start, seconds, t =>
        {
            phase += hz / rate;
            float cutoff = 600f + 3200f * MathF.Exp(-(float)t * 9f);
            float s = tone.Next(Wavetable.Saw.At(phase), cutoff, rate);
            float tail = Envelope.Smooth((seconds - t) / 0.08);
            return s * amp * Envelope.Strike(t, 0.004, 5.5) * tail;
        });
    }

    /// <summary>A slow, warm pad note: two slightly detuned tones that breathe in and out.</summary>
    public static void Pad(SynthBuffer b, double start, double gate, int midi, float amp)
    {
        float hz = Pitch.Hz(midi);
        double p1 = 0;
        double p2 = 0.37;
        int rate = b.SampleRate;
        const double release = 1.2;
        b.Render(start, gate + release, t =>
        {
            p1 += hz * 1.0015 / rate;
            p2 += hz * 0.9985 / rate;
            float s = 0.5f * (Wavetable.Warm.At(p1) + Wavetable.Warm.At(p2));
            return s * amp * Envelope.Adsr(t, gate, 0.6, 0.8, 0.8f, release);
        });
    }

    /// <summary>A round bass: a sine with a touch of its octave.</summary>
    public static void Bass(SynthBuffer b, double start, double gate, int midi, float amp)
    {
        float hz = Pitch.Hz(midi);
        double phase = 0;
        int rate = b.SampleRate;
        const double release = 0.12;
        b.Render(start, gate + release, t =>
        {
            phase += hz / rate;
            return Wavetable.Bass.At(phase) * amp * Envelope.Adsr(t, gate, 0.012, 0.2, 0.65f, release);
        });
    }

    /// <summary>A bell: partials slightly out of tune with each other, the high ones dying first.</summary>
    public static void Bell(SynthBuffer b, double start, float hz, float amp, double seconds)
    {
        b.Render(start, seconds, t =>
        {
            double w = 2 * Math.PI * hz * t;
            float s = (float)(Math.Sin(w) * Math.Exp(-t * 3.0)
                + 0.5 * Math.Sin(2.0 * w) * Math.Exp(-t * 5.0)
                + 0.25 * Math.Sin(3.01 * w) * Math.Exp(-t * 8.0)
                + 0.12 * Math.Sin(4.2 * w) * Math.Exp(-t * 12.0));
            return s * amp * Envelope.Strike(t, 0.003, 0) * Envelope.Smooth((seconds - t) / 0.05);
        });
    }

    /// <summary>A soft kick: a low sine falling in pitch.</summary>
    public static void Kick(SynthBuffer b, double start, float amp)
    {
        double phase = 0;
        int rate = b.SampleRate;
        const double seconds = 0.3;
        b.Render(start, seconds, t =>
        {
            double hz = 45 + 75 * Math.Exp(-t * 28);
            phase += hz / rate;
            return (float)Math.Sin(2 * Math.PI * phase) * amp * Envelope.Strike(t, 0.002, 14) * Envelope.Smooth((seconds - t) / 0.05);
        });
    }

    /// <summary>A shaker tick: a breath of high noise.</summary>
    public static void Shaker(SynthBuffer b, double start, float amp, uint seed)
    {
        var noise = new Noise(seed);
        var filter = new StateVariable();
        int rate = b.SampleRate;
        const double seconds = 0.07;
        b.Render(start, seconds, t =>
        {
            filter.Next(noise.Next(), 6500f, 0.9f, rate);
            return filter.Band * amp * Envelope.Strike(t, 0.004, 55) * Envelope.Smooth((seconds - t) / 0.02);
        });
    }
}
