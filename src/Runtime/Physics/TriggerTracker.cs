using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// Trigger volumes, built on the tree and the narrow phase: each step finds the (trigger, collider)
/// pairs that overlap and reports entered, stayed and left to the components of both sides.
/// A pair that ends because a side went away reports left at the end of the frame or the next step.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    // Room for a crowded fight from the start (every pair that stays is an event each step, every body
    // that moves a mover), so a level's first hits and a busier step than any before grow nothing.
    private const int PairRoom = 1024;
    private readonly Dictionary<long, Pair> _pairs = new(PairRoom);
    private readonly List<Event> _events = new(PairRoom);
    private readonly List<Parting> _pendingLeft = new(PairRoom);
    private readonly List<Parting> _leftBatch = new(PairRoom);
    private readonly List<IDynamicTreeProxy> _candidates = new(512);
    private int _step;
    private bool _dispatching;

    public TriggerTracker(PhysicsWorld physics)
    {
        _physics = physics;
    }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int SeenStep;
        public bool Entered;
    }

    private enum Kind
    {
        Entered,
        Stayed,
        Left,
    }

    private readonly record struct Event(Kind Kind, long Key, Collider A, Collider B);

    /// <summary>A pair that ended because a side left the world; its rigid body objects are kept, since the colliders no longer know them.</summary>
    private readonly record struct Parting(Collider A, SceneObject? BodyA, Collider B, SceneObject? BodyB);

    /// <summary>Pairs currently overlapping, for tests.</summary>
    internal int PairCount => _pairs.Count;

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Step()
    {
        FlushLeft();
        _step++;
        IReadOnlyList<Collider> triggers = _physics.Triggers;
        if (triggers.Count > 0)
        {
            GatherMovers();
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider trigger = triggers[i];
            if (trigger.Dormant)
            {
                continue;
            }
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                Probe(trigger, trigger.Shapes[s]);
            }
        }
        foreach (KeyValuePair<long, Pair> entry in _pairs)
        {
            Pair pair = entry.Value;
            if (pair.SeenStep == _step)
            {
                _events.Add(new Event(pair.Entered ? Kind.Stayed : Kind.Entered, entry.Key, pair.A, pair.B));
            }
            else
            {
                _events.Add(new Event(Kind.Left, entry.Key, pair.A, pair.B));
                _pairs.Remove(entry.Key);
            }
        }
        Dispatch();
        FlushLeft();
        // The movers' entries hold colliders: let go of them until the next step.
        Array.Clear(_movers, 0, _moverCount);
        _moverCount = 0;
    }

    private void Probe(Collider trigger, RigidBodyShape shape)
    {
        JBoundingBox box = HeldBoxShape.TightBoxOf(shape);
        if (trigger.IsStatic)
        {
            // A trigger on its own body pairs only with what moves (controllers, rigid bodies): those are
            // few, and sorted along X each step, so it need not walk the tree and its terrain triangles.
            ProbeMovers(trigger, shape, box);
            return;
        }
        _candidates.Clear();
        _physics.Tree.Query(_candidates, in box);
        _physics.QueryTerrains(_candidates, in box);
        _physics.TriggerTree.Query(_candidates, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is RigidBodyShape other && !ReferenceEquals(other, shape) && _physics.OwnerOf(other) is Collider c)
            {
                Consider(trigger, shape, c, other);
            }
        }
    }

    private void Consider(Collider trigger, RigidBodyShape shape, Collider c, RigidBodyShape other)
    {
        if (ReferenceEquals(c, trigger))
        {
            return;
        }
        // Two triggers: one of them does the work.
        if (c.IsTrigger && c.Id < trigger.Id)
        {
            return;
        }
        if (trigger.AttachedTo != null && ReferenceEquals(trigger.AttachedTo, c.AttachedTo))
        {
            return;
        }
        if (trigger.IsStatic && c.IsStatic)
        {
            return;
        }
        if (_physics.Ignores(trigger, c))
        {
            return;
        }
        long key = KeyOf(trigger, c);
        ref Pair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) && pair.SeenStep == _step)
        {
            return;
        }
        if (!Overlap(trigger, shape, c, other))
        {
            return;
        }
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair))
        {
            _pairs[key] = new Pair { A = trigger, B = c, SeenStep = _step };
        }
        else
        {
            pair.SeenStep = _step;
        }
    }

    // ---- what moves, sorted along X once a step ----

    private struct Mover
    {
        public float MinX;
        public JBoundingBox Box;
        public RigidBodyShape Shape;
        public Collider Collider;
    }

    private Mover[] _movers = new Mover[PairRoom];
    private int _moverCount;
    private float _widestMover;

    /// <summary>The shapes of every collider that is not static, with their own boxes, sorted by their low X.</summary>
    private void GatherMovers()
    {
        _moverCount = 0;
        _widestMover = 0f;
        IReadOnlyList<Collider> colliders = _physics.Movers;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.Dormant)
            {
                continue;
            }
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                RigidBodyShape shape = c.Shapes[s];
                JBoundingBox box = HeldBoxShape.TightBoxOf(shape);
                if (_moverCount == _movers.Length)
                {
                    Array.Resize(ref _movers, _movers.Length * 2);
                }
                _movers[_moverCount++] = new Mover { MinX = box.Min.X, Box = box, Shape = shape, Collider = c };
                _widestMover = Math.Max(_widestMover, box.Max.X - box.Min.X);
            }
        }
        SortByMinX();
    }

    /// <summary>Sorts the movers by their low X: their keys with the movers alongside, without a comparer (so without garbage).</summary>
    private void SortByMinX()
    {
        if (_moverKeys.Length < _movers.Length)
        {
            _moverKeys = new float[_movers.Length];
        }
        for (int i = 0; i < _moverCount; i++)
        {
            _moverKeys[i] = _movers[i].MinX;
        }
        Array.Sort(_moverKeys, _movers, 0, _moverCount);
    }

    private float[] _moverKeys = new float[PairRoom];

    private void ProbeMovers(Collider trigger, RigidBodyShape shape, in JBoundingBox box)
    {
        // The first mover whose low X could still reach the box.
        float from = box.Min.X - _widestMover;
        int lo = 0, hi = _moverCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_movers[mid].MinX < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        for (int i = lo; i < _moverCount && _movers[i].MinX <= box.Max.X; i++)
        {
            ref Mover m = ref _movers[i];
            if (m.Box.Max.X >= box.Min.X && m.Box.Min.Y <= box.Max.Y && m.Box.Max.Y >= box.Min.Y
                && m.Box.Min.Z <= box.Max.Z && m.Box.Max.Z >= box.Min.Z)
            {
                Consider(trigger, shape, m.Collider, m.Shape);
            }
        }
    }

    /// <summary>
    /// Whether two shapes overlap: exactly by closest points when one is a sphere or capsule and the
    /// other has an exact form (the common trigger against a character), by the library's test otherwise.
    /// </summary>
    private static bool Overlap(Collider trigger, RigidBodyShape shape, Collider c, RigidBodyShape other)
    {
        ConvexSolid a = PhysicsWorld.SolidOf(shape, trigger);
        ConvexSolid b = PhysicsWorld.SolidOf(other, c);
        if (a.Kind == SolidKind.Capsule && b.Kind != SolidKind.Other)
        {
            return CapsuleSweep.Closest(a.P0, a.P1, in b, out _, out _) < a.Radius + b.Radius;
        }
        if (b.Kind == SolidKind.Capsule && a.Kind != SolidKind.Other)
        {
            return CapsuleSweep.Closest(b.P0, b.P1, in a, out _, out _) < a.Radius + b.Radius;
        }
        RigidBody bodyA = shape.RigidBody, bodyB = other.RigidBody;
        JQuaternion oa = bodyA.Orientation, ob = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        return NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb);
    }

    private void Dispatch()
    {
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                Event e = _events[i];
                if (e.Kind == Kind.Left)
                {
                    SendLeft(new Parting(e.A, e.A.AttachedTo?.SceneObjectOrNull, e.B, e.B.AttachedTo?.SceneObjectOrNull));
                    continue;
                }
                // A handler earlier in this batch may have removed one side.
                ref Pair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, e.Key);
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) || !ReferenceEquals(pair.A, e.A) || !ReferenceEquals(pair.B, e.B))
                {
                    continue;
                }
                if (e.Kind == Kind.Entered)
                {
                    pair.Entered = true;
                    _physics.Deliver(e.A, nameof(Component.VolumeEntered), e.B, static (c, o) => c.VolumeEntered(o));
                    _physics.Deliver(e.B, nameof(Component.VolumeEntered), e.A, static (c, o) => c.VolumeEntered(o));
                }
                else
                {
                    _physics.Deliver(e.A, nameof(Component.VolumeStayed), e.B, static (c, o) => c.VolumeStayed(o));
                    _physics.Deliver(e.B, nameof(Component.VolumeStayed), e.A, static (c, o) => c.VolumeStayed(o));
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>A collider left the world: its pairs end, and report left once it is safe to call game code.</summary>
    public void Drop(Collider c)
    {
        if (_pairs.Count == 0)
        {
            return;
        }
        foreach (KeyValuePair<long, Pair> entry in _pairs)
        {
            Pair pair = entry.Value;
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                if (pair.Entered)
                {
                    _pendingLeft.Add(new Parting(pair.A, pair.A.AttachedTo?.SceneObjectOrNull, pair.B, pair.B.AttachedTo?.SceneObjectOrNull));
                }
                _pairs.Remove(entry.Key);
            }
        }
    }

    public void FlushLeft()
    {
        if (_dispatching)
        {
            return;
        }
        // Handlers may end more pairs; those go out in the same flush.
        while (_pendingLeft.Count > 0)
        {
            _leftBatch.Clear();
            _leftBatch.AddRange(_pendingLeft);
            _pendingLeft.Clear();
            _dispatching = true;
            try
            {
                foreach (Parting parting in _leftBatch)
                {
                    SendLeft(parting);
                }
            }
            finally
            {
                _dispatching = false;
            }
        }
    }

    private void SendLeft(Parting p)
    {
        SendLeft(p.A, p.BodyA, p.B);
        SendLeft(p.B, p.BodyB, p.A);
    }

    private void SendLeft(Collider receiver, SceneObject? bodyObject, Collider other)
    {
        SceneObject? own = receiver.SceneObjectOrNull;
        if (own != null)
        {
            _physics.DeliverTo(own, nameof(Component.VolumeLeft), other, static (c, o) => c.VolumeLeft(o));
        }
        if (bodyObject != null && !ReferenceEquals(bodyObject, own))
        {
            _physics.DeliverTo(bodyObject, nameof(Component.VolumeLeft), other, static (c, o) => c.VolumeLeft(o));
        }
    }
}
