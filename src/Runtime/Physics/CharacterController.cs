using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// An upright capsule moved by the game with <see cref="Move"/>: collide and slide, walking slopes up
/// to <see cref="SlopeLimit"/>, stepping onto ledges up to <see cref="StepOffset"/>, keeping
/// <see cref="SkinWidth"/> from surfaces. It never passes through solids on its way (every move is
/// swept), ignores triggers for blocking (they still see it) and honours both collision switches.
/// Setting its object's position teleports it: the next move starts there.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Offset of the capsule's middle from the object's position, in world axes (the capsule never tilts).</summary>
    [Limit(-Limits.Place, Limits.Place, What = "a place in metres")] public Vector3 Center = new(0f, 1f, 0f);
    [Limit(0, Limits.Size, What = "a size in metres")] public float Radius = 0.5f;
    [Limit(0, Limits.Size, What = "a size in metres")] public float Height = 2f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Tallest ledge the controller walks up onto.</summary>
    [Limit(0, Limits.Size, What = "a size in metres")] public float StepOffset = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    [Limit(0, Limits.Size, What = "a size in metres")] public float SkinWidth = 0.08f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float MinMoveDistance = 0.0001f;

    private const int MaxSweeps = 6;
    private const int MaxHits = 8;

    // Faces steeper than about 84 degrees are slid down even when pressed onto from standing.
    private const float MinPressedNormalY = 0.1f;

    private readonly HitRecord[] _hits = new HitRecord[MaxHits];
    private int _hitCount;
    private int _sweepsLeft;
    private bool _stepped;
    private bool _wasGrounded;

    // The last move that was made ended on ground. A move too short to be made (a static platform's
    // rounding noise) reports no contact, yet the controller still stands where it stood.
    private bool _standing;
    private float _startY;
    private float _startFootY;
    private float _radius;
    private float _halfLength;
    private Vector3 _center;

    private readonly record struct HitRecord(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 Direction, float Length);

    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move touched something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's actual displacement over the frame (or physics step) time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanAttachToRigidbody => false;

    protected internal override void BecameEnabled()
    {
        base.BecameEnabled();
        // Usually moved in physics steps (a motor), so drawn between them; moves made in frame hooks are drawn as they are.
        Game.Rendering.TrackSteps(Transform);
    }

    protected internal override void BecameDisabled()
    {
        base.BecameDisabled();
        Game.Rendering.UntrackSteps(Transform);
    }

    internal override bool Upright => true;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Measure(scale);
        into.Add(new ControllerShape(new CapsuleShape(_radius, 2f * _halfLength), JitterMath.ToJ(_center)));
    }

    private void Measure(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        _radius = Positive(Math.Abs(Radius) * Math.Max(s.X, s.Z));
        _halfLength = Math.Max(0f, Math.Abs(Height) * s.Y * 0.5f - _radius);
        _center = Center * scale;
    }

    internal override int SettingsHash() => HashCode.Combine(Center, Radius, Height);

    /// <summary>Moves by a displacement, sliding along what it meets; returns what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (World is not PhysicsWorld world || !IsActiveAndEnabled)
        {
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            LogWarning($"CharacterController on '{SceneObject.Name}' refused a move that is not a finite vector");
            return CollisionFlags.None;
        }
        // Picks up a teleport or a changed shape before moving.
        world.Sync(this);
        Vector3 start = Transform.Position;
        Vector3 position = start;
        CollisionFlags flags = CollisionFlags.None;
        _hitCount = 0;
        _sweepsLeft = MaxSweeps;
        _stepped = false;
        _wasGrounded = _standing;
        _startY = start.Y;
        _startFootY = FootY(start);
        if (motion.LengthSquared() >= MinMoveDistance * MinMoveDistance)
        {
            // The box of the plain move (the sweeps along its parts, backing off by the skin); steps and slides beyond it ask the tree.
            var reach = new Vector3(_radius, _radius + _halfLength, _radius) + new Vector3(2f * Math.Max(SkinWidth, 0f) + 2e-3f);
            Vector3 middle = start + _center;
            world.BeginControllerMove(this, middle + Vector3.Min(motion, Vector3.Zero) - reach, middle + Vector3.Max(motion, Vector3.Zero) + reach);
            if (motion.Y > 0f)
            {
                Slide(world, ref position, new Vector3(0f, motion.Y, 0f), Pass.Up, ref flags);
            }
            var side = new Vector3(motion.X, 0f, motion.Z);
            if (side.LengthSquared() > 1e-12f)
            {
                Slide(world, ref position, side, Pass.Side, ref flags);
            }
            if (motion.Y < 0f && !_stepped)
            {
                Slide(world, ref position, new Vector3(0f, motion.Y, 0f), Pass.Down, ref flags);
            }
            world.EndControllerMove();
            _standing = (flags & CollisionFlags.Below) != 0;
            if (position != start)
            {
                Transform.Position = position;
                world.Sync(this);
            }
        }
        float dt = Clock.Delta;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        ReportHits(world);
        return flags;
    }

    /// <summary>Moves at a speed along the ground with gravity; the vertical part of the speed is ignored. True when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Clock.Delta;
        _simpleFall = IsGrounded ? 0f : _simpleFall + Game.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, (_simpleFall - (IsGrounded ? 1f : 0f)) * dt, speed.Z * dt));
        return IsGrounded;
    }

    private float _simpleFall;

    private float FootY(Vector3 position) => position.Y + _center.Y - _halfLength - _radius;

    private void Slide(PhysicsWorld world, ref Vector3 position, Vector3 motion, Pass pass, ref CollisionFlags flags)
    {
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        Vector3 first = motion;
        Vector3 previousPlane = Vector3.Zero;
        int depenetrations = 0;
        while (motion.LengthSquared() > 1e-10f && _sweepsLeft > 0)
        {
            float distance = motion.Length();
            Vector3 direction = motion / distance;
            if (!Sweep(world, position, direction, distance, out ControllerSweep hit))
            {
                position += motion;
                return;
            }
            if (hit.StartedInside)
            {
                if (depenetrations++ >= 2)
                {
                    return;
                }
                float margin = Math.Max(SkinWidth, 0.001f) * 0.5f;
                Vector3 push = world.Depenetrate(this, _radius, _halfLength, position + _center, margin);
                if (push.LengthSquared() < 1e-12f)
                {
                    // Touching exactly: nothing overlaps, yet the sweep cannot start. Step off the contact.
                    push = (hit.Normal.LengthSquared() > 0.5f ? hit.Normal : Vector3.UnitY) * margin;
                }
                position += push;
                continue;
            }
            Vector3 n = hit.Normal;
            float travelled = Math.Min(hit.Distance, distance);
            position += direction * travelled;
            // Pressed down onto the rim of a ledge it can step onto: stand on the rim as on the face beyond it.
            Vector3 face = n;
            bool rim = pass == Pass.Down && n.Y < cosLimit && n.Y > 0f && _wasGrounded
                && hit.Point.Y - _startFootY <= StepOffset + SkinWidth && RimFace(world, hit.Point, position, cosLimit, out face);
            if (rim)
            {
                n = face;
            }
            bool walkable = n.Y >= cosLimit;
            // Pressed down onto a steep face from standing: the press only keeps the contact. Sliding it
            // along the face would add speed the caller never asked for; going down that face is the caller's.
            bool pressed = pass == Pass.Down && !walkable && _wasGrounded && n.Y > MinPressedNormalY;
            if (pass == Pass.Down && walkable)
            {
                // Back off straight up (the same gap from the surface): backing off along a slope's normal
                // would creep the character downhill every step.
                position += Vector3.UnitY * (SkinWidth / n.Y);
            }
            else if (pressed)
            {
                // The same, but never higher than the move began: backing off a steep face met on the way
                // lifts the character a little, and keeping that would walk it up the face.
                position.Y = Math.Min(position.Y + SkinWidth / n.Y, _startY);
            }
            else
            {
                position += n * SkinWidth;
            }
            Record(hit with { Normal = n }, direction, distance);
            if (rim)
            {
                flags |= CollisionFlags.Below;
                return;
            }
            Vector3 rest = direction * (distance - travelled);
            switch (pass)
            {
                case Pass.Up:
                    flags |= CollisionFlags.Above;
                    break;
                case Pass.Down:
                    flags |= CollisionFlags.Below;
                    if (walkable || pressed)
                    {
                        return;
                    }
                    // Falling onto a steep face: slide down it.
                    break;
                case Pass.Side:
                    if (n.Y >= cosLimit)
                    {
                        flags |= CollisionFlags.Below;
                        break;
                    }
                    flags |= n.Y < -cosLimit ? CollisionFlags.Above : CollisionFlags.Sides;
                    if (!_stepped && _wasGrounded && StepOffset > 0f && _sweepsLeft >= 3 && hit.Point.Y - FootY(position) <= StepOffset
                        && TryStep(world, ref position, new Vector3(rest.X, 0f, rest.Z), cosLimit, ref flags))
                    {
                        return;
                    }
                    // Too steep to walk: it is a wall.
                    n = new Vector3(n.X, 0f, n.Z);
                    if (n.LengthSquared() < 1e-8f)
                    {
                        return;
                    }
                    n = Vector3.Normalize(n);
                    break;
            }
            rest -= n * Vector3.Dot(rest, n);
            if (previousPlane != Vector3.Zero && Vector3.Dot(rest, previousPlane) < 0f)
            {
                // In a crease: follow the line where the two planes meet.
                Vector3 crease = Vector3.Cross(previousPlane, n);
                if (crease.LengthSquared() < 1e-8f)
                {
                    return;
                }
                crease = Vector3.Normalize(crease);
                rest = crease * Vector3.Dot(rest, crease);
            }
            if (pass == Pass.Side && Vector3.Dot(new Vector3(rest.X, 0f, rest.Z), first) <= 0f)
            {
                return;
            }
            previousPlane = n;
            motion = rest;
        }
    }

    /// <summary>Up by the step offset, across, and down again; kept only when it lands on walkable ground.</summary>
    private bool TryStep(PhysicsWorld world, ref Vector3 position, Vector3 across, float cosLimit, ref CollisionFlags flags)
    {
        float length = across.Length();
        if (length < 1e-5f)
        {
            return false;
        }
        Vector3 saved = position;
        int savedHits = _hitCount;
        float rise = StepOffset;
        if (Sweep(world, position, Vector3.UnitY, rise, out ControllerSweep up))
        {
            if (up.StartedInside)
            {
                return false;
            }
            rise = Math.Max(0f, up.Distance - SkinWidth);
        }
        if (rise < 1e-4f)
        {
            return false;
        }
        Vector3 raised = position + Vector3.UnitY * rise;
        Vector3 direction = across / length;
        Vector3 over;
        if (Sweep(world, raised, direction, length, out ControllerSweep ahead))
        {
            if (ahead.StartedInside || ahead.Distance < 1e-3f)
            {
                return false;
            }
            over = raised + direction * ahead.Distance + ahead.Normal * SkinWidth;
            Record(ahead, direction, length);
        }
        else
        {
            over = raised + across;
        }
        float drop = rise + SkinWidth;
        Vector3 landed;
        if (Sweep(world, over, -Vector3.UnitY, drop, out ControllerSweep down))
        {
            if (down.StartedInside)
            {
                position = saved;
                _hitCount = savedHits;
                return false;
            }
            // Walkable; landing on the rim of a ledge gives a slanted normal, so look at the face just past it.
            Vector3 groundNormal = down.Normal;
            bool footing = groundNormal.Y >= cosLimit || RimFace(world, down.Point, over, cosLimit, out groundNormal);
            landed = over - Vector3.UnitY * down.Distance + down.Normal * SkinWidth;
            if (!footing || landed.Y - saved.Y > StepOffset + SkinWidth)
            {
                position = saved;
                _hitCount = savedHits;
                return false;
            }
            Record(down with { Normal = groundNormal }, -Vector3.UnitY, drop);
            flags |= CollisionFlags.Below;
        }
        else
        {
            // Something thin was stepped over; back down to the height we started at.
            landed = over - Vector3.UnitY * rise;
        }
        position = landed;
        _stepped = true;
        return true;
    }

    /// <summary>
    /// A contact on an edge gives a slanted normal. Looking straight down just past the edge (away
    /// from the capsule's axis) finds the face there; walkable means the edge is a ledge's rim, not a slope.
    /// </summary>
    private bool RimFace(PhysicsWorld world, Vector3 contact, Vector3 position, float cosLimit, out Vector3 face)
    {
        Vector3 outward = contact - (position + _center);
        outward.Y = 0f;
        if (outward.LengthSquared() < 1e-8f)
        {
            face = Vector3.UnitY;
            return true;
        }
        outward = Vector3.Normalize(outward);
        return world.RaycastSolid(this, contact + outward * 0.02f + Vector3.UnitY * 0.05f, -Vector3.UnitY, 0.1f, out face) && face.Y >= cosLimit;
    }

    private bool Sweep(PhysicsWorld world, Vector3 position, Vector3 direction, float distance, out ControllerSweep hit)
    {
        _sweepsLeft--;
        return world.SweepController(this, _radius, _halfLength, position + _center, direction, distance, out hit);
    }

    private void Record(in ControllerSweep hit, Vector3 direction, float length)
    {
        if (_hitCount < MaxHits)
        {
            _hits[_hitCount++] = new HitRecord(hit.Collider, hit.Point, hit.Normal, direction, length);
        }
    }

    private void ReportHits(PhysicsWorld world)
    {
        int count = _hitCount;
        _hitCount = 0;
        for (int i = 0; i < count; i++)
        {
            HitRecord h = _hits[i];
            _hits[i] = default;
            if (h.Collider.World == null)
            {
                continue;
            }
            var hit = new ControllerHit(this, h.Collider, h.Point, h.Normal, h.Direction, h.Length);
            world.DeliverTo(SceneObject, nameof(Component.ControllerHit), hit, static (c, e) => c.ControllerHit(e));
        }
    }
}
