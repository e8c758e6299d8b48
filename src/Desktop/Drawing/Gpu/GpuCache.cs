using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime.Rendering;
using GameMesh = Wildpath.Runtime.Rendering.Mesh;
using GameTexture = Wildpath.Runtime.Rendering.Texture;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// The GPU copies of the game's meshes, textures, render targets and instance lists, keyed by identity,
/// uploaded on first use and again when their version changes. Copies unused for a while (their scene is
/// gone) are let go, on the main thread like everything else here.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<GameMesh, Entry<GpuMesh>> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameTexture, Entry<GpuTexture>> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<InstancedProps, InstanceEntry> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public int MeshUploads { get; private set; }

    public GpuMesh Mesh(GameMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out Entry<GpuMesh>? e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version)
            {
                return e.Gpu;
            }
            e.Gpu.Dispose();
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry<GpuMesh>(Upload(mesh), mesh.Version, _frame);
        _meshes.Add(mesh, e);
        return e.Gpu;
    }

    private GpuMesh Upload(GameMesh mesh)
    {
        MeshUploads++;
        uint[] colors = Array.Empty<uint>();
        if (mesh.Colors is { } source)
        {
            colors = new uint[source.Length];
            for (int i = 0; i < source.Length; i++)
            {
                (byte r, byte g, byte b, byte a) = source[i].ToBytes();
                colors[i] = (uint)(r | g << 8 | b << 16 | a << 24);
            }
        }
        return GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, colors, mesh.Triangles);
    }

    /// <summary>
    /// The texture to sample for a game texture, and whether its rows run bottom-up (a render target),
    /// in which case a 2D draw flips it.
    /// </summary>
    public Texture2D Texture(GameTexture texture, out bool bottomUp)
    {
        if (texture.IsRenderTarget)
        {
            bottomUp = true;
            return ShownTarget(texture).Texture;
        }
        bottomUp = false;
        if (_textures.TryGetValue(texture, out Entry<GpuTexture>? e))
        {
            e.LastUsed = _frame;
            if (e.Version != texture.Version)
            {
                e.Gpu.Update(texture.Pixels);
                e.Version = texture.Version;
            }
            return e.Gpu.Texture;
        }
        e = new Entry<GpuTexture>(GpuTexture.Upload(texture.Pixels, texture.Width, texture.Height), texture.Version, _frame);
        _textures.Add(texture, e);
        return e.Gpu.Texture;
    }

    /// <summary>The GPU texture id for a material's texture (render targets included), or raylib's white pixel.</summary>
    public uint TextureId(GameTexture? texture) =>
        texture == null ? Rlgl.GetTextureIdDefault() : Texture(texture, out _).Id;

    public bool HasTarget(GameTexture texture) => _targets.ContainsKey(texture);

    /// <summary>
    /// The render target a camera draws into for a game texture of that size. Each game texture has two: the one
    /// drawn into and the one shown, which swap at the end of a frame that drew. A picture is shown from the frame
    /// after it was drawn, never in the same one: on a software renderer, sampling a target drawn in the same frame
    /// makes the driver stop and finish the whole frame so far before the interface can go on (several ms a frame).
    /// </summary>
    public RenderTexture2D Target(GameTexture texture)
    {
        TargetEntry e = TargetOf(texture);
        e.DrawnThisFrame = true;
        return e.Drawing;
    }

    /// <summary>Pictures of render targets shown from the frame after they are drawn; off (the same frame) only to measure what it saves.</summary>
    public bool ShowTargetsNextFrame { get; set; } = true;

    /// <summary>The picture shown for a render target: the last one finished in an earlier frame (the only one before that).</summary>
    private RenderTexture2D ShownTarget(GameTexture texture)
    {
        TargetEntry e = TargetOf(texture);
        return e.HasShown && ShowTargetsNextFrame ? e.Shown : e.Drawing;
    }

    private TargetEntry TargetOf(GameTexture texture)
    {
        if (_targets.TryGetValue(texture, out TargetEntry? e))
        {
            e.LastUsed = _frame;
            return e;
        }
        e = new TargetEntry(NewTarget(texture), NewTarget(texture), _frame);
        _targets.Add(texture, e);
        return e;
    }

    private static RenderTexture2D NewTarget(GameTexture texture)
    {
        RenderTexture2D rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    /// <summary>The instance buffers of a prop list by square of ground, rebuilt only when the placements or their object moved.</summary>
    public PropChunks Instances(InstancedProps props, GameMesh mesh)
    {
        if (!_instances.TryGetValue(props, out InstanceEntry? e))
        {
            e = new InstanceEntry(new PropChunks());
            _instances.Add(props, e);
        }
        e.LastUsed = _frame;
        PropChunks chunks = e.Chunks;
        long transformVersion = props.Transform.Version;
        if (chunks.Version != props.Version || chunks.TransformVersion != transformVersion || chunks.InstanceCount != props.Count
            || e.MeshVersion != mesh.Version || !ReferenceEquals(e.Mesh, mesh))
        {
            chunks.Rebuild(props.WorldMatrices, mesh.Bounds);
            chunks.Version = props.Version;
            chunks.TransformVersion = transformVersion;
            e.Mesh = mesh;
            e.MeshVersion = mesh.Version;
        }
        return chunks;
    }

    /// <summary>Counts the frame and lets go of what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        foreach (TargetEntry e in _targets.Values)
        {
            if (e.DrawnThisFrame)
            {
                e.Swap();
            }
        }
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        long before = _frame - UnusedFramesBeforeRelease;
        Release(_meshes, before, e => e.Gpu.Dispose());
        Release(_textures, before, e => e.Gpu.Dispose());
        Release(_targets, before, e => e.Unload());
        Release(_instances, before, e => e.Chunks.Dispose());
    }

    private void Release<TKey, TEntry>(Dictionary<TKey, TEntry> map, long before, Action<TEntry> free)
        where TKey : notnull
        where TEntry : IUsed
    {
        _stale.Clear();
        foreach ((TKey key, TEntry e) in map)
        {
            if (e.LastUsed < before)
            {
                _stale.Add(key);
            }
        }
        foreach (object key in _stale)
        {
            free(map[(TKey)key]);
            map.Remove((TKey)key);
        }
    }

    public void Dispose()
    {
        foreach (Entry<GpuMesh> e in _meshes.Values)
        {
            e.Gpu.Dispose();
        }
        foreach (Entry<GpuTexture> e in _textures.Values)
        {
            e.Gpu.Dispose();
        }
        foreach (TargetEntry e in _targets.Values)
        {
            e.Unload();
        }
        foreach (InstanceEntry e in _instances.Values)
        {
            e.Chunks.Dispose();
        }
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
        _instances.Clear();
    }

    private interface IUsed
    {
        long LastUsed { get; }
    }

    private sealed class Entry<T>(T gpu, int version, long lastUsed) : IUsed
    {
        public T Gpu { get; set; } = gpu;
        public int Version { get; set; } = version;
        public long LastUsed { get; set; } = lastUsed;
    }

    private sealed class TargetEntry(RenderTexture2D drawing, RenderTexture2D shown, long lastUsed) : IUsed
    {
        public RenderTexture2D Drawing { get; private set; } = drawing;
        public RenderTexture2D Shown { get; private set; } = shown;
        public bool HasShown { get; private set; }
        public bool DrawnThisFrame { get; set; }
        public long LastUsed { get; set; } = lastUsed;

        /// <summary>The picture just drawn becomes the one shown; the other is drawn into next.</summary>
        public void Swap()
        {
            (Drawing, Shown) = (Shown, Drawing);
            HasShown = true;
            DrawnThisFrame = false;
        }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Drawing);
            Raylib.UnloadRenderTexture(Shown);
        }
    }

    private sealed class InstanceEntry(PropChunks chunks) : IUsed
    {
        public PropChunks Chunks { get; } = chunks;
        public GameMesh? Mesh { get; set; }
        public int MeshVersion { get; set; } = -1;
        public long LastUsed { get; set; }
    }
}
