using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// The physics of one game: every live collider is a shape in one dynamic tree, which serves the
/// queries, the trigger volumes, the character controllers' sweeps and the rigid bodies' contacts.
/// Transforms are read at each physics step (and by a controller when it moves); call
/// <see cref="SyncTransforms"/> to query objects that were moved earlier in the same frame.
/// </summary>
public sealed partial class PhysicsWorld : GameSystem
{
    private readonly World _world;
    private readonly Dictionary<ulong, Collider> _owners = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly CollisionSwitches _switches = new();
    private readonly TriggerTracker _triggerTracker;
    private readonly ContactEvents _contacts;
    private int _nextId;

    public PhysicsWorld()
    {
        var contacts = new ContactFilter(this);
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            BroadPhaseFilter = contacts,
        };
        _world.DynamicTree.Filter = contacts.TreePairs;
        // Nothing in these is ever solved: the trees keep no pairs.
        _triggerWorld.DynamicTree.Filter = static (_, _) => false;
        _terrainWorld.DynamicTree.Filter = static (_, _) => false;
        _triggerTracker = new TriggerTracker(this);
        _contacts = new ContactEvents(this);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    public override int Order => SystemOrder.Physics;

    /// <summary>Gravity for rigid bodies, in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToV(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>The trigger volumes on their own bodies.</summary>
    internal DynamicTree TriggerTree => _triggerWorld.DynamicTree;

    private readonly World _triggerWorld = new();

    internal int SubstepCount => _world.SubstepCount;

    internal CollisionSwitches Switches => _switches;

    internal int ColliderCount => _colliders.Count;

    internal IReadOnlyList<Collider> Triggers => _triggers;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// Everything in the stepped world's tree, terrain triangles and volumes too, as before the three trees
    /// (2026-12-25): kept only so the benchmark can run both ways in one process. Set before any collider joins.
    /// </summary>
    internal bool OneTree
    {
        get => _oneTree;
        set
        {
            if (_colliders.Count > 0)
            {
                throw new InvalidOperationException("the trees are chosen before any collider joins the world");
            }
            _oneTree = value;
        }
    }

    private bool _oneTree;

    /// <summary>The colliders that are not static (controllers, colliders on rigid bodies): the few a static trigger can pair with.</summary>
    internal IReadOnlyList<Collider> Movers => _movers;

    private readonly List<Collider> _movers = new();

    internal int TriggerPairCount => _triggerTracker.PairCount;

    // ---- switches ----

    /// <summary>Stops (or restores) contacts, triggers and controller blocking between two layers, world-wide.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _switches.IgnoreLayers(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _switches.LayersIgnored(layerA, layerB);

    /// <summary>Stops (or restores) contacts, triggers and controller blocking between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) => _switches.IgnorePair(a, b, ignore);

    public bool GetIgnoreCollision(Collider a, Collider b) => _switches.PairIgnored(a, b);

    internal void ForgetIgnoredPairs(Collider c) => _switches.Forget(c);

    /// <summary>True when the two colliders may not touch (layers or pair switched off).</summary>
    internal bool Ignores(Collider a, Collider b) => _switches.Ignores(a, b);

    // ---- colliders ----

    // A collider's own body carries it as its tag, which is cheaper to read than the table; shapes
    // riding on a rigid body's body are looked up.
    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: Collider own } ? own
        : proxy is Shape shape && _owners.TryGetValue(shape.ShapeId, out Collider? c) ? c : null;

    internal Collider? OwnerOf(ulong shapeId) => _owners.TryGetValue(shapeId, out Collider? c) ? c : null;

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World = this;
        c.Id = ++_nextId;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    /// <summary>
    /// Ends the trigger pairs of a collider as its removal would (left is reported), keeping it in the
    /// world: a pooled object moved away and brought back enters its next volume afresh.
    /// </summary>
    /// <summary>
    /// Puts a collider to sleep for trigger tracking, or wakes it: a parked carrier (its pairs already
    /// forgotten) neither probes nor counts as a mover, so a pool's stock costs the step nothing.
    /// </summary>
    public void SetDormant(Collider c, bool dormant) => c.Dormant = dormant;

    public void ForgetTriggerPairs(Collider c)
    {
        if (c.World == this)
        {
            _triggerTracker.Drop(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        _triggerTracker.Drop(c);
        Detach(c);
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        c.Slot = -1;
        c.World = null;
    }

    internal void Rebuild(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        Detach(c);
        Attach(c);
    }

    private void Attach(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Rigidbody? rb = c.CanAttachToRigidbody ? FindRigidbody(c.SceneObject) : null;
        _shapeScratch.Clear();
        if (rb?.Body is RigidBody carrier)
        {
            Transform bt = rb.Transform;
            Quaternion inverse = Quaternion.Inverse(bt.Rotation);
            c.RelativePosition = Vector3.Transform(t.Position - bt.Position, inverse);
            c.RelativeRotation = Quaternion.Normalize(inverse * t.Rotation);
            BuildShapes(c, scale, c.RelativePosition, c.RelativeRotation, carrier.Position, carrier.Orientation);
            c.Body = carrier;
            c.OwnsBody = false;
            c.AttachedTo = rb;
            rb.Colliders.Add(c);
            AddShapes(c, carrier);
            rb.RefreshMass();
        }
        else if (c is TerrainCollider ground && !c.Upright && TakeAhead(ground, t.Position, t.Rotation, scale) is { } ahead)
        {
            // Built and put in the tree while the loading screen showed.
            RigidBody body = ahead.Body!;
            body.Tag = c;
            c.SyncedRotation = t.Rotation;
            c.RelativePosition = Vector3.Zero;
            c.RelativeRotation = Quaternion.Identity;
            c.Refused = false;
            ground.Use(ahead.Shapes!, _shapeScratch);
            c.Body = body;
            c.OwnsBody = true;
            c.AttachedTo = null;
            foreach (RigidBodyShape shape in _shapeScratch)
            {
                c.Shapes.Add(shape);
                _owners[shape.ShapeId] = c;
            }
            _shapeScratch.Clear();
        }
        else
        {
            JVector position = JitterMath.ToJ(t.Position);
            JQuaternion orientation = c.Upright ? JQuaternion.Identity : JitterMath.ToJ(t.Rotation);
            c.SyncedRotation = t.Rotation;
            c.RelativePosition = Vector3.Zero;
            c.RelativeRotation = Quaternion.Identity;
            BuildShapes(c, scale, Vector3.Zero, Quaternion.Identity, position, orientation);
            if (c.MovesByTransform)
            {
                HoldBoxes(_shapeScratch);
            }
            RigidBody body = HomeOf(c).CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = position;
            body.Orientation = orientation;
            c.Body = body;
            c.OwnsBody = true;
            c.AttachedTo = null;
            AddShapes(c, body);
        }
        c.SyncedVersion = t.Version;
        c.CachedSolidStamp = -1;
        c.SyncedHash = c.SettingsHash();
        c.SyncedScale = scale;
        c.SyncedTrigger = c.IsTrigger;
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }
        if (!c.IsStatic)
        {
            c.MoverSlot = _movers.Count;
            _movers.Add(c);
        }
        if (c is TerrainCollider { Cells: not null } terrain)
        {
            _terrains.Add(terrain);
            if (!_oneTree && terrain.Body != null)
            {
                NewPatch(terrain, terrain.Cells.Length); // here, while the level loads, not at the first body's landing
            }
        }
    }

    /// <summary>
    /// Where a collider of its own body lives. The stepped world's tree is for what the solver or a
    /// controller's move can meet; a terrain walked as a grid (see PhysicsWorld.Terrain.cs) and a trigger
    /// volume (which the solver never touches and a controller passes through) each have a world of their
    /// own that is never stepped, so moving carriers and the crowd do not walk each other's boxes.
    /// </summary>
    private World HomeOf(Collider c) =>
        _oneTree ? _world
        : c is TerrainCollider { Cells: not null } ? _terrainWorld
        : c.IsTrigger && c is not CharacterController ? _triggerWorld
        : _world;

    /// <summary>Gives each convex shape of a collider that moves by its transform a held box in the tree.</summary>
    private static void HoldBoxes(List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not HeldBoxShape and not TriangleShape)
            {
                shapes[i] = HeldBoxShape.Around(shapes[i]);
            }
        }
    }

    /// <summary>
    /// Makes the collider's shapes unless one would be too large, too far out or not finite for the
    /// library's tree (which throws at the step); such a collider stays out of the world, and says so once.
    /// </summary>
    private void BuildShapes(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation, JVector bodyPosition, JQuaternion bodyOrientation)
    {
        string? problem = null;
        if (!Fits(JitterMath.ToV(bodyPosition)) || !Fits(scale) || !Fits(offset))
        {
            problem = $"its place or scale is out of range (position {JitterMath.ToV(bodyPosition)}, scale {scale})";
        }
        else
        {
            try
            {
                c.BuildShapes(_shapeScratch, scale, offset, rotation);
                foreach (RigidBodyShape shape in _shapeScratch)
                {
                    shape.CalculateBoundingBox(in bodyOrientation, in bodyPosition, out JBoundingBox box);
                    if (!Fits(JitterMath.ToV(box.Min)) || !Fits(JitterMath.ToV(box.Max)))
                    {
                        problem = $"its size is out of range or not a number (it would reach from {JitterMath.ToV(box.Min)} to {JitterMath.ToV(box.Max)})";
                        break;
                    }
                }
            }
            // A hull squashed flat (a scale of next to nothing) is refused by the library as well.
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                problem = $"its size is out of range or not a number ({e.Message})";
            }
        }
        if (problem == null)
        {
            c.Refused = false;
            return;
        }
        _shapeScratch.Clear();
        if (!c.Refused)
        {
            c.Refused = true;
            Game.Log.Warn($"{c.GetType().Name} on '{c.SceneObject.Name}' is left out of the physics world: {problem}; colliders reach at most {MaxReach:0} m from the origin");
        }
    }

    /// <summary>How far from the origin any part of a collider may reach; the library's tree fails on far larger boxes.</summary>
    public const float MaxReach = 1e7f;

    private static bool Fits(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && Math.Abs(v.X) <= MaxReach && Math.Abs(v.Y) <= MaxReach && Math.Abs(v.Z) <= MaxReach;

    private void AddShapes(Collider c, RigidBody body)
    {
        foreach (RigidBodyShape shape in _shapeScratch)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            _owners[shape.ShapeId] = c;
        }
        _shapeScratch.Clear();
    }

    private void Detach(Collider c)
    {
        if (c.SyncedTrigger)
        {
            _triggers.Remove(c);
        }
        if (c.MoverSlot >= 0)
        {
            Collider last = _movers[^1];
            _movers[c.MoverSlot] = last;
            last.MoverSlot = c.MoverSlot;
            _movers.RemoveAt(_movers.Count - 1);
            c.MoverSlot = -1;
        }
        if (c is TerrainCollider terrain)
        {
            _terrains.Remove(terrain);
            DropPatches(terrain);
        }
        foreach (RigidBodyShape shape in c.Shapes)
        {
            _owners.Remove(shape.ShapeId);
        }
        if (c.Body is RigidBody body)
        {
            if (c.OwnsBody)
            {
                body.World.Remove(body);
            }
            else
            {
                foreach (RigidBodyShape shape in c.Shapes)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
                c.AttachedTo?.Colliders.Remove(c);
                c.AttachedTo?.RefreshMass();
            }
        }
        c.Shapes.Clear();
        c.Body = null;
        c.OwnsBody = false;
        c.AttachedTo = null;
    }

    /// <summary>The nearest live rigid body on the object or above it.</summary>
    private static Rigidbody? FindRigidbody(SceneObject o)
    {
        for (SceneObject? at = o; at != null; at = at.Parent)
        {
            Rigidbody? rb = at.GetComponent<Rigidbody>();
            if (rb is { Body: not null })
            {
                return rb;
            }
        }
        return null;
    }

    // ---- rigid bodies ----

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this)
        {
            return;
        }
        rb.World = this;
        RigidBody body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.PlaceBody();
        rb.ApplySettings(force: true);
        body.BeginCollide += _contacts.OnBeginCollide;
        _bodies.Add(rb);
        // Colliders below that were static until now ride on this body.
        foreach (Collider c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.World == this && c.CanAttachToRigidbody && FindRigidbody(c.SceneObject) == rb && c.AttachedTo != rb)
            {
                Detach(c);
                Attach(c);
            }
        }
        rb.RefreshMass();
        rb.ApplyPending();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not RigidBody body)
        {
            return;
        }
        Collider[] riders = rb.Colliders.ToArray();
        foreach (Collider c in riders)
        {
            Detach(c);
        }
        body.BeginCollide -= _contacts.OnBeginCollide;
        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        // They stay in the world, now static or on a body further up.
        foreach (Collider c in riders)
        {
            Attach(c);
        }
    }

    // ---- the step ----

    /// <summary>Moves every collider and body to where its transform now is.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PullFromTransform();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Sync(_colliders[i]);
        }
    }

    internal void Sync(Collider c)
    {
        Transform t = c.Transform;
        int hash = c.SettingsHash();
        if (t.Version == c.SyncedVersion && c.SyncedHash == hash && c.SyncedTrigger == c.IsTrigger)
        {
            return;
        }
        if (c.SyncedTrigger != c.IsTrigger || c.SyncedHash != hash || !Same(t.LossyScale, c.SyncedScale)
            || c.Refused || !Fits(t.Position))
        {
            Rebuild(c);
            return;
        }
        c.SyncedVersion = t.Version;
        if (c.OwnsBody)
        {
            MoveOwnBody(c, t);
            return;
        }
        if (c.AttachedTo is Rigidbody rb && !ReferenceEquals(rb.SceneObject, c.SceneObject))
        {
            // A child collider moved against its body: rebuild its place on the body.
            Transform bt = rb.Transform;
            Quaternion inverse = Quaternion.Inverse(bt.Rotation);
            Vector3 relative = Vector3.Transform(t.Position - bt.Position, inverse);
            Quaternion turn = inverse * t.Rotation;
            if (!Same(relative, c.RelativePosition) || Math.Abs(Quaternion.Dot(turn, c.RelativeRotation)) < 0.99999f)
            {
                Rebuild(c);
            }
        }
    }

    /// <summary>
    /// One pose update per step for a collider on its own body: the rotation only when it changed and
    /// matters, and no tree update at all while the shapes stay inside the boxes the tree holds for them.
    /// The first move by transform rebuilds the collider with held boxes (<see cref="HeldBoxShape"/>).
    /// </summary>
    private void MoveOwnBody(Collider c, Transform t)
    {
        RigidBody body = c.Body!;
        JVector position = JitterMath.ToJ(t.Position);
        Quaternion rotation = t.Rotation;
        bool turn = !c.Upright && c.TurnMatters && rotation != c.SyncedRotation;
        JQuaternion orientation = turn ? JitterMath.ToJ(rotation) : body.Orientation;
        c.PoseStamp++;
        if (HoldsAll(c, orientation, position) && body.Contacts.Count == 0 && body.Constraints.Count == 0)
        {
            // Still inside the boxes the tree holds and touching no body: only the body's pose changes.
            ref RigidBodyData data = ref body.Data;
            data.Position = position;
            if (turn)
            {
                data.Orientation = orientation;
                c.SyncedRotation = rotation;
            }
            return;
        }
        if (!c.MovesByTransform && c is not CharacterController)
        {
            c.MovesByTransform = true;
            Rebuild(c);
            return;
        }
        if (c is not CharacterController)
        {
            // About eight steps of this speed fit in the next box (controllers keep the least margin).
            float margin = Math.Clamp(8f * (JitterMath.ToV(position) - JitterMath.ToV(body.Position)).Length(), HeldBoxShape.LeastMargin, MostHeldMargin);
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                if (c.Shapes[i] is HeldBoxShape held)
                {
                    held.Margin = margin;
                }
            }
        }
        if (turn)
        {
            // The position without the tree, then the turn with it: the tree hears of the move once.
            body.Data.Position = position;
            body.Orientation = orientation;
            c.SyncedRotation = rotation;
        }
        else
        {
            body.Position = position;
        }
    }

    private const float MostHeldMargin = 2f;

    private static bool HoldsAll(Collider c, in JQuaternion orientation, in JVector position)
    {
        List<RigidBodyShape> shapes = c.Shapes;
        if (shapes.Count == 0)
        {
            return false;
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not HeldBoxShape held || !held.Holds(in orientation, in position))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    protected internal override void FixedStep(float delta)
    {
        SyncTransforms();
        if (_bodies.Count > 0)
        {
            PatchTerrains(delta);
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplySettings(force: false);
            }
            _world.Step(delta, multiThread: false);
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].PushToTransform();
            }
            _contacts.Deliver();
        }
        _triggerTracker.Step();
    }

    protected internal override void EndOfFrame() => _triggerTracker.FlushLeft();

    protected internal override void SceneChanged(string sceneName) => DropUntakenAhead();

    protected internal override void Shutdown()
    {
        _world.Dispose();
        _terrainWorld.Dispose();
        _triggerWorld.Dispose();
    }

    // ---- delivery of hooks ----

    /// <summary>Runs one physics hook on every live component of an object and of its rigid body's object.</summary>
    internal void Deliver<T>(Collider receiver, string hook, T argument, Action<Component, T> call)
    {
        SceneObject? own = receiver.SceneObjectOrNull;
        if (own != null)
        {
            DeliverTo(own, hook, argument, call);
        }
        SceneObject? bodyObject = receiver.AttachedTo?.SceneObjectOrNull;
        if (bodyObject != null && !ReferenceEquals(bodyObject, own))
        {
            DeliverTo(bodyObject, hook, argument, call);
        }
    }

    internal void DeliverTo<T>(SceneObject o, string hook, T argument, Action<Component, T> call)
    {
        if (o.IsDestroyed || o.Game is not GameInstance game)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsLive)
            {
                game.Guard(c, hook, (c, argument, call), static s => s.call(s.c, s.argument));
            }
        }
    }
}
