using System.Numerics;
using Wildpath.Game.World;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// The player's orbit camera: follows its target from behind, turns with the look input, zooms with
/// the wheel, keeps out of walls and shakes on demand. Cutscene and event cameras carry it too and are
/// driven through <see cref="interactable"/> and <see cref="rotateAroundTarget"/>.
/// </summary>
public class ARPGcameraC : Component
{

    public SceneObject? target;
    public float targetHeight = 1.2f;
    public float targetSide = -0.15f;
    public float distance = 4f;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    /// <summary>Degrees of yaw a second for a stick (or key) held fully over.</summary>
    public float xSpeed = 250f;

    /// <summary>Degrees of pitch a second for a stick held fully over.</summary>
    public float ySpeed = 120f;

    /// <summary>
    /// Degrees of yaw per unit of pointer motion. The default bindings make a pixel a tenth of a
    /// unit, so 100 px turn 40 degrees, at any frame rate.
    /// </summary>
    public float mouseXSpeed = 4f;

    /// <summary>Degrees of pitch per unit of pointer motion (100 px: 20 degrees).</summary>
    public float mouseYSpeed = 2f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float zoomRate = 80f;

    /// <summary>Share of the distance zoomed per unit of wheel motion (a notch is a tenth: 13 %).</summary>
    public float wheelZoom = 1.3f;

    /// <summary>Yaw and pitch of the orbit in degrees, taken from the camera's rotation on creation.</summary>
    [RuntimeState] public float x;
    [RuntimeState] public float y;

    [RuntimeState] public float shakeValue;
    [RuntimeState] public bool onShaking;
    [RuntimeState] public float shakingv;

    /// <summary>The camera follows its target and the look input turns it.</summary>
    public bool interactable;

    /// <summary>The camera circles its target on its own (cutscenes, the victory shot).</summary>
    public bool rotateAroundTarget;

    public float orbitSpeed = 20f;

    // Clearance kept between the camera and the surface that pulls it in: more than the near plane,
    // so the view does not cut into a rock face while the victory shot circles past it.
    private const float WallOffset = World.Cameras.CameraClearance.Margin;

    // Room for the hits from the start: a first ray that meets anything would grow the list in play.
    private readonly List<RaycastHit> _hits = new(16);
    // The running shake ends in the frame step (no routine: a critical hit makes no garbage): when the
    // world's time reaches its end, and never in the frame it began, as a timed wait would.
    private double _shakeEndsAt;
    private long _shakeFrame;

    // The height the last shake frame added, taken off again before the camera is placed, so a
    // parked or locked camera shakes in place instead of drifting.
    private float _appliedShake;

    protected override void Created()
    {
        // The player's camera lives on across scene changes; a camera placed inside a level's tree
        // (a cutscene or event camera) belongs to that level and goes with it.
        if (SceneObject.Parent == null)
        {
            Game.KeepAcrossScenes(SceneObject);
        }
        target ??= Game.FindWithTag(Tags.Player);
        if (SceneObject.GetComponent<Rigidbody>() is { } body)
        {
            body.FreezeRotation = true;
        }
        Vector3 angles = Transform.EulerAngles;
        x = angles.Y;
        y = Angles.Wrap180(angles.X);
    }

    protected override void BecameEnabled()
    {
        shakeValue = 0f;
        onShaking = false;
        shakingv = 0f;
        _appliedShake = 0f;
    }

    protected override void LateTick()
    {
        Place();
        if (onShaking && Clock.FrameCount > _shakeFrame && Clock.Now >= _shakeEndsAt)
        {
            EndShake();
        }
    }

    private void Place()
    {
        RemoveShakeOffset();
        if (onShaking && GlobalConditionC.freezeCam)
        {
            ApplyShake();
            return;
        }
        if (!HasTarget || GlobalConditionC.freezeCam || Clock.Scale == 0f)
        {
            return;
        }
        // Follows the target where it is drawn (between physics steps), so the view does not hitch.
        Vector3 targetPosition = Game.Rendering.DrawnPosition(target!.Transform);
        if (interactable)
        {
            Follow(targetPosition);
        }
        if (rotateAroundTarget)
        {
            interactable = false;
            Orbit(targetPosition);
        }
        KeepOutOfWalls(targetPosition);
        if (onShaking)
        {
            ApplyShake();
        }
    }

    /// <summary>A vertical shake of the given strength for the given (scaled) seconds; ignored while one runs.</summary>
    public void Shake(float val, float dur)
    {
        // The player's camera-shake strength (0 to 100 % in the settings) scales every shake.
        val *= Frontend.Settings.PlayerSettings.Of(Game).CameraShake;
        if (onShaking || val <= 0f)
        {
            return;
        }
        shakingv = val;
        onShaking = true;
        _shakeEndsAt = Clock.Now + dur;
        _shakeFrame = Clock.FrameCount;
    }

    private void EndShake()
    {
        shakingv = 0f;
        shakeValue = 0f;
        onShaking = false;
        RemoveShakeOffset();
    }

    private bool HasTarget => target != null && !target.IsDestroyed;

    private void Follow(Vector3 targetPosition)
    {
        var input = Game.Input.Touch;
        float dt = Clock.Delta;
        // A stick is a rate and turns by the frame time; the pointer and the wheel report a distance
        // moved since the last frame, which is already the whole turn.
        // The player's look speed and inversion from the settings screen.
        Frontend.Settings.PlayerSettings look = Frontend.Settings.PlayerSettings.Of(Game);
        float turn = look.LookSensitivity;
        float lift = look.InvertLook ? -turn : turn;
        x += (input.GetAxisRate("Mouse X") * xSpeed * dt + input.GetAxisMotion("Mouse X") * mouseXSpeed) * turn;
        y -= (input.GetAxisRate("Mouse Y") * ySpeed * dt + input.GetAxisMotion("Mouse Y") * mouseYSpeed) * lift;
        float zoom = input.GetAxisRate("Mouse Scroll Wheel") * dt * zoomRate + input.GetAxisMotion("Mouse Scroll Wheel") * wheelZoom;
        distance -= zoom * MathF.Abs(distance);
        distance = Math.Clamp(distance, minDistance, MathF.Max(minDistance, maxDistance));
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        Quaternion rotation = Angles.Euler(y, x, 0f);
        Transform.Rotation = rotation;
        Transform.Position = targetPosition - Vector3.Transform(new Vector3(targetSide, 0f, 1f), rotation) * distance + new Vector3(0f, targetHeight, 0f);
    }

    private void Orbit(Vector3 targetPosition)
    {
        float yaw = (float)(Clock.Now * orbitSpeed);
        Vector3 offset = Vector3.Transform(new Vector3(0f, 0f, -distance), Angles.Euler(0f, yaw, 0f));
        Transform.Position = targetPosition + new Vector3(0f, 2f, 0f) + offset;
        Transform.LookAt(targetPosition);
    }

    /// <summary>
    /// A wall (or any fixed geometry, such as the ground) between the aim point and the camera pulls
    /// the camera in front of it. Characters and moving bodies on the line are looked through.
    /// </summary>
    private void KeepOutOfWalls(Vector3 targetPosition)
    {
        Vector3 from = targetPosition + new Vector3(-targetSide, targetHeight, 0f);
        Vector3 to = Transform.Position;
        Vector3 line = to - from;
        float length = line.Length();
        if (!(length > 1e-5f))
        {
            return;
        }
        Game.Physics.RaycastAll(from, line, length, _hits, includeTriggers: true);
        foreach (RaycastHit hit in _hits)
        {
            if (Blocks(hit.Collider))
            {
                Transform.Position = hit.Point + hit.Normal * WallOffset;
                return;
            }
        }
    }

    private bool Blocks(Collider? collider)
    {
        if (collider == null || collider.IsDestroyed)
        {
            return false;
        }
        SceneObject owner = collider.SceneObject;
        if (IsUnder(owner, target) || IsUnder(owner, SceneObject))
        {
            return false;
        }
        if (owner.CompareTag(Tags.Wall))
        {
            return true;
        }
        return !collider.IsTrigger && collider.AttachedRigidbody == null && collider is not CharacterController;
    }

    private static bool IsUnder(SceneObject o, SceneObject? root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    private void ApplyShake()
    {
        shakeValue = (float)(Game.Random.NextDouble() * 2.0 - 1.0) * shakingv * 0.2f;
        Transform.Position += new Vector3(0f, shakeValue, 0f);
        _appliedShake = shakeValue;
    }

    private void RemoveShakeOffset()
    {
        if (_appliedShake != 0f)
        {
            Transform.Position -= new Vector3(0f, _appliedShake, 0f);
            _appliedShake = 0f;
        }
    }

    /// <summary>The pitch wrapped into -360..360, then held within its limits.</summary>
    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Math.Clamp(angle, min, MathF.Max(min, max));
    }
}
