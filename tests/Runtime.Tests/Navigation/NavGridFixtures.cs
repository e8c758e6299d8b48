using System.Numerics;
using Wildpath.Runtime.Navigation;

namespace Wildpath.Runtime.Tests.Navigation;

/// <summary>Small grids drawn as text: '#' blocked, '.' walkable; the first line is the highest z.</summary>
internal static class NavGridFixtures
{
    public static NavGrid FromMap(params string[] rows)
    {
        int depth = rows.Length;
        int width = rows[0].Length;
        var grid = new NavGrid(Vector2.Zero, width, depth, 1f);
        for (int r = 0; r < depth; r++)
        {
            int z = depth - 1 - r;
            for (int x = 0; x < width; x++)
            {
                grid.SetCell(x, z, rows[r][x] != '#');
            }
        }
        return grid;
    }

    /// <summary>The centre of cell (x, z) at ground level.</summary>
    public static Vector3 At(int x, int z) => new(x + 0.5f, 0f, z + 0.5f);

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }
        return total;
    }

    /// <summary>Every leg of the path is walkable in a straight line (no leg crosses a wall or a wall's corner).</summary>
    public static void AssertWalkable(NavGrid grid, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(grid.LineOfSight(corners[i - 1], corners[i]), $"leg {corners[i - 1]} -> {corners[i]} crosses a blocked cell");
        }
    }

    // A 20 x 12 field split by a wall along x = 10 with one gap at the top row.
    public static readonly string[] WallWithGap =
    {
        "....................",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
        "..........#.........",
    };
}
