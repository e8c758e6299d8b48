/*
 * Keeps an object's motion settings and its Jitter body in step. While Body is null, velocity and
 * pushes collect in pending fields, which ApplyPending later hands to the body. ApplySettings
 * compares the public fields with the _applied copies and writes what differs. PullFromTransform
 * moves the body after an outside change to the transform, and PushToTransform writes the
 * simulated pose back; both rely on _syncedVersion to tell outside moves from the body's own.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// Moves its object by simulation: gravity, forces, contacts. Colliders on the object and below
/// it ride on the body. A kinematic body follows its transform and pushes others without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;

    /// <summary>Contacts and forces do not turn the body.</summary>
    public bool FreezeRotation;

    /// <summary>Share of the velocity lost per second (0: none).</summary>
    public float Drag;

    /// <summary>Share of the spin lost per second.</summary>
    public float AngularDrag = 0.05f;

    internal readonly List<Collider> Colliders = new();

    /// <summary>
    /// NaN equals no ordinary number, so the first ApplySettings call sees an ordinary mass as
    /// changed and applies it. The two drag copies start the same way.
    /// </summary>
    private float _appliedMass = float.NaN;
    private bool _appliedGravity;
    private bool _appliedKinematic;
    private bool _appliedFreeze;
    private float _appliedDrag = float.NaN;
    private float _appliedAngularDrag = float.NaN;
    /// <summary>
    /// The transform version at which body and transform last agreed.
    /// </summary>
    private long _syncedVersion = -1;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingForce;

    internal PhysicsWorld? World { get; set; }

    internal RigidBody? Body { get; set; }

    /// <summary>Metres per second, in world axes.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? JitterMath.ToV(Body.Velocity) : _pendingVelocity;
        set
        {
            if (Body == null)
            {
                // Replaces any velocity already waiting, whereas AddForce adds to it.
                _pendingVelocity = value;
                return;
            }
            Body.Velocity = JitterMath.ToJ(value);
            // A sleeping body is not moved by the simulation, so a new velocity has to wake it.
            Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        // Unlike Velocity, spin has no pending copy: without a body it reads as zero and a set has
        // no effect.
        get => Body != null ? JitterMath.ToV(Body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (Body != null)
            {
                Body.AngularVelocity = JitterMath.ToJ(value);
                Body.SetActivationState(true);
            }
        }
    }

    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>Pushes the body through its centre. Kinematic bodies ignore pushes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // One test covers three components, since a NaN or infinity in any of them makes the sum
        // non-finite.
        if (!float.IsFinite(force.X + force.Y + force.Z))
        {
            LogWarning($"Rigidbody on '{SceneObject.Name}' ignored a push that is not a finite vector");
            return;
        }
        // The floor keeps the impulse division finite when Mass is zero or negative. With Mass 2,
        // an impulse of 10 adds 5 to the speed, and an acceleration of 3 becomes a steady force of
        // 6.
        float mass = Math.Max(Mass, 1e-6f);
        Vector3 velocityChange = Vector3.Zero, steadyForce = Vector3.Zero;
        switch (mode)
        {
            case ForceMode.Force:
                steadyForce = force;
                break;
            case ForceMode.Acceleration:
                steadyForce = force * mass;
                break;
            case ForceMode.Impulse:
                velocityChange = force / mass;
                break;
            case ForceMode.VelocityChange:
                velocityChange = force;
                break;
        }
        if (Body == null)
        {
            // Not in the world yet: kept until it joins.
            _pendingVelocity += velocityChange;
            _pendingForce += steadyForce;
            return;
        }
        if (IsKinematic)
        {
            return;
        }
        if (velocityChange != Vector3.Zero)
        {
            Body.Velocity += JitterMath.ToJ(velocityChange);
        }
        if (steadyForce != Vector3.Zero)
        {
            JVector f = JitterMath.ToJ(steadyForce);
            Body.AddForce(in f, true);
        }
        Body.SetActivationState(true);
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    protected internal override void BecameEnabled()
    {
        Game.Physics.Register(this);
        // Moved in physics steps, so drawn between them.
        Game.Rendering.TrackSteps(Transform);
    }

    protected internal override void BecameDisabled()
    {
        World?.Unregister(this);
        Game.Rendering.UntrackSteps(Transform);
    }

    internal void PlaceBody()
    {
        Body!.Position = JitterMath.ToJ(Transform.Position);
        Body.Orientation = JitterMath.ToJ(Transform.Rotation);
        // Read after placing, so the next PullFromTransform finds nothing to do until the
        // transform changes again.
        _syncedVersion = Transform.Version;
    }

    /// <summary>
    /// Needs Body and World to be set. With force, motion type, gravity and freeze are written even
    /// if their copies match.
    /// </summary>
    internal void ApplySettings(bool force)
    {
        RigidBody body = Body!;
        if (force || _appliedKinematic != IsKinematic)
        {
            body.MotionType = IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            _appliedKinematic = IsKinematic;
            if (IsKinematic)
            {
                // A kinematic body would keep drifting at the speed it had, so that is cleared on
                // the switch.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        if (force || _appliedGravity != UseGravity)
        {
            body.AffectedByGravity = UseGravity;
            _appliedGravity = UseGravity;
            // A body asleep in mid-air would otherwise hang there after gravity is turned on.
            body.SetActivationState(true);
        }
        if (force || _appliedFreeze != FreezeRotation)
        {
            body.AllowedMotion = FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            _appliedFreeze = FreezeRotation;
            if (FreezeRotation)
            {
                body.AngularVelocity = JVector.Zero;
            }
        }
        // Equals, unlike !=, treats NaN as equal to itself, so a NaN mass is not applied again on
        // each call.
        if (!_appliedMass.Equals(Mass))
        {
            RefreshMass();
        }
        if (!_appliedDrag.Equals(Drag) || !_appliedAngularDrag.Equals(AngularDrag))
        {
            // The library damps per sub-step by a factor; ours are rates per second.
            float subStep = Clock.FixedDelta / Math.Max(1, World!.SubstepCount);
            body.Damping = (PerStep(Drag, subStep), PerStep(AngularDrag, subStep));
            _appliedDrag = Drag;
            _appliedAngularDrag = AngularDrag;
        }
    }

    /// <summary>
    /// Exponential decay makes the loss over a second independent of the sub-step count. A rate of
    /// 1 with steps of 0.01 gives about 0.00995 per step, leaving about 37% after one second. Zero,
    /// negative or non-finite rates mean no damping.
    /// </summary>
    private static float PerStep(float perSecond, float step) =>
        float.IsFinite(perSecond) && perSecond > 0f ? Math.Clamp(1f - MathF.Exp(-perSecond * step), 0f, 1f) : 0f;

    internal void RefreshMass()
    {
        if (Body == null)
        {
            return;
        }
        float mass = Mass > 0f && float.IsFinite(Mass) ? Mass : 1f;
        // Stores the raw field rather than the corrected mass, so a Mass of -1, applied as 1,
        // still matches on the next comparison.
        _appliedMass = Mass;
        if (Colliders.Count > 0)
        {
            try
            {
                Body.SetMassInertia(mass);
                return;
            }
            catch (NotSupportedException)
            {
                // A shape without mass properties: fall back to a plain inertia.
            }
        }
        // Reached with no colliders or after the exception. The equal diagonal resists turning
        // alike about each axis: mass 2 gives 0.8.
        JSymmetricMatrix inertia = JSymmetricMatrix.Identity;
        inertia.M11 = inertia.M22 = inertia.M33 = mass * 0.4f;
        Body.SetMassInertia(in inertia, mass, false);
    }

    internal void ApplyPending()
    {
        // Zero means nothing is waiting, so the body's velocity stays untouched. Each value is
        // cleared once used, or a later call would apply it twice.
        if (_pendingVelocity != Vector3.Zero)
        {
            Body!.Velocity = JitterMath.ToJ(_pendingVelocity);
            _pendingVelocity = Vector3.Zero;
        }
        if (_pendingForce != Vector3.Zero)
        {
            JVector f = JitterMath.ToJ(_pendingForce);
            Body!.AddForce(in f, true);
            _pendingForce = Vector3.Zero;
        }
    }

    /// <summary>Someone moved the object: the body goes there (a kinematic body always follows).</summary>
    internal void PullFromTransform()
    {
        if (Body != null && Transform.Version != _syncedVersion)
        {
            PlaceBody();
        }
    }

    internal void PushToTransform()
    {
        // A kinematic body is led by its transform, so its pose is not written back.
        if (Body == null || IsKinematic)
        {
            return;
        }
        Transform.SetPositionAndRotation(JitterMath.ToV(Body.Position), JitterMath.ToQ(Body.Orientation));
        // Taken after the write, which may itself raise the version; otherwise PullFromTransform
        // would take it for an outside move.
        _syncedVersion = Transform.Version;
    }
}
