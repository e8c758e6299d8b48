using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A volume on a scene object that follows its transform. Solid colliders block rigid bodies and
/// character controllers; triggers only report what overlaps them. The layer is the object's.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger;

    internal readonly List<RigidBodyShape> Shapes = new();

    internal PhysicsWorld? World { get; set; }

    /// <summary>Unique within its world while registered; keys trigger pairs.</summary>
    internal int Id { get; set; }

    /// <summary>Index in the world's collider list, for removal in constant time.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Kept out of trigger tracking: a pool's parked carrier, far from everything, waiting for its next spawn.</summary>
    internal bool Dormant { get; set; }

    /// <summary>Its place in the world's list of colliders that move (not static), or -1.</summary>
    internal int MoverSlot { get; set; } = -1;

    internal RigidBody? Body { get; set; }

    internal bool OwnsBody { get; set; }

    internal Rigidbody? AttachedTo { get; set; }

    internal long SyncedVersion { get; set; } = -1;

    internal int SyncedHash { get; set; }

    internal bool SyncedTrigger { get; set; }

    /// <summary>Left out of the world for an absurd size or place (logged once until it fits again).</summary>
    internal bool Refused { get; set; }

    internal Vector3 SyncedScale { get; set; }

    /// <summary>Pose of the collider relative to the body carrying it (identity on its own body).</summary>
    internal Vector3 RelativePosition { get; set; }

    internal Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

    /// <summary>Ignore-pairs this collider takes part in, so destroying it can forget them cheaply.</summary>
    internal int IgnoredPairCount { get; set; }

    /// <summary>The rigid body that moves this collider, if any (on this object or a parent).</summary>
    public Rigidbody? AttachedRigidbody => AttachedTo;

    /// <summary>The world-space box around the collider; empty at the object's position while not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                Vector3 at = SceneObjectOrNull?.Transform.Position ?? Vector3.Zero;
                return new Bounds(at, at);
            }
            JBoundingBox box = TightBox(Shapes[0]);
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox other = TightBox(Shapes[i]);
                box = new JBoundingBox(JVector.Min(box.Min, other.Min), JVector.Max(box.Max, other.Max));
            }
            return JitterMath.ToBounds(box);
        }
    }

    // A moving shape shows the tree a fattened box; the collider's bounds are the shape's own.
    private static JBoundingBox TightBox(RigidBodyShape shape) => HeldBoxShape.TightBoxOf(shape);

    /// <summary>Solid or trigger colliders that can ride on a rigid body; static meshes and controllers cannot.</summary>
    internal virtual bool CanAttachToRigidbody => true;

    /// <summary>Controllers stay upright whatever their object's rotation.</summary>
    internal virtual bool Upright => false;

    /// <summary>False when turning the object leaves the shape where it was (a sphere around the object's position).</summary>
    internal virtual bool TurnMatters => true;

    /// <summary>
    /// Moved by its transform since it was made (not by a body, not a controller): its shapes hold
    /// fattened boxes in the tree (<see cref="HeldBoxShape"/>) from its next rebuild on.
    /// </summary>
    internal bool MovesByTransform { get; set; }

    /// <summary>The rotation its body was last given, so an unchanged one is not set again.</summary>
    internal Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>Counts pose changes of its own body, so a shape's solid worked out at one pose is reused until it moves.</summary>
    internal int PoseStamp { get; set; }

    internal ConvexSolid CachedSolid;

    internal int CachedSolidStamp = -1;

    /// <summary>Neither on a rigid body nor a controller: it only moves when its transform is moved.</summary>
    internal bool IsStatic => AttachedTo == null && this is not CharacterController;

    /// <summary>Makes the shapes, in the frame of the body that carries them.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>A cheap digest of the settings that give the collider its form; a change rebuilds it.</summary>
    internal abstract int SettingsHash();

    /// <summary>Rebuilds the collider now, for example after its mesh data was changed in place.</summary>
    public void Refresh()
    {
        World?.Rebuild(this);
    }

    protected internal override void BecameEnabled() => Game.Physics.Register(this);

    protected internal override void BecameDisabled() => World?.Unregister(this);

    protected internal override void Destroyed()
    {
        if (IgnoredPairCount > 0 && SceneObjectOrNull?.Game is GameInstance game)
        {
            game.Physics.ForgetIgnoredPairs(this);
        }
    }

    /// <summary>A shape placed at an offset and rotation inside the body; no wrapper when there is none.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool noTurn = Math.Abs(rotation.W) > 0.999999f;
        if (translation.LengthSquared() < 1e-12f && noTurn)
        {
            return shape;
        }
        JMatrix turn = noTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation));
        return new TransformedShape(shape, JitterMath.ToJ(translation), turn);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float Positive(float value) => Math.Max(value, 1e-4f);
}
