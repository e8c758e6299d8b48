/*
 * Checks path finding, line of sight and baking on a NavGrid, then compares the two searches
 * behind FindPath with each other. Most grids are drawn as text through FromMap, where the first
 * row is the highest z, and At gives the centre of a cell. FindPath fills a list owned by the
 * caller and returns whether there is a way; the tests check its corners, its length and that the
 * legs are clear. The agreement test switches the grid's pathfinder between the searches and
 * compares their results and costs.
 */
using System.Numerics;
using Wildpath.Runtime.Navigation;
using static Wildpath.Runtime.Tests.Navigation.NavGridFixtures;

namespace Wildpath.Runtime.Tests.Navigation;

public class NavGridPathTests
{
    [Fact]
    public void A_path_goes_around_a_wall_through_its_gap()
    {
        NavGrid grid = FromMap(WallWithGap);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(At(5, 2), At(15, 2), corners));

        Assert.Equal(At(5, 2), corners[0]);
        Assert.Equal(At(15, 2), corners[^1]);
        AssertWalkable(grid, corners);
        // The gap is in the top row, z = 11, so a corner at or above that height shows that the
        // path went through it.
        Assert.Contains(corners, c => c.Z >= 11f);
        // Smoothed: start, the two cells either side of the gap, goal. Through cell centres that is
        // 2 x |(4, 9)| + 2; hugging the wall's very corners would be 2 x |(4.5, 8.5)| + 1.
        Assert.Equal(4, corners.Count);
        // The two lengths come to about 21.70 and 20.24. The range takes in both, so either way of
        // smoothing passes but a detour does not.
        Assert.InRange(Length(corners), 20.2f, 21.75f);
    }

    [Theory]
    // The one diagonal between two blocked cells is not a way through.
    [InlineData(new[] { "#.", ".#" }, 0, 0, 1, 1, -1f)]
    // With one corner cell free the walk goes round it: two straight steps, no cut.
    [InlineData(new[] { "..", "#." }, 1, 0, 0, 1, 2f)]
    [InlineData(new[] { "..", ".#" }, 0, 0, 1, 1, 2f)]
    // Open ground: straight there.
    [InlineData(new[] { "...", "...", "..." }, 0, 0, 2, 2, 2.828427f)]
    public void Paths_never_cut_the_corner_of_a_blocked_cell(string[] map, int fx, int fz, int tx, int tz, float length)
    {
        NavGrid grid = FromMap(map);
        var corners = new List<Vector3>();
        bool found = grid.FindPath(At(fx, fz), At(tx, tz), corners);
        // A negative length in the data stands for "no path". In that case, cells (0, 1) and (1,
        // 0) are blocked and touch at the corner the diagonal would pass through.
        if (length < 0)
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        AssertWalkable(grid, corners);
        // The length tells a walk round the corner, 1 + 1 = 2, from a diagonal cut, which would be
        // 1.414.
        Assert.Equal(length, Length(corners), 3);
    }

    [Fact]
    public void There_is_no_path_into_a_walled_in_cell()
    {
        NavGrid grid = FromMap(
            "........",
            "..###...",
            "..#.#...",
            "..###...",
            "........");
        // The list starts with an entry in it, so finding it empty shows that a failed search
        // clears old corners and a caller cannot follow a stale path.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(grid.FindPath(At(0, 0), At(3, 2), corners));
        Assert.Empty(corners);
        // Out of the ring is just as closed.
        Assert.False(grid.FindPath(At(3, 2), At(7, 4), corners));
    }

    [Fact]
    public void An_end_on_a_blocked_cell_moves_to_the_nearest_walkable_one()
    {
        NavGrid grid = FromMap(WallWithGap);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(At(5, 2), At(10, 2), corners));
        Assert.True(grid.TryGetCell(corners[^1], out int x, out int z));
        Assert.True(grid.IsWalkable(x, z));
        Assert.Equal(2, z);
        // Cells 9 and 11 are equally near to the blocked goal at x = 10. The start is at x = 5,
        // and 9 is the one on its side of the wall.
        Assert.Equal(9, x);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 2.5f, 2.5f, false)]
    [InlineData(0.5f, 0.5f, 2.5f, 0.5f, true)]
    // Through the exact corner between a blocked and a free cell.
    [InlineData(0.5f, 1.5f, 1.5f, 0.5f, false)]
    [InlineData(0.2f, 1.5f, 2.8f, 1.5f, false)]
    [InlineData(0.5f, 2.5f, 2.5f, 2.5f, true)]
    public void Line_of_sight_sees_every_cell_a_segment_touches(float ax, float az, float bx, float bz, bool clear)
    {
        NavGrid grid = FromMap(
            "...",
            ".#.",
            "...");
        // The middle cell (1, 1) is the blocked one. The segment from (0.5, 1.5) to (1.5, 0.5)
        // passes exactly through the point (1, 1) where four cells meet; one free side is not
        // enough, so the line is blocked.
        Assert.Equal(clear, grid.LineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
    }

    [Fact]
    public void Too_high_a_step_blocks_the_way_and_a_ramp_opens_it()
    {
        // A plateau 2 m up on x >= 6; a ramp of 0.4 m steps along z = 0 when asked for.
        NavGrid Bake(bool ramp) => NavGrid.Bake(Vector2.Zero, new Vector2(10, 5), 1f, (float x, float z, out float h) =>
        {
            h = x >= 6 ? 2f : 0f;
            if (ramp && z < 1 && x >= 1 && x < 6)
            {
                // Cell centres at x = 1.5 to 5.5 get heights 0.2, 0.6, 1.0, 1.4 and 1.8. The steps
                // along the ramp are then 0.4 at most, with 0.2 from the ground and 0.2 up to the
                // plateau.
                h = (MathF.Floor(x) - 0.5f) * 0.4f;
            }
            return true;
        });
        var corners = new List<Vector3>();
        Assert.False(Bake(ramp: false).FindPath(At(2, 3), At(8, 3), corners));

        NavGrid withRamp = Bake(ramp: true);
        Assert.True(withRamp.FindPath(At(2, 3), At(8, 3), corners));
        // The goal was given at height 0, so the 2 here comes from the cell's baked height.
        Assert.Equal(2f, corners[^1].Y);
        Assert.Contains(corners, c => c.Z < 1f);
    }

    [Fact]
    public void The_baker_asks_the_probe_at_each_cell_centre()
    {
        NavGrid grid = NavGrid.Bake(new Vector2(-2, 10), new Vector2(4, 2), 0.5f, (float x, float z, out float h) =>
        {
            h = x + z;
            return x < 0;
        });
        // An area of 4 x 2 with cells of 0.5 gives 8 x 4 cells. The centre of cell (0, 0) is (-2 +
        // 0.25, 10 + 0.25), hence the height below; cell 4 has its centre at x = 0.25, where the
        // probe says no.
        Assert.Equal(8, grid.Width);
        Assert.Equal(4, grid.Depth);
        Assert.True(grid.IsWalkable(0, 0));
        Assert.Equal(-1.75f + 10.25f, grid.HeightOf(0, 0));
        Assert.False(grid.IsWalkable(4, 0));
        // Counted from the origin the point is (0.1, 1.9); divided by 0.5 that is (0.2, 3.8),
        // which rounds down to (0, 3).
        Assert.True(grid.TryGetCell(new Vector3(-1.9f, 0, 11.9f), out int cx, out int cz));
        Assert.Equal((0, 3), (cx, cz));
    }

    [Fact]
    public void A_query_allocates_nothing_once_warm()
    {
        NavGrid grid = FromMap(WallWithGap);
        var corners = new List<Vector3>(64);
        // The first query lets the pathfinder set up what it keeps for later ones, and the list
        // has room for 64 corners from the start, so neither counts against the loop.
        grid.FindPath(At(1, 1), At(18, 1), corners);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            grid.FindPath(At(1, i % 10), At(18, (i * 7) % 12), corners);
            // Start and goal in the same cell is a case of its own and must not allocate either.
            grid.FindPath(At(3, 3), At(3, 3), corners);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Runs the jump search and the plain cell search over the same random grids and compares their
/// answers.
/// </summary>
public class NavSearchAgreementTests
{
    // The jump search serves grids where only blocked cells stand in the way; it must find exactly
    // the walks the plain cell search finds, and as short.
    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.38)]
    public void Jump_search_finds_the_same_walks_as_the_cell_search(int seed, double blocked)
    {
        // A fixed seed gives the same grid and the same queries in each run, so a failure can be
        // repeated.
        var random = new Random(seed);
        const int size = 40;
        var grid = new NavGrid(Vector2.Zero, size, size, 1f);
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                grid.SetCell(x, z, random.NextDouble() >= blocked);
            }
        }
        var corners = new List<Vector3>();
        NavPathfinder finder = grid.Pathfinder;
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            Vector3 from = At(random.Next(size), random.Next(size));
            Vector3 to = At(random.Next(size), random.Next(size));
            finder.CellSearchOnly = true;
            bool byCells = grid.FindPath(from, to, corners);
            // The next search overwrites LastCost, so the cost is kept here before the switch.
            float cellCost = finder.LastCost;
            finder.CellSearchOnly = false;
            bool byJumps = grid.FindPath(from, to, corners);
            Assert.Equal(byCells, byJumps);
            if (byJumps)
            {
                found++;
                // The searches may add up their steps in a different order, so 0.2 % is allowed,
                // about 0.1 on a cost of 50. The small constant leaves some room when the cost is
                // 0.
                Assert.Equal(cellCost, finder.LastCost, cellCost * 0.002f + 1e-4f);
                AssertWalkable(grid, corners);
            }
        }
        // Two searches that find nothing would agree as well, so more than 20 of the 200 queries
        // must have a path.
        Assert.True(found > 20);
    }
}
