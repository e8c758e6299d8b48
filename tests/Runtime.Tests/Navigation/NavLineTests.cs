using System.Numerics;
using Wildpath.Runtime.Navigation;

namespace Wildpath.Runtime.Tests.Navigation;

/// <summary>
/// The line of sight reads the grid's table of allowed steps; it must answer as a walk that checks
/// each pair of cells it crosses (walkable, not too high a step, both sides of a corner) does.
/// </summary>
public class NavLineTests
{
    [Theory]
    [InlineData(1, 0.0f, 0.5f)] // flat ground, blocked cells only
    [InlineData(2, 0.15f, 0.5f)] // bumps, some steps too high
    [InlineData(3, 0.4f, 0.5f)] // rough, many steps too high
    [InlineData(4, 0.3f, 0.25f)] // rough, a short climb
    public void Line_of_sight_agrees_with_a_walk_over_every_cell_it_crosses(int seed, float bump, float climb)
    {
        var rng = new Random(seed);
        const int width = 24, depth = 17;
        var grid = new NavGrid(new Vector2(-3f, 5f), width, depth, 0.5f) { MaxClimb = climb };
        Randomise(grid, rng, bump);
        int clear = 0, blocked = 0;
        for (int i = 0; i < 6000; i++)
        {
            if (i == 3000)
            {
                // Cells changed after lines were looked along: the table follows.
                Randomise(grid, rng, bump);
            }
            (Vector3 a, Vector3 b) = Segment(grid, rng, i);
            bool expected = CellByCell(grid, a, b);
            Assert.True(expected == grid.LineOfSight(a, b), $"seed {seed}: {a} -> {b} should be {(expected ? "clear" : "blocked")}");
            if (expected)
            {
                clear++;
            }
            else
            {
                blocked++;
            }
        }
        // Both answers came up often, so the table was really put to the test.
        Assert.True(clear > 300 && blocked > 300, $"{clear} clear, {blocked} blocked");
    }

    private static void Randomise(NavGrid grid, Random rng, float bump)
    {
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                bool walkable = rng.NextDouble() > 0.08;
                float height = bump == 0f ? 0f : (float)(rng.NextDouble() * bump * 2.5) + 0.02f * x;
                grid.SetCell(x, z, walkable, height);
            }
        }
    }

    // Short and long segments; some on the cells' corners and along their edges, where the
    // corner rule decides; some ending outside the grid.
    private static (Vector3, Vector3) Segment(NavGrid grid, Random rng, int i)
    {
        float w = grid.Width * grid.CellSize, d = grid.Depth * grid.CellSize;
        Vector3 Point(bool onCorner)
        {
            float x = (float)rng.NextDouble() * w, z = (float)rng.NextDouble() * d;
            if (onCorner)
            {
                x = MathF.Round(x / grid.CellSize) * grid.CellSize;
                z = MathF.Round(z / grid.CellSize) * grid.CellSize;
            }
            return new Vector3(grid.Origin.X + x, 0f, grid.Origin.Y + z);
        }
        Vector3 a = Point(false);
        switch (i % 5)
        {
            case 0:
                return (a, a + new Vector3((float)(rng.NextDouble() - 0.5) * 3f, 0f, (float)(rng.NextDouble() - 0.5) * 3f));
            case 1:
                // Diagonal from a cell's centre, through the corners of the cells on the way.
                Vector3 centre = CentreOf(grid, a);
                float k = grid.CellSize * rng.Next(1, 8);
                return (centre, centre + new Vector3(rng.Next(2) == 0 ? -k : k, 0f, rng.Next(2) == 0 ? -k : k));
            case 2:
                return (Point(true), Point(true));
            case 3:
                return (a, a + new Vector3((float)(rng.NextDouble() - 0.5) * w * 1.5f, 0f, (float)(rng.NextDouble() - 0.5) * d * 1.5f));
            default:
                return (a, Point(false));
        }
    }

    private static Vector3 CentreOf(NavGrid grid, Vector3 p)
    {
        grid.TryGetCell(p, out int x, out int z);
        return grid.CellCenter(x, z) with { Y = 0f };
    }

    /// <summary>The walk as the grid answered it before the step table: each step asks the two cells themselves.</summary>
    private static bool CellByCell(NavGrid grid, Vector3 from, Vector3 to)
    {
        float ax = (from.X - grid.Origin.X) / grid.CellSize, az = (from.Z - grid.Origin.Y) / grid.CellSize;
        float bx = (to.X - grid.Origin.X) / grid.CellSize, bz = (to.Z - grid.Origin.Y) / grid.CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx), endZ = (int)MathF.Floor(bz);
        if (!grid.IsWalkable(x, z) || !grid.IsWalkable(endX, endZ))
        {
            return false;
        }
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        bool Step(int fx, int fz, int tx, int tz) =>
            grid.IsWalkable(tx, tz) && MathF.Abs(grid.HeightOf(tx, tz) - grid.HeightOf(fx, fz)) <= grid.MaxClimb;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            int fx = x, fz = z;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!Step(fx, fz, x + stepX, z) || !Step(fx, fz, x, z + stepZ))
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
            if (!Step(fx, fz, x, z))
            {
                return false;
            }
        }
        return x == endX && z == endZ;
    }
}
