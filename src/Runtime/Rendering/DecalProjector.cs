using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// Paints its material's colour and texture onto the surfaces inside a box in front of it: the aiming
/// circle on the ground. The box is <see cref="Size"/> wide (x) and high (y) across the object's
/// forward axis and reaches <see cref="Depth"/> metres along it; a projector looking down (rotated 90
/// degrees about X) paints the ground below it.
/// </summary>
public sealed class DecalProjector : Component
{
    /// <summary>Colour (with alpha) and texture of the decal; the aiming code turns its colour red or green.</summary>
    public Material? Material;

    public Vector2 Size = new(4f, 4f);

    public float Depth = 20f;

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
