using System.Numerics;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Generation;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles follow the mesh's rule:
/// Cross(b - a, c - a) points out of the front. <see cref="Color"/> tints the vertices added after it
/// is set; a mesh gets vertex colours only when some vertex is not white.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private bool _tinted;

    /// <summary>The colour of the vertices added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        _tinted |= Color != Color.White;
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat four-cornered face with its own vertices, turned to face <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        int ia = AddVertex(a, normal, new Vector2(0, 1));
        int ib = AddVertex(b, normal, new Vector2(0, 0));
        int ic = AddVertex(c, normal, new Vector2(1, 0));
        int id = AddVertex(d, normal, new Vector2(1, 1));
        AddFacing(ia, ib, ic, normal);
        AddFacing(ia, ic, id, normal);
    }

    /// <summary>Adds a triangle, swapping two corners if needed so its front faces <paramref name="outward"/>.</summary>
    public void AddFacing(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(n, outward) >= 0)
        {
            AddTriangle(a, b, c);
        }
        else
        {
            AddTriangle(a, c, b);
        }
    }

    /// <summary>Copies another mesh in, moved by a row-vector matrix and tinted with the current colour.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int offset = _vertices.Count;
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            Color c = mesh.Colors != null ? mesh.Colors[i] * Color : Color;
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(c);
            _tinted |= c != Color.White;
        }
        bool mirrored = transform.GetDeterminant() < 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t] + offset;
            int b = mesh.Triangles[t + 1] + offset;
            int c = mesh.Triangles[t + 2] + offset;
            if (mirrored)
            {
                AddTriangle(a, c, b);
            }
            else
            {
                AddTriangle(a, b, c);
            }
        }
    }

    /// <summary>Gives every triangle its own corners and its face's normal: the faceted low-poly look.</summary>
    public MeshBuilder Faceted()
    {
        var flat = new MeshBuilder();
        for (int t = 0; t < _triangles.Count; t += 3)
        {
            Vector3 a = _vertices[_triangles[t]];
            Vector3 b = _vertices[_triangles[t + 1]];
            Vector3 c = _vertices[_triangles[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f)
            {
                continue;
            }
            n = Vector3.Normalize(n);
            int first = flat._vertices.Count;
            for (int k = 0; k < 3; k++)
            {
                int src = _triangles[t + k];
                flat.Color = _colors[src];
                flat.AddVertex(_vertices[src], n, _uvs[src]);
            }
            flat.AddTriangle(first, first + 1, first + 2);
        }
        flat.Color = Color;
        return flat;
    }

    public Mesh ToMesh(string name) =>
        new(name, _vertices.ToArray(), _triangles.ToArray(), _normals.ToArray(), _uvs.ToArray(), _tinted ? _colors.ToArray() : null);
}
