using Wildpath.Runtime.Rendering;
using Material = Wildpath.Runtime.Rendering.Material;
using Mesh = Wildpath.Runtime.Rendering.Mesh;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// Gathers a view's visible renderers by the mesh and material they share, so each group can be drawn
/// in one instanced draw instead of one draw per renderer. Groups are kept between frames (their
/// buffers with them) and let go once unused for a while.
/// </summary>
internal sealed class RendererBatches : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<(Mesh, Material), RendererBatch> _batches = new();
    private readonly List<RendererBatch> _used = new();
    private readonly List<(Mesh, Material)> _stale = new();
    private long _frame;

    /// <summary>The groups that got a member in this view.</summary>
    public IReadOnlyList<RendererBatch> Used => _used;

    public int Count => _batches.Count;

    /// <summary>One opaque material over a whole mesh: what an instanced draw can stand in for.</summary>
    public static bool CanBatch(MeshRenderer r) => r.Materials.Length == 1 && r.Materials[0] is { Transparent: false };

    /// <summary>Starts a view: every group is emptied.</summary>
    public void BeginView()
    {
        for (int i = 0; i < _used.Count; i++)
        {
            _used[i].Clear();
        }
        _used.Clear();
    }

    /// <summary>Adds a renderer to the group of the mesh it is drawn with here (its own, or its far stand-in) and its material.</summary>
    public void Add(MeshRenderer r, float distanceSquared, Mesh mesh)
    {
        Material material = r.Materials[0];
        if (!_batches.TryGetValue((mesh, material), out RendererBatch? batch))
        {
            batch = new RendererBatch(mesh, material);
            _batches.Add((mesh, material), batch);
        }
        if (batch.Count == 0)
        {
            _used.Add(batch);
        }
        batch.LastUsed = _frame;
        batch.Add(r, distanceSquared);
    }

    /// <summary>Counts the frame and lets go of groups whose renderers have not been seen for a while.</summary>
    public void EndFrame()
    {
        BeginView();
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        _stale.Clear();
        foreach ((var key, RendererBatch batch) in _batches)
        {
            if (batch.LastUsed < _frame - UnusedFramesBeforeRelease)
            {
                _stale.Add(key);
            }
        }
        foreach (var key in _stale)
        {
            _batches[key].Dispose();
            _batches.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (RendererBatch batch in _batches.Values)
        {
            batch.Dispose();
        }
        _batches.Clear();
        _used.Clear();
    }
}
