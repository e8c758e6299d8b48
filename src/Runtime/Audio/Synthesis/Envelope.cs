namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>Loudness shapes that start and end at zero with no corner, so nothing clicks.</summary>
public static class Envelope
{
    /// <summary>
    /// Attack, decay to a sustain level while the note is held (gate seconds), then release.
    /// Attack and release follow a raised-cosine curve.
    /// </summary>
    public static float Adsr(double t, double gate, double attack, double decay, float sustain, double release)
    {
        if (t < 0)
        {
            return 0f;
        }
        if (t >= gate)
        {
            double r = (t - gate) / release;
            return r >= 1 ? 0f : Held(gate, attack, decay, sustain) * Smooth(1 - r);
        }
        return Held(t, attack, decay, sustain);
    }

    private static float Held(double t, double attack, double decay, float sustain)
    {
        if (t < attack)
        {
            return Smooth(t / attack);
        }
        double d = (t - attack) / decay;
        return d >= 1 ? sustain : (float)(1 - (1 - sustain) * d);
    }

    /// <summary>A struck sound: a short smooth attack, then an exponential decay of the given rate.</summary>
    public static float Strike(double t, double attack, double decayPerSecond)
    {
        if (t < 0)
        {
            return 0f;
        }
        return t < attack ? Smooth(t / attack) : (float)Math.Exp(-(t - attack) * decayPerSecond);
    }

    /// <summary>0..1 eased in and out.</summary>
    public static float Smooth(double x)
    {
        if (x <= 0)
        {
            return 0f;
        }
        return x >= 1 ? 1f : (float)(0.5 - 0.5 * Math.Cos(Math.PI * x));
    }
}
