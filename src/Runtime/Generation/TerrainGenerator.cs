using System.Numerics;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Generation;

/// <summary>What a generated terrain looks like; the same settings always make the same ground.</summary>
public sealed record TerrainSettings
{
    public float SizeX { get; init; } = 200f;
    public float SizeZ { get; init; } = 200f;
    public float CellSize { get; init; } = 2f;

    /// <summary>Metres between the lowest valley and the highest hill, about.</summary>
    public float HeightRange { get; init; } = 12f;

    /// <summary>Hills per metre: smaller is broader.</summary>
    public float Frequency { get; init; } = 0.012f;

    public int Octaves { get; init; } = 4;
    public int Seed { get; init; } = 1;

    /// <summary>A flat clearing of this radius at the centre, for the level's start; blends out over as much again.</summary>
    public float FlatRadius { get; init; } = 15f;

    public Color Grass { get; init; } = new(0.33f, 0.52f, 0.24f);
    public Color Rock { get; init; } = new(0.5f, 0.47f, 0.43f);
}

/// <summary>Terrain from noise: the heights (for physics and placement) and the mesh drawn from them.</summary>
public static class TerrainGenerator
{
    /// <summary>The heights, centred on the world origin with the clearing at height 0.</summary>
    public static HeightField Heights(TerrainSettings s)
    {
        int countX = Math.Max(2, (int)MathF.Round(s.SizeX / s.CellSize) + 1);
        int countZ = Math.Max(2, (int)MathF.Round(s.SizeZ / s.CellSize) + 1);
        var noise = new Noise(s.Seed);
        var heights = new float[countX * countZ];
        var origin = new Vector3(-(countX - 1) * s.CellSize * 0.5f, 0, -(countZ - 1) * s.CellSize * 0.5f);
        float centre = noise.Fractal(0.5f, 0.5f, s.Octaves);
        for (int z = 0; z < countZ; z++)
        {
            for (int x = 0; x < countX; x++)
            {
                float wx = origin.X + x * s.CellSize;
                float wz = origin.Z + z * s.CellSize;
                float n = noise.Fractal(wx * s.Frequency + 0.5f, wz * s.Frequency + 0.5f, s.Octaves) - centre;
                float distance = MathF.Sqrt(wx * wx + wz * wz);
                float blend = s.FlatRadius <= 0 ? 1f : Math.Clamp((distance - s.FlatRadius) / s.FlatRadius, 0f, 1f);
                heights[z * countX + x] = n * s.HeightRange * blend * blend * (3 - 2 * blend);
            }
        }
        return new HeightField(countX, countZ, s.CellSize, origin, heights);
    }

    /// <summary>The mesh of a height field: grass on the flat, rock on steep slopes; uv 0..1 across it.</summary>
    public static Mesh BuildMesh(HeightField field, string name = "terrain", TerrainSettings? look = null)
    {
        look ??= new TerrainSettings();
        int countX = field.CountX;
        int countZ = field.CountZ;
        var vertices = new Vector3[countX * countZ];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int z = 0; z < countZ; z++)
        {
            for (int x = 0; x < countX; x++)
            {
                int i = z * countX + x;
                vertices[i] = field.PointAt(x, z);
                normals[i] = field.NormalAt(vertices[i].X, vertices[i].Z);
                uvs[i] = new Vector2(x / (float)(countX - 1), 1f - z / (float)(countZ - 1));
                float steep = Math.Clamp((1f - normals[i].Y) * 4f, 0f, 1f);
                colors[i] = Color.Lerp(look.Grass, look.Rock, steep);
            }
        }
        var triangles = new int[(countX - 1) * (countZ - 1) * 6];
        int t = 0;
        for (int z = 0; z < countZ - 1; z++)
        {
            for (int x = 0; x < countX - 1; x++)
            {
                int a = z * countX + x;
                int b = a + 1;
                int c = a + countX + 1;
                int d = a + countX;
                // Split along (x, z)-(x+1, z+1), as HeightField.Sample does; fronts face up.
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = a;
                triangles[t++] = d;
                triangles[t++] = c;
            }
        }
        return new Mesh(name, vertices, triangles, normals, uvs, colors);
    }

    public static (HeightField Heights, Mesh Mesh) Generate(TerrainSettings settings, string name = "terrain")
    {
        HeightField field = Heights(settings);
        return (field, BuildMesh(field, name, settings));
    }
}
