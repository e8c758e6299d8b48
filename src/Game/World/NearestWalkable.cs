using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Navigation;

namespace Wildpath.Game.World;

/// <summary>
/// Where "Unstuck" puts the animal: the nearest walkable cell of the level's navigation grid. A level
/// without a grid over that spot gets a small one baked around the animal for the purpose.
/// </summary>
public static class NearestWalkable
{
    /// <summary>Sides of the grid baked around the animal where the level has none, in metres.</summary>
    public const float LocalSize = 40f;
    public const float LocalCellSize = 1f;
    /// <summary>Put down this far above the cell's ground, so the controller settles onto it.</summary>
    public const float Lift = 0.1f;

    /// <summary>The centre of the nearest walkable cell, on its ground; null when none is in reach.</summary>
    public static Vector3? Find(GameInstance game, Vector3 from)
    {
        NavGrid? grid = game.Navigation.Grid;
        if (grid == null || !grid.TryGetCell(from, out _, out _))
        {
            Vector2 centre = new(from.X, from.Z);
            grid = NavGrid.BakeFromPhysics(game.Physics, centre - new Vector2(LocalSize / 2f), new Vector2(LocalSize), LocalCellSize,
                top: from.Y + 30f, bottom: from.Y - 60f);
        }
        return Nearest(grid, from);
    }

    public const float HeightWeight = 3f;

    /// <summary>
    /// The centre of the walkable cell of <paramref name="grid"/> nearest to the point, a metre up or
    /// down counting as three across.
    /// </summary>
    public static Vector3? Nearest(NavGrid grid, Vector3 from)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z))
                {
                    continue;
                }
                Vector3 c = grid.CellCenter(x, z);
                // Height counts thrice: the ground beside a rock, not the rock's top (nor a trunk's).
                float dy = (c.Y - from.Y) * HeightWeight;
                float d = (c.X - from.X) * (c.X - from.X) + (c.Z - from.Z) * (c.Z - from.Z) + dy * dy;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }
        }
        return best is { } found ? found + new Vector3(0f, Lift, 0f) : null;
    }
}
