using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>
/// Beside the orbit camera: pulls the camera in front of what stands between it and the player and
/// eases it back to its rest offset when the view is clear. Its settings are taken from the orbit
/// camera once, before the first frame.
/// </summary>
public class CameraCollision : Component
{
    public SceneObject? player;
    public float minDistance = 2f;
    public float maxDistance = 10f;
    public float smooth = 10f;
    public Vector3 offset;

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<ARPGcameraC>() is { } orbit)
        {
            minDistance = orbit.minDistance;
            maxDistance = orbit.maxDistance;
            player = orbit.target;
        }
        if (player != null)
        {
            offset = Transform.Position - player.Transform.Position;
        }
    }

    protected override void Tick()
    {
        if (player == null || player.IsDestroyed)
        {
            return;
        }
        Vector3 from = player.Transform.Position;
        Vector3 dir = Transform.Position - from;
        Vector3 goal;
        if (dir.LengthSquared() > 1e-10f && Game.Physics.Raycast(from, dir, maxDistance, LayerMask.All, out RaycastHit hit))
        {
            float d = Math.Clamp(hit.Distance, minDistance, maxDistance);
            goal = from + Vector3.Normalize(dir) * d;
        }
        else
        {
            goal = from + offset;
        }
        float t = Math.Clamp(Clock.Delta * smooth, 0f, 1f);
        Transform.Position += t * (goal - Transform.Position);
    }
}
