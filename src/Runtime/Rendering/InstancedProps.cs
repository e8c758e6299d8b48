using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// One mesh and material drawn at many placements in one instanced draw: trees, rocks, grass.
/// <see cref="Instances"/> are relative to this object; call <see cref="MarkChanged"/> after editing them.
/// </summary>
public sealed class InstancedProps : Component
{
    public Mesh? Mesh;

    public Material? Material;

    /// <summary>Placements relative to this object (row-vector matrices, like Transform.LocalMatrix).</summary>
    public List<Matrix4x4> Instances = new();

    public bool CastShadows = true;

    private Matrix4x4[] _world = Array.Empty<Matrix4x4>();
    private long _worldTransformVersion = -1;
    private int _worldVersion = -1;
    private int _version;

    /// <summary>Bumped by <see cref="MarkChanged"/> so an uploaded instance buffer knows to refresh.</summary>
    public int Version => _version;

    public int Count => Instances.Count;

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Instances.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
        _version++;
    }

    public void MarkChanged() => _version++;

    /// <summary>
    /// The placements in world space; recomputed only when the instances or the object's transform
    /// changed, so a still forest costs nothing per frame.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> WorldMatrices
    {
        get
        {
            long transformVersion = Transform.Version;
            if (_worldVersion != _version || _worldTransformVersion != transformVersion || _world.Length != Instances.Count)
            {
                if (_world.Length != Instances.Count)
                {
                    _world = new Matrix4x4[Instances.Count];
                }
                Matrix4x4 parent = Transform.WorldMatrix;
                for (int i = 0; i < _world.Length; i++)
                {
                    _world[i] = Instances[i] * parent;
                }
                _worldVersion = _version;
                _worldTransformVersion = transformVersion;
            }
            return _world;
        }
    }

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
