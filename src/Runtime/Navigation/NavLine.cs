using System.Numerics;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// Walks every cell a straight segment touches. A segment through the exact corner of four cells
/// needs both side cells free, the same rule as a diagonal step, so no path squeezes past a corner.
/// </summary>
internal static class NavLine
{
    public static bool Clear(NavGrid grid, Vector3 from, Vector3 to)
    {
        float ax = (from.X - grid.Origin.X) / grid.CellSize;
        float az = (from.Z - grid.Origin.Y) / grid.CellSize;
        float bx = (to.X - grid.Origin.X) / grid.CellSize;
        float bz = (to.Z - grid.Origin.Y) / grid.CellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx);
        int endZ = (int)MathF.Floor(bz);
        if (!grid.IsWalkable(x, z) || !grid.IsWalkable(endX, endZ))
        {
            return false;
        }
        float dx = bx - ax;
        float dz = bz - az;
        int stepX = Math.Sign(dx);
        int stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int width = grid.Width;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            int current = z * width + x;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be free, then on to the diagonal one.
                if (!Step(grid, current, x + stepX, z) || !Step(grid, current, x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Step(grid, current, x, z))
            {
                return false;
            }
        }
        return x == endX && z == endZ;
    }

    private static bool Step(NavGrid grid, int fromIndex, int x, int z) =>
        grid.InBounds(x, z) && grid.CanStep(fromIndex, z * grid.Width + x);
}
