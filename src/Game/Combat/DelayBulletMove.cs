/*
 * Holds a carrier still, then moves it by script until its time runs out or it hits something.
 * BeforeFirstFrame starts the Launch routine, which sets moving after the delay; until then Tick
 * returns early. A hit reported by the flight's Move and a wall volume entered both end in
 * ProjectileFlight.Stop.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>A carrier that stands for <see cref="delay"/> seconds, then flies straight for <see cref="duration"/>.</summary>
public class DelayBulletMove : Component
{
    public float delay = 1f;
    public float speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;

    /// <summary>Seconds of flight; the clock starts when the carrier moves.</summary>
    public float duration = 1f;
    public Template? hitEffect;
    public bool moving;

    private readonly ProjectileFlight _flight = new();
    private BulletStatusC? _carrier;

    protected override void BeforeFirstFrame()
    {
        _carrier = GetComponent<BulletStatusC>();
        // The carrier's effect wins; this field's own value is the fallback.
        hitEffect = _carrier?.hitEffect ?? hitEffect;
        if (GetComponent<Rigidbody>() is Rigidbody body)
        {
            // Tick places the object, so physics forces must not push it too.
            body.IsKinematic = true;
        }
        StartRoutine(Launch());
    }

    private IEnumerator<Wait> Launch()
    {
        yield return Wait.Seconds(delay);
        moving = true;
        // Counted from launch: delay 1 and duration 1 give about two seconds in all.
        Game.Destroy(SceneObject, duration);
    }

    protected override void Tick()
    {
        if (!moving)
        {
            return;
        }
        // Local direction, turned with the object; its length scales the speed.
        Vector3 step = Transform.TransformDirection(relativeDirection) * speed * Clock.Delta;
        if (_flight.Move(this, _carrier, step, out _))
        {
            ProjectileFlight.Stop(this, _carrier, hitEffect, explode: true);
        }
    }

    protected override void VolumeEntered(Collider other)
    {
        // Not gated by moving, so a wall entered during the delay also stops it.
        if (other.CompareTag(ProjectileFlight.WallTag))
        {
            ProjectileFlight.Stop(this, _carrier, hitEffect, explode: true);
        }
    }
}
