using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>
/// Keeps a camera that looks at a point out of rocks and walls: fixed geometry between the point and
/// the camera pulls the camera in front of it. Characters, moving bodies and trigger volumes are looked
/// through, as the orbit camera does.
/// </summary>
public sealed class CameraClearance
{
    /// <summary>Room kept between the camera and the surface, more than the near clip plane.</summary>
    public const float Margin = 0.3f;

    // Room for the hits from the start: a first ray that meets anything would grow the list in play.
    private readonly List<RaycastHit> _hits = new(16);

    /// <summary>Where the camera may stand when it wants <paramref name="wanted"/> while looking at <paramref name="lookAt"/>.</summary>
    public Vector3 Clear(GameInstance game, Vector3 lookAt, Vector3 wanted, SceneObject? ignore = null)
    {
        Vector3 line = wanted - lookAt;
        float length = line.Length();
        if (!(length > 1e-4f))
        {
            return wanted;
        }
        Vector3 unit = line / length;
        game.Physics.RaycastAll(lookAt, unit, length + Margin, _hits, includeTriggers: true);
        foreach (RaycastHit hit in _hits)
        {
            if (Blocks(hit.Collider, ignore))
            {
                return lookAt + unit * MathF.Max(0f, hit.Distance - Margin);
            }
        }
        return wanted;
    }

    private static bool Blocks(Collider? collider, SceneObject? ignore)
    {
        if (collider == null || collider.IsDestroyed)
        {
            return false;
        }
        SceneObject owner = collider.SceneObject;
        if (ignore != null && (owner == ignore || owner.IsChildOf(ignore)))
        {
            return false;
        }
        if (owner.CompareTag(Tags.Wall))
        {
            return true;
        }
        return !collider.IsTrigger && collider.AttachedRigidbody == null && collider is not CharacterController;
    }
}
