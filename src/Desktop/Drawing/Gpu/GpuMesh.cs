using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>
/// A mesh in GPU buffers: interleaved position, uv, normal and colour, with 16-bit indices. A mesh with
/// more than 65,535 vertices is split into parts that each fit, so large terrains still draw.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int Stride = 36;
    private const int MaxPartVertices = 65535;

    private readonly List<Part> _parts = new();

    private GpuMesh()
    {
    }

    public int PartCount => _parts.Count;

    public int IndexCount { get; private set; }

    public static GpuMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, ReadOnlySpan<int> triangles)
    {
        var mesh = new GpuMesh();
        if (vertices.Length <= MaxPartVertices)
        {
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = (ushort)triangles[i];
            }
            mesh.AddPart(vertices, normals, uvs, colors, null, indices);
        }
        else
        {
            mesh.Split(vertices, normals, uvs, colors, triangles);
        }
        return mesh;
    }

    private void Split(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, ReadOnlySpan<int> triangles)
    {
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>(MaxPartVertices);
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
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
        Flush(vertices, normals, uvs, colors, used, indices, remap);
    }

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

    private void AddPart(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<uint> colors, int[]? pick, ushort[] indices)
    {
        int count = pick?.Length ?? vertices.Length;
        byte[] data = new byte[count * Stride];
        fixed (byte* d = data)
        {
            for (int i = 0; i < count; i++)
            {
                int src = pick == null ? i : pick[i];
                byte* p = d + i * Stride;
                *(Vector3*)p = vertices[src];
                *(Vector2*)(p + 12) = src < uvs.Length ? uvs[src] : default;
                *(Vector3*)(p + 20) = src < normals.Length ? normals[src] : Vector3.UnitY;
                *(uint*)(p + 32) = src < colors.Length ? colors[src] : 0xFFFFFFFFu;
            }
        }
        var part = new Part { IndexCount = indices.Length };
        part.Vao = Rlgl.LoadVertexArray();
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

    /// <summary>Draws every part once per instance, with the instance matrices in a buffer of row-vector matrices.</summary>
    public void DrawInstanced(uint instanceBuffer, int instances, int attribute)
    {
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
                Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, 64, (int)(column * 16));
                Rlgl.SetVertexAttributeDivisor(slot, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, p.IndexCount, null, instances);
            for (uint column = 0; column < 4; column++)
            {
                Rlgl.DisableVertexAttribute((uint)attribute + column);
            }
            Rlgl.DisableVertexBuffer();
        }
        Rlgl.DisableVertexArray();
    }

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
    }
}
