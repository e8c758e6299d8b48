namespace Wildpath.Runtime.Rendering;

/// <summary>
/// An image made in code: RGBA pixels, row 0 at the top. The desktop host uploads it on first use
/// and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so uploaded copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Set for a texture that a camera draws into (the minimap).</summary>
    public bool IsRenderTarget { get; init; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"texture:{Name}";
}
