using System.Numerics;

namespace Wildpath.Runtime.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>: a camera-facing square of Size metres at Position (world).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}
