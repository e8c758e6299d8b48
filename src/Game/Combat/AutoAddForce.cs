using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>One push of force on a body when it starts (a thrown stone).</summary>
public class AutoAddForce : Component
{
    public float force = 3500f;

    /// <summary>The body pushed; the own one when unset.</summary>
    public Rigidbody? target;

    /// <summary>In the object's own axes.</summary>
    public Vector3 direction = -Vector3.UnitZ;

    protected override void BeforeFirstFrame()
    {
        target ??= GetComponent<Rigidbody>();
        target?.AddForce(Transform.TransformDirection(direction) * force);
    }
}
