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
        // The steps come from the grid's table of allowed moves, one byte a cell: a monster's look
        // across the level reads that instead of two cells' walkable flags and heights at each step.
        byte[] moves = grid.Moves();
        int width = grid.Width;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            int allowed = moves[z * width + x];
            int step;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: a diagonal step is allowed only with both side cells free.
                step = Diagonal(stepX, stepZ);
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                step = stepX < 0 ? West : East;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                step = stepZ < 0 ? South : North;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if ((allowed & (1 << step)) == 0)
            {
                return false;
            }
        }
        return x == endX && z == endZ;
    }

    // The bits of NavGrid.Moves: W, E, S, N, then SW, SE, NW, NE.
    private const int West = 0;
    private const int East = 1;
    private const int South = 2;
    private const int North = 3;

    private static int Diagonal(int stepX, int stepZ) => 4 + (stepX > 0 ? 1 : 0) + (stepZ > 0 ? 2 : 0);
}
