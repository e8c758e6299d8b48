using System.Numerics;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// The walkable ground of a level as square cells over an area of the x-z plane: each cell is
/// walkable or not and has a ground height. Walkers step to any of the eight neighbours, never
/// across the corner of a blocked cell, and never up or down more than <see cref="MaxClimb"/>.
/// </summary>
public sealed partial class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private NavPathfinder? _pathfinder;
    private byte[]? _moves;
    private int _movesVersion = -1;
    private bool _flat;
    private float _maxClimb = 0.5f;

    public NavGrid(Vector2 origin, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell each way.");
        }
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be a positive number.");
        }
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
    }

    /// <summary>The x-z corner of cell (0, 0), in metres.</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize { get; }

    public int CellCount => _walkable.Length;

    /// <summary>The largest height step between neighbouring cells that a walker takes.</summary>
    public float MaxClimb
    {
        get => _maxClimb;
        set
        {
            _maxClimb = value;
            Version++;
        }
    }

    /// <summary>Goes up whenever a cell changes, so walkers know to look for a new path.</summary>
    public int Version { get; private set; }

    /// <summary>Bakes a grid over an area by asking the probe at every cell centre.</summary>
    public static NavGrid Bake(Vector2 min, Vector2 size, float cellSize, GroundProbe probe)
    {
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize - 1e-4f));
        var grid = new NavGrid(min, width, depth, cellSize);
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector2 c = grid.CellCenter2(x, z);
                bool walkable = probe(c.X, c.Y, out float height) && float.IsFinite(height);
                grid.SetCell(x, z, walkable, walkable ? height : 0f);
            }
        }
        return grid;
    }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    public float HeightOf(int x, int z) => _height[z * Width + x];

    public void SetCell(int x, int z, bool walkable, float height = 0f)
    {
        if (!InBounds(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {Width} x {Depth} grid.");
        }
        _walkable[z * Width + x] = walkable;
        _height[z * Width + x] = height;
        Version++;
    }

    /// <summary>Marks every cell whose centre lies in the x-z rectangle, for walls and fences made in code.</summary>
    public void SetArea(Vector2 min, Vector2 max, bool walkable, float height = 0f)
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector2 c = CellCenter2(x, z);
                if (c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y)
                {
                    SetCell(x, z, walkable, height);
                }
            }
        }
    }

    /// <summary>The cell under a world position; false when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        float gx = (position.X - Origin.X) / CellSize;
        float gz = (position.Z - Origin.Y) / CellSize;
        x = (int)MathF.Floor(gx);
        z = (int)MathF.Floor(gz);
        return float.IsFinite(gx) && float.IsFinite(gz) && InBounds(x, z);
    }

    /// <summary>The centre of a cell on its ground.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        Vector2 c = CellCenter2(x, z);
        return new Vector3(c.X, InBounds(x, z) ? HeightOf(x, z) : 0f, c.Y);
    }

    /// <summary>
    /// The ground height at a point, blended between the walkable cells around it so that a walker
    /// climbs a slope smoothly; the nearest cell's height where no neighbour is walkable.
    /// </summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float gx = (worldX - Origin.X) / CellSize - 0.5f;
        float gz = (worldZ - Origin.Y) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(gx);
        int z0 = (int)MathF.Floor(gz);
        float tx = gx - x0;
        float tz = gz - z0;
        float sum = 0f;
        float weights = 0f;
        for (int dz = 0; dz <= 1; dz++)
        {
            for (int dx = 0; dx <= 1; dx++)
            {
                int x = x0 + dx;
                int z = z0 + dz;
                if (IsWalkable(x, z))
                {
                    float w = (dx == 0 ? 1f - tx : tx) * (dz == 0 ? 1f - tz : tz);
                    sum += HeightOf(x, z) * w;
                    weights += w;
                }
            }
        }
        if (weights > 1e-6f)
        {
            return sum / weights;
        }
        int nx = Math.Clamp((int)MathF.Floor(gx + 0.5f), 0, Width - 1);
        int nz = Math.Clamp((int)MathF.Floor(gz + 0.5f), 0, Depth - 1);
        return HeightOf(nx, nz);
    }

    /// <summary>
    /// A smoothed path from one point to another as corner points, start first. The ends are moved
    /// to the nearest walkable cell when they lie on a blocked one. False, with the list empty, when
    /// no walk leads there. Allocates nothing once the list has grown to its working size.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => Pathfinder.FindPath(from, to, corners);

    internal NavPathfinder Pathfinder => _pathfinder ??= new NavPathfinder(this);

    /// <summary>True when a walker can go straight from one point to the other.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to) => NavLine.Clear(this, from, to);

    internal bool CanStep(int fromIndex, int toIndex) =>
        _walkable[toIndex] && MathF.Abs(_height[toIndex] - _height[fromIndex]) <= _maxClimb;

    // The eight steps, in the order of the bits of Moves: W, E, S, N, then SW, SE, NW, NE.
    internal static readonly int[] StepX = { -1, 1, 0, 0, -1, 1, -1, 1 };
    internal static readonly int[] StepZ = { 0, 0, -1, 1, -1, -1, 1, 1 };

    /// <summary>
    /// For each cell, one bit per step a walker may take from it, corner rule and climb included;
    /// worked out again only after the grid changed.
    /// </summary>
    internal byte[] Moves()
    {
        if (_moves != null && _movesVersion == Version)
        {
            return _moves;
        }
        _moves ??= new byte[CellCount];
        bool flat = true;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                int bits = 0;
                if (_walkable[i])
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + StepX[d];
                        int nz = z + StepZ[d];
                        if (InBounds(nx, nz) && CanStep(i, nz * Width + nx))
                        {
                            bits |= 1 << d;
                        }
                        else if (InBounds(nx, nz) && _walkable[nz * Width + nx])
                        {
                            flat = false;
                        }
                    }
                    // A diagonal needs both straight steps beside it: no cutting a wall's corner.
                    for (int d = 4; d < 8; d++)
                    {
                        int sideX = StepX[d] < 0 ? 0 : 1;
                        int sideZ = StepZ[d] < 0 ? 2 : 3;
                        int nx = x + StepX[d];
                        int nz = z + StepZ[d];
                        if ((bits & (1 << sideX)) != 0 && (bits & (1 << sideZ)) != 0)
                        {
                            if (CanStep(i, nz * Width + nx))
                            {
                                bits |= 1 << d;
                            }
                            else if (_walkable[nz * Width + nx])
                            {
                                flat = false;
                            }
                        }
                    }
                }
                _moves[i] = (byte)bits;
            }
        }
        _movesVersion = Version;
        _flat = flat;
        return _moves;
    }

    /// <summary>
    /// True when only blocked cells stop a walker (no step anywhere is too high), so the faster
    /// jump search finds the same paths. Valid after <see cref="Moves"/>.
    /// </summary>
    internal bool OnlyCellsBlock => _flat;

    internal bool WalkableAt(int index) => _walkable[index];

    private Vector2 CellCenter2(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);
}
