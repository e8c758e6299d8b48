using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Wildpath.Runtime.Physics;

/// <summary>Decides which shape pairs the rigid-body solver may touch: never triggers, never switched-off pairs.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _physics;

    public ContactFilter(PhysicsWorld physics)
    {
        _physics = physics;
    }

    /// <summary>
    /// The tree's own pair list, kept for what the solver can use: two shapes of one body, two
    /// colliders on their own (static) bodies and anything with a trigger never make a contact, so the
    /// tree does not track them as pairs each time one of them moves.
    /// </summary>
    public bool TreePairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        if (ReferenceEquals(a.RigidBody, b.RigidBody))
        {
            return false;
        }
        // A collider's own body is static; a shape on a rigid body is tagged by its Rigidbody.
        if (a.RigidBody?.Tag is Collider && b.RigidBody?.Tag is Collider)
        {
            return false;
        }
        return _physics.OwnerOf(a)?.IsTrigger != true && _physics.OwnerOf(b)?.IsTrigger != true;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        Collider? a = _physics.OwnerOf(proxyA);
        Collider? b = _physics.OwnerOf(proxyB);
        if (a == null || b == null)
        {
            return true;
        }
        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }
        return !_physics.Ignores(a, b);
    }
}
