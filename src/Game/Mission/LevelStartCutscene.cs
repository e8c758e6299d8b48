using System.Numerics;
using Wildpath.Game.World.Cameras;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// On a cutscene camera: looks at its target every frame while it moves in one of the fixed ways.
/// The level controller decides when the cutscene runs; the scene, which camera is live. With the
/// player as target, <see cref="offset"/> raises the point looked at (the player is never moved, so
/// the animal does not drop at the start). The camera keeps out of rocks and walls on the way.
/// </summary>
public class LevelStartCutscene : Component
{
    public CutSceneType cutSceneType;
    public Transform? Target;
    public float Speed = 1f;
    public float StopDistance;
    public bool UsePlayerTarget;
    public bool UseLookAt;
    /// <summary>Kept for the scenes; not read.</summary>
    public bool IsSkipAble;
    public Vector3 offset;

    private readonly CameraClearance _clearance = new();
    private Vector3 _path;
    private bool _pathSet;

    /// <summary>What the camera looks at: the target, raised by <see cref="offset"/> when asked.</summary>
    public Vector3 LookPoint => Target == null ? Transform.Position : Target.Position + (UseLookAt ? offset : Vector3.Zero);

    protected override void BeforeFirstFrame()
    {
        if (UsePlayerTarget && Game.FindWithTag(Tags.Player) is { } player)
        {
            Target = player.Transform;
        }
        if (cutSceneType == CutSceneType.Animated && GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }

    protected override void BecameEnabled() => _pathSet = false;

    protected override void Tick()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }
        // The camera's own path, apart from where clearance put it last frame, so a rock passed does not bend the move.
        if (!_pathSet)
        {
            _path = Transform.Position;
            _pathSet = true;
        }
        Vector3 look = LookPoint;
        float dt = Clock.Delta;
        float t = Math.Clamp(Speed * 0.1f * dt, 0f, 1f);
        switch (cutSceneType)
        {
            case CutSceneType.lerpFwd:
                if (Vector3.Distance(_path, Target.Position) > StopDistance)
                {
                    _path = Vector3.Lerp(_path, Target.Position, t);
                }
                break;
            case CutSceneType.lerpBwd:
                if (SceneObject.ChildCount > 0)
                {
                    Vector3 child = SceneObject.GetChild(0).Transform.Position;
                    _path = Vector3.Lerp(_path, _path + (child - Transform.Position), t);
                }
                break;
            case CutSceneType.slerp:
                if (Vector3.Distance(_path, Target.Position) > StopDistance)
                {
                    _path = Slerp(_path, Target.Position, t);
                }
                break;
            case CutSceneType.rotateAround:
                Vector3 pivot = Target.Position;
                _path = pivot + Vector3.Transform(_path - pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * 10f * dt * MathF.PI / 180f));
                break;
            default:
                Transform.LookAt(look);
                return;
        }
        Transform.Position = _clearance.Clear(Game, look, _path, Target.SceneObject);
        Transform.LookAt(look);
    }

    // Spherical interpolation of two positions as directions from the origin, their lengths blended.
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f)
        {
            return Vector3.Lerp(a, b, t);
        }
        Vector3 ua = a / la, ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        Vector3 ortho = ub - ua * dot;
        Vector3 dir = ortho.LengthSquared() < 1e-10f ? ua : ua * MathF.Cos(angle) + Vector3.Normalize(ortho) * MathF.Sin(angle);
        return dir * (la + (lb - la) * t);
    }
}
