using Raylib_cs;

namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>A saved screenshot read back as pixels (no window needed), with the measures a blank frame fails.</summary>
public sealed class Picture
{
    private readonly Color[] _pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        try
        {
            Color* colors = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = colors[i];
            }
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>A part of the picture, as a picture of its own.</summary>
    public Picture Region(int x, int y, int width, int height)
    {
        var part = new Color[width * height];
        for (int row = 0; row < height; row++)
        {
            Array.Copy(_pixels, (y + row) * Width + x, part, row * width, width);
        }
        return new Picture(width, height, part);
    }

    /// <summary>Distinct colours, counted on 5 bits a channel so dithering noise does not inflate it.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        foreach (Color c in _pixels)
        {
            seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        }
        return seen.Count;
    }

    /// <summary>The share of pixels taken by the most common colour (1 for a one-colour frame).</summary>
    public double DominantShare()
    {
        var counts = new Dictionary<int, int>();
        foreach (Color c in _pixels)
        {
            int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (double)_pixels.Length;
    }

    /// <summary>Variance of brightness (0..255 scale) over the frame.</summary>
    public double LumaVariance()
    {
        double sum = 0, sumSq = 0;
        foreach (Color c in _pixels)
        {
            double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            sum += l;
            sumSq += l * l;
        }
        double mean = sum / _pixels.Length;
        return sumSq / _pixels.Length - mean * mean;
    }

    /// <summary>Fails on a blank or nearly one-colour frame.</summary>
    public void AssertHasContent(string what)
    {
        int colours = DistinctColours();
        double dominant = DominantShare();
        double variance = LumaVariance();
        Assert.True(colours >= 16 && dominant < 0.9 && variance > 20,
            $"{what} looks blank: {colours} colours, the commonest covers {dominant:P0}, brightness variance {variance:F1}");
    }

    /// <summary>The mean x of pixels that match a test, or null when none do.</summary>
    public double? MeanX(Func<Color, bool> match)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    sum += x;
                    n++;
                }
            }
        }
        return n == 0 ? null : sum / (double)n;
    }

    public int Count(Func<Color, bool> match) => _pixels.Count(match);
}
