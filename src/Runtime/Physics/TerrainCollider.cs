using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Wildpath.Runtime.Physics;

/// <summary>
/// A static height field: <see cref="Columns"/> samples along X per row, rows along Z, one
/// <see cref="CellSize"/> apart, starting at the object's position and growing towards +X and +Z.
/// Heights are in metres above the object. After changing them in place, call <see cref="Collider.Refresh"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public float[] Heights = [];
    public int Columns = 2;
    public float CellSize = 1f;

    internal override bool CanAttachToRigidbody => false;

    public int Rows => Columns > 0 && Heights != null ? Heights.Length / Columns : 0;

    /// <summary>The ground height under a world position, or null outside the grid.</summary>
    public float? HeightAt(Vector3 worldPosition)
    {
        if (Problem() != null)
        {
            return null;
        }
        Vector3 local = Transform.InverseTransformPoint(worldPosition);
        float gx = local.X / CellSize, gz = local.Z / CellSize;
        if (gx < 0 || gz < 0 || gx > Columns - 1 || gz > Rows - 1)
        {
            return null;
        }
        int x = Math.Min((int)gx, Columns - 2), z = Math.Min((int)gz, Rows - 2);
        float fx = gx - x, fz = gz - z;
        float h00 = Sample(x, z), h10 = Sample(x + 1, z), h01 = Sample(x, z + 1), h11 = Sample(x + 1, z + 1);
        // The same split of each cell as the collision triangles: along the diagonal (x, z) - (x + 1, z + 1).
        float h = fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return Transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    private float Sample(int x, int z) => Heights[z * Columns + x];

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Cells = null;
        PatchCells = null;
        if (Problem() is string problem)
        {
            LogWarning($"TerrainCollider on '{SceneObject.Name}' has no collision: {problem}");
            return;
        }
        Use(TerrainShapes.Build(Heights, Columns, CellSize, scale, offset, rotation), into);
    }

    /// <summary>Takes shapes built for these heights (here or ahead of time, <see cref="TerrainShapes"/>).</summary>
    internal void Use(TerrainShapes built, List<RigidBodyShape> into)
    {
        into.AddRange(built.Shapes);
        // Rays walk the grid cell by cell over these; a grid that lost triangles (flattened by its scale) leaves rays to the tree.
        Cells = built.Cells;
        PatchCells = built.PatchCells;
        if (Cells != null)
        {
            GridScale = built.Scale;
            // The heights as built: changed in place without a refresh, they must not disagree with the triangles.
            _built = built.Heights;
            LowestHeight = built.Lowest;
            HighestHeight = built.Highest;
        }
    }

    /// <summary>Whether shapes built ahead are of these heights, unchanged since.</summary>
    internal bool Matches(TerrainShapes built) =>
        ReferenceEquals(built.Source, Heights) && built.Columns == Columns && built.CellSize == CellSize
        && Problem() == null && built.Heights.AsSpan().SequenceEqual(Heights);

    /// <summary>The collision triangles, two per cell row by row: (x, z) - (x + 1, z + 1) - (x + 1, z), then (x, z) - (x, z + 1) - (x + 1, z + 1).</summary>
    internal TriangleShape[]? Cells { get; private set; }

    /// <summary>A second shape of each cell triangle, for the rigid bodies' patches in the stepped world (made with the cells, not in play).</summary>
    internal TriangleShape[]? PatchCells { get; private set; }

    internal Vector3 GridScale { get; private set; }

    internal float LowestHeight { get; private set; }

    internal float HighestHeight { get; private set; }

    /// <summary>The lowest and highest of a cell's four corners, as built.</summary>
    internal void CellHeights(int x, int z, out float low, out float high)
    {
        int i = z * Columns + x;
        float a = _built[i], b = _built[i + 1], c = _built[i + Columns], d = _built[i + Columns + 1];
        low = Math.Min(Math.Min(a, b), Math.Min(c, d));
        high = Math.Max(Math.Max(a, b), Math.Max(c, d));
    }

    private float[] _built = [];

    // Every grid corner where the terrain stands, as its triangles give them (the same floats), for the
    // controllers' moves: reading them here beats asking each triangle shape to turn its corners again.
    private Vector3[] _corners = [];
    private Jitter2.LinearMath.JVector _cornersAt;
    private Jitter2.LinearMath.JQuaternion _cornersTurn;

    /// <summary>The world corners of a cell triangle (the index into <see cref="Cells"/>), in the shape's own order.</summary>
    internal void WorldTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        Vector3[] v = WorldCorners();
        int cell = index >> 1, x = cell % (Columns - 1), z = cell / (Columns - 1);
        int i = z * Columns + x;
        // (x, z) - (x + 1, z + 1) - (x + 1, z), then (x, z) - (x, z + 1) - (x + 1, z + 1).
        a = v[i];
        if ((index & 1) == 0)
        {
            b = v[i + Columns + 1];
            c = v[i + 1];
        }
        else
        {
            b = v[i + Columns];
            c = v[i + Columns + 1];
        }
    }

    private Vector3[] WorldCorners()
    {
        TriangleShape[] cells = Cells!;
        Jitter2.Dynamics.RigidBody body = cells[0].RigidBody;
        if (_corners.Length == _built.Length && body.Position == _cornersAt && body.Orientation == _cornersTurn)
        {
            return _corners;
        }
        if (_corners.Length != _built.Length)
        {
            _corners = new Vector3[_built.Length];
        }
        int across = Columns - 1;
        for (int cell = 0; cell < cells.Length / 2; cell++)
        {
            int i = (cell / across) * Columns + cell % across;
            cells[2 * cell].GetWorldVertices(out var a, out var d, out var b);
            cells[2 * cell + 1].GetWorldVertices(out _, out var c, out _);
            _corners[i] = JitterMath.ToV(a);
            _corners[i + 1] = JitterMath.ToV(b);
            _corners[i + Columns] = JitterMath.ToV(c);
            _corners[i + Columns + 1] = JitterMath.ToV(d);
        }
        _cornersAt = body.Position;
        _cornersTurn = body.Orientation;
        return _corners;
    }

    private string? Problem()
    {
        if (Heights == null || Columns < 2 || Heights.Length < Columns * 2)
        {
            return "it needs at least 2 x 2 height samples";
        }
        if (Heights.Length % Columns != 0)
        {
            return $"{Heights.Length} heights do not make whole rows of {Columns}";
        }
        if (!(CellSize > 0) || float.IsInfinity(CellSize))
        {
            return $"the cell size {CellSize} is not a positive number";
        }
        foreach (float h in Heights)
        {
            if (!float.IsFinite(h))
            {
                return "a height is not a finite number";
            }
        }
        return null;
    }

    internal override int SettingsHash() => HashCode.Combine(RuntimeHelpers.GetHashCode(Heights), Heights?.Length, Columns, CellSize);
}

/// <summary>
/// A height grid's collision triangles (two per cell, as <see cref="TerrainCollider"/> lays them) with the
/// grid's cells and the heights they were made from; pure data, so they can be made before the collider is.
/// </summary>
internal sealed class TerrainShapes
{
    private TerrainShapes(float[] source, int columns, float cellSize, Vector3 scale)
    {
        Source = source;
        Columns = columns;
        CellSize = cellSize;
        Scale = scale;
        Heights = (float[])source.Clone();
    }

    public float[] Source { get; }
    public int Columns { get; }
    public float CellSize { get; }
    public Vector3 Scale { get; }
    public float[] Heights { get; }
    public List<RigidBodyShape> Shapes { get; } = new();
    public TriangleShape[]? Cells { get; private set; }
    public TriangleShape[]? PatchCells { get; private set; }
    public float Lowest { get; private set; }
    public float Highest { get; private set; }

    /// <summary>The triangles of valid heights (at least 2 x 2, whole rows, finite, a positive cell size).</summary>
    public static TerrainShapes Build(float[] heights, int columns, float cellSize, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var made = new TerrainShapes(heights, columns, cellSize, scale);
        int rows = heights.Length / columns;
        var vertices = new Vector3[columns * rows];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                vertices[z * columns + x] = new Vector3(x * cellSize, heights[z * columns + x], z * cellSize);
            }
        }
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int z = 0; z < rows - 1; z++)
        {
            for (int x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x, b = a + 1, c = a + columns, d = c + 1;
                // Clockwise seen from above, so the faces look up.
                triangles[t++] = a;
                triangles[t++] = d;
                triangles[t++] = b;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        TriangleSoup.Build(made.Shapes, vertices, triangles, scale, offset, rotation);
        if (made.Shapes.Count == triangles.Length / 3)
        {
            var cells = new TriangleShape[made.Shapes.Count];
            var patchCells = new TriangleShape[cells.Length];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = (TriangleShape)made.Shapes[i];
                patchCells[i] = new TriangleShape(cells[i].Mesh, cells[i].Index);
            }
            made.Cells = cells;
            made.PatchCells = patchCells;
            made.Lowest = made.Heights.Min();
            made.Highest = made.Heights.Max();
        }
        return made;
    }
}
