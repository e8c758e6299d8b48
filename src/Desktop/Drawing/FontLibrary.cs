using Raylib_cs;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// The game's typeface: a TrueType font found on the system, rasterised at the sizes actually drawn
/// (rounded to a few steps) so text stays sharp at any window size. Falls back to raylib's own font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly string[] s_candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private const int MaxLoadedSize = 160;

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly string?[] _stylePaths = new string?[4];
    private readonly int[] _codepoints;
    private Font _fallback;
    private bool _fallbackLoaded;

    public FontLibrary(string? path = null)
    {
        Path = path ?? FindSystemFont();
        // Printable ASCII and Latin-1 (accents, the pound and euro-free symbols).
        var cps = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            cps.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            cps.Add(c);
        }
        cps.Add(0x2022); // bullet
        cps.Add(0x2026); // ellipsis
        // Arrows, for the captions' directions.
        for (int c = 0x2190; c <= 0x2199; c++)
        {
            cps.Add(c);
        }
        _codepoints = cps.ToArray();
        _stylePaths[0] = Path;
        if (Path != null)
        {
            // The family's bold and slanted faces sit beside the regular one when installed.
            _stylePaths[1] = Variant(Path, "-Bold");
            _stylePaths[2] = Variant(Path, "-Oblique") ?? Variant(Path, "-Italic");
            _stylePaths[3] = Variant(Path, "-BoldOblique") ?? Variant(Path, "-BoldItalic");
        }
    }

    private static string? Variant(string regular, string suffix)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(regular);
        name = name.EndsWith("-Regular", StringComparison.Ordinal) ? name[..^"-Regular".Length] : name;
        string candidate = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(regular)!, name + suffix + System.IO.Path.GetExtension(regular));
        return File.Exists(candidate) ? candidate : null;
    }

    /// <summary>The TrueType file in use, or null when raylib's built-in font is used.</summary>
    public string? Path { get; }

    public static string? FindSystemFont()
    {
        foreach (string candidate in s_candidates)
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The size a font is rasterised at for text drawn at this many pixels.</summary>
    public static int LoadedSizeFor(float pixels)
    {
        int p = (int)MathF.Ceiling(pixels);
        if (p <= 18)
        {
            return Math.Max(p, 8);
        }
        if (p <= 48)
        {
            return (p + 1) / 2 * 2;
        }
        return Math.Min((p + 3) / 4 * 4, MaxLoadedSize);
    }

    /// <summary>The font for text of this pixel size (the window must be open); a missing bold or slanted face falls back to the regular one.</summary>
    public Font Get(float pixels, bool bold = false, bool italic = false)
    {
        int style = (bold ? 1 : 0) + (italic ? 2 : 0);
        string? path = _stylePaths[style] ?? Path;
        if (path == null)
        {
            return Fallback();
        }
        int size = LoadedSizeFor(pixels);
        int key = size * 4 + (path == Path ? 0 : style);
        if (_bySize.TryGetValue(key, out Font font))
        {
            return font;
        }
        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0)
        {
            font = Fallback();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _bySize[key] = font;
        return font;
    }

    private Font Fallback()
    {
        if (!_fallbackLoaded)
        {
            _fallback = Raylib.GetFontDefault();
            _fallbackLoaded = true;
        }
        return _fallback;
    }

    public void Dispose()
    {
        foreach (Font f in _bySize.Values)
        {
            if (f.Texture.Id != 0 && (!_fallbackLoaded || f.Texture.Id != _fallback.Texture.Id))
            {
                Raylib.UnloadFont(f);
            }
        }
        _bySize.Clear();
    }
}
