using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>Where a ray or a sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the ray (or by the swept shape) to the hit.</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
