using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>A carrier that flies straight ahead from its first frame for <see cref="duration"/> seconds.</summary>
public class BulletShotC : Component
{
    public float Speed = 20f;

    /// <summary>The flight direction in the carrier's own axes.</summary>
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;

    /// <summary>Left where a wall stops the flight; the carrier's own effect when it has one.</summary>
    public Template? hitEffect;

    private readonly ProjectileFlight _flight = new();
    private BulletStatusC? _carrier;

    protected override void BeforeFirstFrame()
    {
        _carrier = GetComponent<BulletStatusC>();
        hitEffect = _carrier?.hitEffect ?? hitEffect;
        if (GetComponent<Rigidbody>() is Rigidbody body)
        {
            body.IsKinematic = true;
        }
        // A pooled carrier's flight ends through its pool, which parks it rather than destroying it.
        if (_carrier?.Pool == null)
        {
            Game.Destroy(SceneObject, duration);
        }
    }

    /// <summary>Makes a pooled shot as its template's fresh copy is after its first frame.</summary>
    internal void RearmFrom(BulletShotC t, BulletStatusC carrier)
    {
        Speed = t.Speed;
        relativeDirection = t.relativeDirection;
        duration = t.duration;
        hitEffect = carrier.hitEffect ?? t.hitEffect;
    }

    protected override void Tick()
    {
        // Spent (and perhaps parked): it flies no more.
        if (_carrier is { spent: true })
        {
            return;
        }
        Vector3 step = Transform.TransformDirection(relativeDirection) * Speed * Clock.Delta;
        if (_flight.Move(this, _carrier, step, out _))
        {
            ProjectileFlight.Stop(this, _carrier, hitEffect, explode: true);
        }
    }

    protected override void VolumeEntered(Collider other)
    {
        if (other.CompareTag(ProjectileFlight.WallTag))
        {
            ProjectileFlight.Stop(this, _carrier, hitEffect, explode: true);
        }
    }
}
