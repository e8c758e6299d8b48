using System.Numerics;
using Wildpath.Desktop.Drawing.Gpu;
using Wildpath.Runtime.Rendering;
using Material = Wildpath.Runtime.Rendering.Material;
using Mesh = Wildpath.Runtime.Rendering.Mesh;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// The renderers of one view that wear the same mesh and material (the legs of a pack of animals), drawn
/// as one instanced list. The instance buffer is rewritten only when a member or its transform changed
/// (or a member moves in physics steps, and so is drawn somewhere new every frame).
/// </summary>
internal sealed class RendererBatch : IDisposable
{
    private readonly List<MeshRenderer> _members = new();
    private readonly List<MeshRenderer> _written = new();
    private readonly List<long> _writtenVersions = new();
    private Matrix4x4[] _matrices = new Matrix4x4[8];

    public RendererBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public InstanceBuffer Buffer { get; } = new();

    public int Count => _members.Count;

    public MeshRenderer First => _members[0];

    /// <summary>Squared distance from the eye to the nearest member's box.</summary>
    public float Nearest { get; private set; }

    public long LastUsed { get; set; }

    public void Add(MeshRenderer renderer, float distanceSquared)
    {
        Nearest = _members.Count == 0 ? distanceSquared : MathF.Min(Nearest, distanceSquared);
        _members.Add(renderer);
    }

    public void Clear() => _members.Clear();

    /// <summary>The members' world matrices as last refreshed, in the order they were added.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, _written.Count);

    /// <summary>Brings the instance buffer up to the members' world matrices, unless no member or transform changed.</summary>
    public void Upload()
    {
        if (Refresh())
        {
            Buffer.Write(Matrices);
        }
    }

    /// <summary>Takes the members' world matrices again when a member or its transform changed since the last time; false when nothing did.</summary>
    public bool Refresh()
    {
        if (!Changed())
        {
            return false;
        }
        if (_matrices.Length < _members.Count)
        {
            _matrices = new Matrix4x4[Math.Max(_members.Count, _matrices.Length * 2)];
        }
        _written.Clear();
        _writtenVersions.Clear();
        for (int i = 0; i < _members.Count; i++)
        {
            MeshRenderer r = _members[i];
            _matrices[i] = r.DrawnMatrix;
            _written.Add(r);
            _writtenVersions.Add(r.Transform.Version);
        }
        return true;
    }

    private bool Changed()
    {
        if (_written.Count != _members.Count)
        {
            return true;
        }
        for (int i = 0; i < _members.Count; i++)
        {
            // A member moved in physics steps is drawn between them, so it moves without a new version.
            if (!ReferenceEquals(_written[i], _members[i]) || _writtenVersions[i] != _members[i].Transform.Version || _members[i].MovesInSteps)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => Buffer.Dispose();
}
