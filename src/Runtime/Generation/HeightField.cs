using System.Numerics;

namespace Wildpath.Runtime.Generation;

/// <summary>
/// A grid of ground heights, (CountX x CountZ) points CellSize apart starting at Origin (the corner
/// with the lowest x and z). <see cref="Sample"/> gives the height exactly on the terrain mesh built
/// from it, so physics, navigation and placement all stand on what the player sees.
/// Each cell is split into two triangles along its diagonal from (x, z) to (x + 1, z + 1).
/// </summary>
public sealed class HeightField
{
    public HeightField(int countX, int countZ, float cellSize, Vector3 origin, float[] heights)
    {
        if (countX < 2 || countZ < 2 || cellSize <= 0 || heights.Length != countX * countZ)
        {
            throw new ArgumentException($"A height field needs at least 2x2 points, a positive cell size and {countX}x{countZ} heights.");
        }
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = heights;
    }

    public int CountX { get; }

    public int CountZ { get; }

    public float CellSize { get; }

    public Vector3 Origin { get; }

    /// <summary>Heights above Origin.Y, row by row: index = z * CountX + x.</summary>
    public float[] Heights { get; }

    public float SizeX => (CountX - 1) * CellSize;

    public float SizeZ => (CountZ - 1) * CellSize;

    public float HeightAt(int x, int z) => Heights[Math.Clamp(z, 0, CountZ - 1) * CountX + Math.Clamp(x, 0, CountX - 1)];

    public Vector3 PointAt(int x, int z) => Origin + new Vector3(x * CellSize, HeightAt(x, z), z * CellSize);

    public bool Contains(float worldX, float worldZ)
    {
        float x = worldX - Origin.X;
        float z = worldZ - Origin.Z;
        return x >= 0 && z >= 0 && x <= SizeX && z <= SizeZ;
    }

    /// <summary>The world height of the ground at (x, z); outside the grid, the height at the nearest edge.</summary>
    public float Sample(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, CountX - 1);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, CountZ - 1);
        int x = Math.Min((int)fx, CountX - 2);
        int z = Math.Min((int)fz, CountZ - 2);
        float tx = fx - x;
        float tz = fz - z;
        float h00 = HeightAt(x, z);
        float h11 = HeightAt(x + 1, z + 1);
        float h = tx >= tz
            ? h00 + (HeightAt(x + 1, z) - h00) * tx + (h11 - HeightAt(x + 1, z)) * tz
            : h00 + (HeightAt(x, z + 1) - h00) * tz + (h11 - HeightAt(x, z + 1)) * tx;
        return Origin.Y + h;
    }

    /// <summary>The upward surface normal at (x, z).</summary>
    public Vector3 NormalAt(float worldX, float worldZ)
    {
        float e = CellSize * 0.5f;
        float dx = Sample(worldX + e, worldZ) - Sample(worldX - e, worldZ);
        float dz = Sample(worldX, worldZ + e) - Sample(worldX, worldZ - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }
}
