using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>Two colliders that started touching, as seen from one side.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = collider;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other's, at the moment they met.</summary>
    public Vector3 RelativeVelocity { get; }

    internal Collision Flipped() => new(Collider, ThisCollider, Point, -Normal, -RelativeVelocity);
}
