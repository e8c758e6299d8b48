using System.Numerics;

namespace Wildpath.Runtime.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent and in the world.
/// Axes: +X right, +Y up, +Z forward; angles in degrees; rotations compose as parent * local.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>
    /// Grows with every change of this transform or an ancestor; renderers and physics compare it to skip
    /// unchanged work. It is the sum of the own changes on the way up to the root, so a move of the root does
    /// not have to touch every part below it.
    /// </summary>
    public long Version
    {
        get
        {
            long sum = _changes;
            for (SceneObject? up = SceneObject.Parent; up != null; up = up.Parent)
            {
                sum += up.Transform._changes;
            }
            return sum;
        }
    }

    /// <summary>This transform's own changes (and the jump that keeps <see cref="Version"/> growing across a new parent).</summary>
    private long _changes;

    /// <summary>Set while the object moves in physics steps: where it is drawn between them.</summary>
    internal Rendering.StepPose? StepPose { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            Transform? parent = Parent;
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.WorldMatrix, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            Transform? parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.Euler(value);
    }

    /// <summary>The scale in the world, exact only without skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Transform? parent = Parent;
            return parent == null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Angles.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Angles.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Angles.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Sets the local position, rotation and scale at once: the children are told once, not three times.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns by Euler angles, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion delta = Angles.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion delta = Angles.AngleAxis(degrees, axis);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Turns about an axis through a world point, moving and rotating the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Angles.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = Angles.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without the position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, WorldMatrix);

    internal void MarkDirty()
    {
        _changes++;
        bool whole = SceneObject.Game?.MarkWholeSubtrees == true;
        // A dirty transform's whole subtree is dirty already: only a refresh makes one clean, and a refresh
        // cleans every ancestor first. So a second change before anyone looks goes no further.
        if (_dirty && !whole)
        {
            return;
        }
        _dirty = true;
        MarkChildren(whole);
    }

    private void MarkChildren(bool whole)
    {
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i].Transform;
            if (whole)
            {
                child.MarkDirty();
            }
            else if (!child._dirty)
            {
                child._dirty = true;
                child.MarkChildren(whole: false);
            }
        }
    }

    /// <summary>Under a new parent the sum starts from other numbers: it is lifted so it still never repeats one seen before.</summary>
    internal void Reparented(long versionBefore)
    {
        long now = Version;
        if (now <= versionBefore)
        {
            _changes += versionBefore - now;
        }
        MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        Transform? parent = Parent;
        Matrix4x4 local = LocalMatrix;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

public enum Space
{
    Self,
    World,
}
