using System.Numerics;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// Triangles made in code. Vertex arrays are parallel: vertex i has Normals[i], Uvs[i] and, when
/// present, Colors[i]. Every three entries of <see cref="Triangles"/> are one triangle, wound so that
/// Cross(b - a, c - a) points out of the front face (our world is +X right, +Y up, +Z forward, so a
/// front face is clockwise as the viewer sees it). UV (0, 0) is the top-left of a texture, matching
/// <see cref="Texture"/> rows.
/// The desktop host uploads a mesh once, keyed by identity, and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? new Vector3[vertices.Length];
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Validate();
        if (normals == null)
        {
            RecalculateNormals();
        }
        Bounds = Bounds.Of(Vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Vector2[] Uvs { get; private set; }

    /// <summary>Per-vertex colours multiplied with the material's colour and texture; null means white.</summary>
    public Color[]? Colors { get; private set; }

    public int[] Triangles { get; private set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change, so an uploaded copy knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A cheaper stand-in drawn in this mesh's place where its box covers fewer than
    /// <see cref="FarDetailPixels"/> across on screen (far props: the vertex work of a forest is most of its cost
    /// on a software renderer). It keeps the outline and the facets that show at that size.
    /// </summary>
    public Mesh? FarDetail { get; set; }

    /// <summary>Below this many pixels across (the mesh's box at the nearest point of what is drawn) <see cref="FarDetail"/> is drawn.</summary>
    public float FarDetailPixels { get; set; }

    /// <summary>The mesh to draw for something this many pixels across: <see cref="FarDetail"/> below its threshold, else this one.</summary>
    public Mesh ForPixels(float pixelsAcross) => FarDetail != null && pixelsAcross < FarDetailPixels ? FarDetail : this;

    /// <summary>Replaces the whole geometry at once (lengths must agree) and marks the mesh changed.</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? new Vector3[vertices.Length];
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Validate();
        if (normals == null)
        {
            RecalculateNormals();
        }
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and the version.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.Of(Vertices);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front directions.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t];
            int b = Triangles[t + 1];
            int c = Triangles[t + 2];
            Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            Normals[i] = length > 1e-12f ? sums[i] / length : Vector3.UnitY;
        }
    }

    /// <summary>The unnormalised front direction of triangle t (twice its area long).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        int i = triangle * 3;
        Vector3 a = Vertices[Triangles[i]];
        return Vector3.Cross(Vertices[Triangles[i + 1]] - a, Vertices[Triangles[i + 2]] - a);
    }

    private void Validate()
    {
        if (Normals.Length != Vertices.Length || Uvs.Length != Vertices.Length || (Colors != null && Colors.Length != Vertices.Length))
        {
            throw new ArgumentException($"Mesh '{Name}': normals, uvs and colours need one entry per vertex ({Vertices.Length}).");
        }
        if (Triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {Triangles.Length} indices is not a whole number of triangles.");
        }
        foreach (int index in Triangles)
        {
            if ((uint)index >= (uint)Vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside the {Vertices.Length} vertices.");
            }
        }
    }

    public override string ToString() => $"mesh:{Name}";
}
