using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

public enum LightKind
{
    /// <summary>The sun: parallel rays along the object's forward, everywhere.</summary>
    Directional,

    /// <summary>A lamp at the object's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light of the lit pass; the first live directional light is the sun.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>Metres of reach of a point light.</summary>
    public float Range = 10f;

    public bool CastShadows = true;

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
