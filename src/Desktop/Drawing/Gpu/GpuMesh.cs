/*
 * Turns vertex arrays and a triangle list into one or more indexed GPU parts and draws them
 * through rlgl. Upload takes a small mesh whole. A larger one goes through TileOrder, which groups
 * triangles by ground tile, then Split and Flush, which renumber each tile's vertices from zero;
 * both paths end in AddPart, which creates the buffers. The draw methods issue one call per part
 * and set no program or surface values, so those must be in place first. Uploading, drawing and
 * disposing need the GL context to be current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildpath.Desktop.Drawing;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// A mesh in GPU buffers: interleaved position, uv, normal and colour, with 16-bit indices. A large mesh
/// (a terrain) is cut into tiles across its ground, each with its own box, so a camera draws only the tiles
/// it sees and a decal redraws only the tiles under it; every tile also fits 16-bit indices.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Bytes per vertex: 12 of position, 8 of uv, 12 of normal and 4 of colour. The offsets 0, 12,
    /// 20 and 32 used to write the data in AddPart must match the ones given to the attributes
    /// there.
    /// </summary>
    public const int Stride = 36;
    /// <summary>
    /// With 65535 vertices the highest index is 65534, which fits a ushort.
    /// </summary>
    private const int MaxPartVertices = 65535;

    private readonly List<Part> _parts = new();

    private GpuMesh()
    {
    }

    public int PartCount => _parts.Count;

    /// <summary>
    /// The sum over the parts, three per triangle; Dispose leaves it as it was.
    /// </summary>
    public int IndexCount { get; private set; }

    /// <summary>Meshes with more triangles than this are cut into tiles.</summary>
    public const int TileTriangles = 2048;

    public static GpuMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, ReadOnlySpan<int> triangles)
    {
        var mesh = new GpuMesh();
        int triangleCount = triangles.Length / 3;
        // Both limits matter: 2000 triangles that refer into 70000 vertices are few enough, but
        // their indices could overflow a ushort. They take the tiled path with a single tile,
        // where Split keeps just the vertices in use, at most 6000.
        if (triangleCount <= TileTriangles && vertices.Length <= MaxPartVertices)
        {
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                // The cast loses nothing, because a valid index is below vertices.Length, which
                // was checked above.
                indices[i] = (ushort)triangles[i];
            }
            mesh.AddPart(vertices, normals, uvs, colors, null, indices);
            return mesh;
        }
        int[] order = TileOrder(vertices, triangles, out int[] tileStarts);
        for (int tile = 0; tile + 1 < tileStarts.Length; tile++)
        {
            // Tile n owns the slice of order from tileStarts[n] up to tileStarts[n + 1]. The array
            // has one more entry than there are tiles, hence the loop's bound, and an empty tile
            // gives an empty slice.
            mesh.Split(vertices, normals, uvs, colors, triangles, order.AsSpan(tileStarts[tile], tileStarts[tile + 1] - tileStarts[tile]));
        }
        return mesh;
    }

    /// <summary>The triangles grouped by the ground tile their centre falls in (x and z of the mesh's own space).</summary>
    private static int[] TileOrder(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, out int[] tileStarts)
    {
        int count = triangles.Length / 3;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // The grid is side by side tiles, sized so that the average tile holds at most 2048
        // triangles. For 10000 triangles, 10000 / 2048 is 4.88, its root 2.21, so side is 3 and
        // nine tiles hold about 1111 each. A crowded tile can still exceed the average.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count / (float)TileTriangles)));
        // The lower bound keeps the divisions below from dividing by zero when the mesh has no
        // extent along x or z, as with an upright wall.
        float sizeX = MathF.Max(max.X - min.X, 1e-3f) / side;
        float sizeZ = MathF.Max(max.Z - min.Z, 1e-3f) / side;
        var tileOf = new int[count];
        // Counts are stored one place to the right of their tile, so that the running sum turns
        // them into start positions. Tiles with 3, 0 and 2 triangles give 0, 3, 0, 2 and then 0,
        // 3, 3, 5.
        var perTile = new int[side * side + 1];
        for (int t = 0; t < count; t++)
        {
            Vector3 centre = (vertices[triangles[t * 3]] + vertices[triangles[t * 3 + 1]] + vertices[triangles[t * 3 + 2]]) / 3f;
            // A centre on the far edge divides to exactly side, one past the last tile, so it is
            // clamped back into the grid.
            int tx = Math.Clamp((int)((centre.X - min.X) / sizeX), 0, side - 1);
            int tz = Math.Clamp((int)((centre.Z - min.Z) / sizeZ), 0, side - 1);
            tileOf[t] = tz * side + tx;
            perTile[tileOf[t] + 1]++;
        }
        for (int i = 1; i < perTile.Length; i++)
        {
            perTile[i] += perTile[i - 1];
        }
        tileStarts = (int[])perTile.Clone();
        var order = new int[count];
        // A second copy, because each entry advances as its tile fills, while tileStarts must keep
        // the starts for the caller. Triangles keep their original order within a tile.
        var fill = (int[])perTile.Clone();
        for (int t = 0; t < count; t++)
        {
            order[fill[tileOf[t]]++] = t;
        }
        return order;
    }

    /// <summary>
    /// Builds the parts of one tile, giving it its own compact vertex list; a vertex used by
    /// several tiles is copied into each. Normally that is one part, and more when the tile needs
    /// over 65535 vertices.
    /// </summary>
    private void Split(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, ReadOnlySpan<int> triangles, ReadOnlySpan<int> triangleOrder)
    {
        if (triangleOrder.IsEmpty)
        {
            return;
        }
        // Maps a mesh vertex to its index in the part being built, or -1 when that part does not
        // have it yet.
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>(Math.Min(MaxPartVertices, vertices.Length));
        var indices = new List<ushort>();
        foreach (int triangle in triangleOrder)
        {
            int t = triangle * 3;
            // New corners are counted before any is added, so a triangle is never spread over two
            // parts. With 65534 vertices used and 2 new ones the total would be 65536, so the part
            // is flushed first and all three corners go into the next. A corner repeated within
            // the triangle counts twice, which can only flush early.
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (remap[triangles[t + k]] < 0)
                {
                    fresh++;
                }
            }
            if (used.Count + fresh > MaxPartVertices)
            {
                Flush(vertices, normals, uvs, colors, used, indices, remap);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
                indices.Add((ushort)remap[v]);
            }
        }
        // The last part is still pending here, since the loop flushes only when one is full.
        Flush(vertices, normals, uvs, colors, used, indices, remap);
    }

    /// <summary>
    /// Uploads the pending part and empties the working lists for the next. Only the remap entries
    /// of used vertices are reset, which is enough to bring the whole array back to -1.
    /// </summary>
    private void Flush(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, List<int> used, List<ushort> indices, int[] remap)
    {
        if (indices.Count == 0)
        {
            return;
        }
        AddPart(vertices, normals, uvs, colors, used.ToArray(), indices.ToArray());
        foreach (int v in used)
        {
            remap[v] = -1;
        }
        used.Clear();
        indices.Clear();
    }

    /// <summary>
    /// Interleaves the vertices, measures their box and creates the buffers. Entry i of pick names
    /// the mesh vertex that becomes vertex i of the part; null takes all vertices in their own
    /// order. Where the uv, normal or colour array is too short, a vertex gets a zero uv, a normal
    /// pointing up or opaque white.
    /// </summary>
    private void AddPart(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, int[]? pick, ushort[] indices)
    {
        int count = pick?.Length ?? vertices.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        byte[] data = new byte[count * Stride];
        fixed (byte* d = data)
        {
            for (int i = 0; i < count; i++)
            {
                int src = pick == null ? i : pick[i];
                byte* p = d + i * Stride;
                *(Vector3*)p = vertices[src];
                min = Vector3.Min(min, vertices[src]);
                max = Vector3.Max(max, vertices[src]);
                *(Vector2*)(p + 12) = src < uvs.Length ? uvs[src] : default;
                *(Vector3*)(p + 20) = src < normals.Length ? normals[src] : Vector3.UnitY;
                *(uint*)(p + 32) = src < colors.Length ? colors[src] : 0xFFFFFFFFu;
            }
        }
        var part = new Part { IndexCount = indices.Length, Bounds = new Bounds(min, max) };
        part.Vao = Rlgl.LoadVertexArray();
        // The vertex array records the attribute layout and the index buffer, so it must stay
        // bound until both are set. Each attribute reads from the vertex buffer bound at that
        // moment, which is why that buffer is loaded first.
        Rlgl.EnableVertexArray(part.Vao);
        fixed (byte* d = data)
        {
            part.Vbo = Rlgl.LoadVertexBuffer(d, data.Length, false);
        }
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        // Normalised, so colour bytes from 0 to 255 reach the shader as 0 to 1.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* ix = indices)
        {
            part.Ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        _parts.Add(part);
        IndexCount += indices.Length;
    }

    /// <summary>Draws every part with the current program and surface values.</summary>
    public void Draw()
    {
        foreach (Part p in _parts)
        {
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the parts whose box, placed by the model matrix, may be seen in the frustum (and meets the area, when given).</summary>
    public void Draw(in Frustum frustum, in Matrix4x4 model, Bounds? within = null)
    {
        // A mesh of one part is drawn without any test, so here neither the frustum nor the area
        // holds it back.
        if (_parts.Count == 1)
        {
            Draw();
            return;
        }
        foreach (Part p in _parts)
        {
            // Boxes are kept in the mesh's own space, so they must be placed in the world before
            // they are compared with the frustum and area.
            Bounds world = p.Bounds.Transformed(model);
            if (!frustum.MayContain(world) || (within is Bounds area && !area.Intersects(world)))
            {
                continue;
            }
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.DrawVertexArrayElements(0, p.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws every part once per instance, with the instance matrices in a buffer of row-vector matrices.</summary>
    public void DrawInstanced(uint instanceBuffer, int instances, int attribute)
    {
        // LitShader.InstanceAttribute is -1 when no instanced program is in use; nothing is drawn
        // then.
        if (attribute < 0 || instances <= 0)
        {
            return;
        }
        foreach (Part p in _parts)
        {
            Rlgl.EnableVertexArray(p.Vao);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (uint column = 0; column < 4; column++)
            {
                uint slot = (uint)attribute + column;
                Rlgl.EnableVertexAttribute(slot);
                // A matrix is 64 bytes, read as four vectors of 16 at offsets 0, 16, 32 and 48 in
                // consecutive slots. The divisor of 1 moves to the next matrix once per instance
                // instead of once per vertex.
                Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, 64, (int)(column * 16));
                Rlgl.SetVertexAttributeDivisor(slot, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, p.IndexCount, null, instances);
            for (uint column = 0; column < 4; column++)
            {
                // The part's vertex array remembers enabled slots, so leaving these on would make
                // a later plain Draw read from the instance buffer, which may be gone by then.
                Rlgl.DisableVertexAttribute((uint)attribute + column);
            }
            Rlgl.DisableVertexBuffer();
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Clearing the list makes a second call, or a later draw, do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (Part p in _parts)
        {
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
            Rlgl.UnloadVertexArray(p.Vao);
        }
        _parts.Clear();
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Part
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int IndexCount;
        public Bounds Bounds;
    }
}
