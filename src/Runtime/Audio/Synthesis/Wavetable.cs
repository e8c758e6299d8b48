namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>
/// One cycle of a wave built from harmonics, read with interpolation: band-limited, so bright waves
/// do not alias, and far cheaper than summing sines for every sample.
/// </summary>
public sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <summary>Amplitudes of harmonics 1, 2, 3 ...; the cycle is scaled to a peak of 1.</summary>
    public Wavetable(params float[] harmonics)
    {
        float peak = 0f;
        for (int i = 0; i < Size; i++)
        {
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                sum += harmonics[h] * Math.Sin(2 * Math.PI * (h + 1) * i / Size);
            }
            _table[i] = (float)sum;
            peak = Math.Max(peak, Math.Abs(_table[i]));
        }
        for (int i = 0; i < Size; i++)
        {
            _table[i] /= peak;
        }
        _table[Size] = _table[0];
    }

    /// <summary>The wave at a phase in cycles (any value; only the fraction counts).</summary>
    public float At(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float frac = (float)(p - i);
        return _table[i] + (_table[i + 1] - _table[i]) * frac;
    }

    /// <summary>A soft sawtooth: every harmonic, falling off as 1/n.</summary>
    public static readonly Wavetable Saw = new(Harmonics(16, n => 1f / n));

    /// <summary>A hollow, reedy wave: odd harmonics only.</summary>
    public static readonly Wavetable Square = new(Harmonics(15, n => n % 2 == 1 ? 1f / n : 0f));

    /// <summary>A round, flute-like tone.</summary>
    public static readonly Wavetable Flute = new(1f, 0.35f, 0.12f, 0.05f);

    /// <summary>A round bass: the fundamental with a touch of its octave and twelfth.</summary>
    public static readonly Wavetable Bass = new(1f, 0.22f, 0.06f);

    /// <summary>A warm string-pad tone.</summary>
    public static readonly Wavetable Warm = new(Harmonics(8, n => 1f / (n * n * 0.6f + 0.4f)));

    private static float[] Harmonics(int count, Func<int, float> amplitude)
    {
        var h = new float[count];
        for (int n = 1; n <= count; n++)
        {
            h[n - 1] = amplitude(n);
        }
        return h;
    }
}
