/*
 * Turns a seed into repeatable, smoothly varying values over a plane. The constructor shuffles a
 * permutation table from the seed; Sample uses it to pick a slope at each of the four grid corners
 * round a point and blends what they give. Fractal sums Sample calls at changing frequency and
 * strength. The table is only read after construction, so a result depends on the seed and the
 * arguments alone.
 */
namespace Wildpath.Runtime.Generation;

/// <summary>Seeded gradient noise: the same seed gives the same landscape on every machine.</summary>
public sealed class Noise
{
    /// <summary>
    /// The shuffled values 0..255 stored twice over: the largest index Sample forms is 255 + 255 +
    /// 1 = 511, so its sums need no second wrap.
    /// </summary>
    private readonly int[] _perm = new int[512];

    public Noise(int seed)
    {
        var random = new Random(seed);
        var p = new int[256];
        for (int i = 0; i < 256; i++)
        {
            p[i] = i;
        }
        for (int i = 255; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++)
        {
            _perm[i] = p[i & 255];
        }
    }

    /// <summary>Smooth noise in about -1..1, 0 at whole-number points.</summary>
    public float Sample(float x, float y)
    {
        // Floor, unlike a plain cast, keeps the fraction in 0..1 below zero: x = -0.25 gives cell
        // -1 and fraction 0.75, and the mask then turns -1 into 255. The pattern repeats every 256
        // units.
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float xf = x - xi;
        float yf = y - yi;
        xi &= 255;
        yi &= 255;
        float u = Fade(xf);
        float v = Fade(yf);
        int aa = _perm[_perm[xi] + yi];
        int ab = _perm[_perm[xi] + yi + 1];
        int ba = _perm[_perm[xi + 1] + yi];
        int bb = _perm[_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1, yf), u);
        float x2 = Lerp(Gradient(ab, xf, yf - 1), Gradient(bb, xf - 1, yf - 1), u);
        return Lerp(x1, x2, v) * 1.41f;
    }

    /// <summary>Octaves of noise added together, each finer and fainter; about -1..1.</summary>
    public float Fractal(float x, float y, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f;
        float amplitude = 1f;
        float total = 0f;
        for (int i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += Sample(x, y) * amplitude;
            total += amplitude;
            x *= lacunarity;
            y *= lacunarity;
            amplitude *= gain;
        }
        // Dividing by the summed amplitudes keeps the range of a single Sample; four octaves at
        // gain 0.5 have a total of 1.875.
        return sum / total;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
