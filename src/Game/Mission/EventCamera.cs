using System.Numerics;
using Wildpath.Game.World.Cameras;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// On an event camera: circles its target by a fixed angle a frame (times the time scale, so it stops
/// when the world is frozen) and looks at it, keeping out of rocks and walls on the way round.
/// </summary>
public class EventCamera : Component
{
    public Transform? StartPoint;
    public Transform? Target;
    public Vector3 Offset;
    /// <summary>Degrees a frame at a time scale of 1.</summary>
    public float RotateSpeed;

    private readonly CameraClearance _clearance = new();
    private Vector3 _orbit;

    protected override void BeforeFirstFrame()
    {
        if (StartPoint != null)
        {
            Transform.Position = StartPoint.Position;
            Transform.Rotation = StartPoint.Rotation;
        }
        _orbit = Transform.Position;
    }

    protected override void Tick()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }
        Vector3 centre = Target.Position + Offset;
        float degrees = RotateSpeed * Clock.Scale;
        _orbit = centre + Vector3.Transform(_orbit - centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        Transform.Position = _clearance.Clear(Game, centre, _orbit, Target.SceneObject);
        Transform.LookAt(centre);
    }
}
