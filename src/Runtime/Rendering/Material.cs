using System.Numerics;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// How a surface looks: a colour times an optional texture (times the mesh's vertex colours).
/// One material is shared by every renderer that names it, so changing its texture or colour shows
/// on all of them at once (the outfit screen dresses both animal models this way).
/// The desktop reads these values every frame; nothing needs to be re-uploaded when they change.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public Material(string name)
        : this(name, Color.White)
    {
    }

    public string Name { get; }

    /// <summary>The main colour; its alpha is used only when <see cref="Transparent"/> is set.</summary>
    public Color Color { get; set; }

    /// <summary>The main texture, sampled with the mesh's UVs times <see cref="TextureScale"/>; null draws the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>How many times the texture repeats across UV 0..1 (terrain and ground use more than 1).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after the opaque surfaces with alpha blending, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lights and fog (sky, effects, the aiming circle).</summary>
    public bool Unlit { get; set; }

    /// <summary>A separate material with the same values, for a renderer that must differ from the others.</summary>
    public Material Clone(string name) =>
        new(name, Color, MainTexture) { TextureScale = TextureScale, Transparent = Transparent, Unlit = Unlit };

    public override string ToString() => $"material:{Name}";
}
