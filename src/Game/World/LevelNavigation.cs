using System.Numerics;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World;

/// <summary>
/// Bakes the level's navigation grid from what stands in it (the ground, rocks, tree trunks), before
/// the first frame, so its walkers (a rival, grazing deer) find their way round.
/// </summary>
public class LevelNavigation : Component
{
    /// <summary>The middle of the walked area, in world x and z.</summary>
    public Vector2 Centre;
    public Vector2 Size = new(80f, 80f);
    public float CellSize = 1f;

    protected override void BeforeFirstFrame()
    {
        Game.Navigation.Grid = NavGrid.BakeFromPhysics(Game.Physics, Centre - Size / 2f, Size, MathF.Max(0.25f, CellSize));
    }
}
