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

    /// <summary>
    /// Objects with one of these tags, and everything under them, are not painted: the aiming circle lies
    /// on the ground, not across the animals standing in it.
    /// </summary>
    public string[] SkipTags = [];

    /// <summary>True when the renderer's object or one of its ancestors carries a skipped tag.</summary>
    public bool Skips(SceneObject o)
    {
        if (SkipTags.Length == 0)
        {
            return false;
        }
        for (Transform? t = o.Transform; t != null; t = t.Parent)
        {
            if (Array.IndexOf(SkipTags, t.SceneObject.Tag) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
