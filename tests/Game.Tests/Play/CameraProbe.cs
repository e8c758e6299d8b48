using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Physics;

namespace Wildpath.Game.Tests.Play;

/// <summary>Whether a camera stands inside something solid: a rock, a wall, a trunk, or under the ground.</summary>
internal static class CameraProbe
{
    private static readonly List<Collider> s_hits = new();

    /// <summary>What the point is inside of, or null when it is in the open.</summary>
    public static string? InsideOf(GameInstance game, Vector3 point)
    {
        game.Physics.OverlapSphere(point, 0.05f, s_hits);
        foreach (Collider c in s_hits)
        {
            if (!c.IsTrigger && c.AttachedRigidbody == null && c is not CharacterController && c is not TerrainCollider)
            {
                return c.SceneObject.Name;
            }
        }
        // One level is live at a time, and its ground is the one generated terrain.
        if (game.FindComponent<GeneratedTerrain>() is { } terrain && point.Y < terrain.GroundHeight(point) - 0.05f)
        {
            return "the ground";
        }
        return null;
    }
}
