namespace Wildpath.Runtime.Rendering;

/// <summary>A rectangle of a texture shown by UI images and the GUI pass (whole texture by default).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
        : this(name, texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels kept unstretched at each edge when drawn sliced (panel frames): left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public override string ToString() => $"sprite:{Name}";
}
