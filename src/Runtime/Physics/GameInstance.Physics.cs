using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>Colliders, rigid bodies, queries and trigger volumes of this game.</summary>
    public PhysicsWorld Physics => GetSystem<PhysicsWorld>();
}
