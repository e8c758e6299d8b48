using System.Numerics;
using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime.Navigation;

public sealed partial class NavGrid
{
    /// <summary>
    /// Bakes the walkable ground from the level's static colliders: a ray straight down at each cell
    /// centre finds the ground (between <paramref name="top"/> and <paramref name="bottom"/>); the cell
    /// is blocked where nothing is hit, where the ground is steeper than <paramref name="maxSlope"/>
    /// degrees, or where a walker of <paramref name="radius"/> and <paramref name="height"/> would not
    /// fit above anything it could step onto (<paramref name="maxClimb"/>, also the grid's climb
    /// limit). Bodies that move (rigid bodies, characters) and trigger volumes are looked through.
    /// </summary>
    public static NavGrid BakeFromPhysics(
        PhysicsWorld physics, Vector2 min, Vector2 size, float cellSize,
        float top = 50f, float bottom = -50f, float radius = 0.3f, float height = 1.8f, float maxSlope = 45f,
        float maxClimb = 0.5f, int layerMask = LayerMask.All)
    {
        physics.SyncTransforms();
        var hits = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        float minNormalY = MathF.Cos(maxSlope * MathF.PI / 180f);
        float span = top - bottom;
        NavGrid grid = Bake(min, size, cellSize, (float x, float z, out float ground) =>
        {
            ground = 0f;
            physics.RaycastAll(new Vector3(x, top, z), -Vector3.UnitY, span, hits, layerMask);
            RaycastHit? floor = null;
            foreach (RaycastHit hit in hits)
            {
                if (IsStatic(hit.Collider) && (floor == null || hit.Distance < floor.Value.Distance))
                {
                    floor = hit;
                }
            }
            if (floor == null || floor.Value.Normal.Y < minNormalY)
            {
                return false;
            }
            ground = floor.Value.Point.Y;
            // Room to stand: a column of spheres from above what can be stepped onto to the head.
            float lift = MathF.Max(maxClimb, 0.05f) + radius;
            for (float y = ground + lift; ; y += radius)
            {
                physics.OverlapSphere(new Vector3(x, MathF.Min(y, ground + height - radius), z), radius, overlaps, layerMask);
                foreach (Collider c in overlaps)
                {
                    if (IsStatic(c))
                    {
                        return false;
                    }
                }
                if (y >= ground + height - radius)
                {
                    return true;
                }
            }
        });
        grid.MaxClimb = maxClimb;
        return grid;
    }

    private static bool IsStatic(Collider? c) => c != null && c.AttachedRigidbody == null && c is not CharacterController;
}
