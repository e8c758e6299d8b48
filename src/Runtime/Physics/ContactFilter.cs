using Jitter2.Collision;

namespace Wildpath.Runtime.Physics;

/// <summary>Decides which shape pairs the rigid-body solver may touch: never triggers, never switched-off pairs.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _physics;

    public ContactFilter(PhysicsWorld physics)
    {
        _physics = physics;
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
