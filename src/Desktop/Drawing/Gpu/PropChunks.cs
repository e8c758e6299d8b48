using System.Numerics;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// One prop list split into squares of the ground, each with its own instance buffer and box, so a camera
/// draws only the squares it can see (the nearest first, which saves hidden pixels) and the minimap's narrow
/// view draws a handful. Rebuilt only when the placements or their object change.
/// </summary>
internal sealed class PropChunks : IDisposable
{
    /// <summary>Metres of ground per square.</summary>
    public const float ChunkSize = 24f;

    private readonly List<Chunk> _chunks = new();
    private readonly Dictionary<(int, int), List<Matrix4x4>> _sorting = new();

    public int Version { get; set; } = -1;

    public long TransformVersion { get; set; } = -1;

    public int InstanceCount { get; private set; }

    public IReadOnlyList<Chunk> Chunks => _chunks;

    public void Rebuild(ReadOnlySpan<Matrix4x4> world, Bounds meshBounds)
    {
        foreach (List<Matrix4x4> list in _sorting.Values)
        {
            list.Clear();
        }
        for (int i = 0; i < world.Length; i++)
        {
            Vector3 at = world[i].Translation;
            var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
            if (!_sorting.TryGetValue(key, out List<Matrix4x4>? list))
            {
                list = new List<Matrix4x4>();
                _sorting.Add(key, list);
            }
            list.Add(world[i]);
        }
        int used = 0;
        foreach (List<Matrix4x4> list in _sorting.Values)
        {
            if (list.Count == 0)
            {
                continue;
            }
            if (used == _chunks.Count)
            {
                _chunks.Add(new Chunk());
            }
            Chunk c = _chunks[used++];
            Bounds box = meshBounds.Transformed(list[0]);
            for (int i = 1; i < list.Count; i++)
            {
                box = box.Encapsulate(meshBounds.Transformed(list[i]));
            }
            c.Bounds = box;
            c.Buffer.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
        }
        for (int i = _chunks.Count - 1; i >= used; i--)
        {
            _chunks[i].Buffer.Dispose();
            _chunks.RemoveAt(i);
        }
        InstanceCount = world.Length;
    }

    public void Dispose()
    {
        foreach (Chunk c in _chunks)
        {
            c.Buffer.Dispose();
        }
        _chunks.Clear();
    }

    internal sealed class Chunk
    {
        public InstanceBuffer Buffer { get; } = new();

        public Bounds Bounds { get; set; }
    }
}
