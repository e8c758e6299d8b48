using System.Numerics;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours, then string pulling by line of sight.
/// Every array is sized to the grid once; generation stamps stand in for clearing them, so a query
/// allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    // A hair over the true distance: among equal paths the search prefers cells nearer the goal,
    // which saves most of the work on open ground at a cost of at most a thousandth in length.
    private const float HeuristicWeight = 1.001f;

    // How far (in cells) an end on a blocked cell is moved to find ground.
    private const int SnapRadius = 6;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapPos;
    private readonly int[] _cells;
    private int _heapCount;
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _cells = new int[n];
    }

    /// <summary>How many cells the last query took from the open set (for tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        if (!Snap(from, out int start) || !Snap(to, out int goal))
        {
            return false;
        }
        Vector3 startPoint = OnCell(from, start);
        Vector3 goalPoint = OnCell(to, goal);
        if (!Search(start, goal))
        {
            return false;
        }
        int count = 0;
        for (int c = goal; c != start; c = _parent[c])
        {
            _cells[count++] = c;
        }
        _cells[count++] = start;
        Array.Reverse(_cells, 0, count);
        Smooth(startPoint, goalPoint, count, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        NextGeneration();
        int width = _grid.Width;
        int goalX = goal % width;
        int goalZ = goal / width;
        Open(start, 0f, Heuristic(start % width, start / width, goalX, goalZ), -1);
        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goal)
            {
                return true;
            }
            _closed[current] = true;
            LastExpanded++;
            int cx = current % width;
            int cz = current / width;
            float g = _g[current];
            bool west = TryStep(current, cx - 1, cz, g, 1f, goalX, goalZ);
            bool east = TryStep(current, cx + 1, cz, g, 1f, goalX, goalZ);
            bool south = TryStep(current, cx, cz - 1, g, 1f, goalX, goalZ);
            bool north = TryStep(current, cx, cz + 1, g, 1f, goalX, goalZ);
            // A diagonal step needs both cells beside it free: no cutting across a wall's corner.
            if (west && south)
            {
                TryStep(current, cx - 1, cz - 1, g, Diagonal, goalX, goalZ);
            }
            if (east && south)
            {
                TryStep(current, cx + 1, cz - 1, g, Diagonal, goalX, goalZ);
            }
            if (west && north)
            {
                TryStep(current, cx - 1, cz + 1, g, Diagonal, goalX, goalZ);
            }
            if (east && north)
            {
                TryStep(current, cx + 1, cz + 1, g, Diagonal, goalX, goalZ);
            }
        }
        return false;
    }

    /// <summary>Relaxes one neighbour; true when it can be stepped on (whether or not it improved).</summary>
    private bool TryStep(int from, int x, int z, float g, float cost, int goalX, int goalZ)
    {
        if (!_grid.InBounds(x, z))
        {
            return false;
        }
        int next = z * _grid.Width + x;
        if (!_grid.CanStep(from, next))
        {
            return false;
        }
        float ng = g + cost;
        if (_stamp[next] != _generation)
        {
            Open(next, ng, ng + Heuristic(x, z, goalX, goalZ), from);
        }
        else if (!_closed[next] && ng < _g[next])
        {
            _f[next] = ng + (_f[next] - _g[next]);
            _g[next] = ng;
            _parent[next] = from;
            SiftUp(_heapPos[next]);
        }
        return true;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        int min = Math.Min(dx, dz);
        return ((dx + dz - 2 * min) + Diagonal * min) * HeuristicWeight;
    }

    private void Smooth(Vector3 startPoint, Vector3 goalPoint, int count, List<Vector3> corners)
    {
        corners.Add(startPoint);
        Vector3 anchor = startPoint;
        for (int i = 1; i < count; i++)
        {
            Vector3 next = i == count - 1 ? goalPoint : Center(_cells[i]);
            if (!_grid.LineOfSight(anchor, next))
            {
                // The previous cell was the last one in sight: it becomes a corner.
                Vector3 corner = Center(_cells[i - 1]);
                corners.Add(corner);
                anchor = corner;
            }
        }
        if (corners.Count == 1 || corners[^1] != goalPoint)
        {
            corners.Add(goalPoint);
        }
    }

    /// <summary>The cell under a point, or the nearest walkable one within a few cells.</summary>
    private bool Snap(Vector3 point, out int cell)
    {
        float gx = (point.X - _grid.Origin.X) / _grid.CellSize;
        float gz = (point.Z - _grid.Origin.Y) / _grid.CellSize;
        if (!float.IsFinite(gx) || !float.IsFinite(gz))
        {
            cell = -1;
            return false;
        }
        int x = (int)MathF.Floor(gx);
        int z = (int)MathF.Floor(gz);
        if (_grid.IsWalkable(x, z))
        {
            cell = z * _grid.Width + x;
            return true;
        }
        cell = -1;
        float best = float.MaxValue;
        for (int r = 1; r <= SnapRadius; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !_grid.IsWalkable(x + dx, z + dz))
                    {
                        continue;
                    }
                    float ox = x + dx + 0.5f - gx;
                    float oz = z + dz + 0.5f - gz;
                    float d = ox * ox + oz * oz;
                    if (d < best)
                    {
                        best = d;
                        cell = (z + dz) * _grid.Width + x + dx;
                    }
                }
            }
            if (cell >= 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The point itself on its cell's ground, or the centre of the cell it was moved to.</summary>
    private Vector3 OnCell(Vector3 point, int cell)
    {
        if (_grid.TryGetCell(point, out int x, out int z) && z * _grid.Width + x == cell)
        {
            return new Vector3(point.X, _grid.SampleHeight(point.X, point.Z), point.Z);
        }
        return Center(cell);
    }

    private Vector3 Center(int cell) => _grid.CellCenter(cell % _grid.Width, cell / _grid.Width);

    // ---- the open set: a binary heap of cells keyed by f ----

    private void NextGeneration()
    {
        _heapCount = 0;
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    private void Open(int cell, float g, float f, int parent)
    {
        _stamp[cell] = _generation;
        _closed[cell] = false;
        _g[cell] = g;
        _f[cell] = f;
        _parent[cell] = parent;
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = _heap[parent];
            if (_f[p] <= f)
            {
                break;
            }
            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        int half = _heapCount >> 1;
        while (i < half)
        {
            int child = 2 * i + 1;
            int right = child + 1;
            if (right < _heapCount && _f[_heap[right]] < _f[_heap[child]])
            {
                child = right;
            }
            int c = _heap[child];
            if (_f[c] >= f)
            {
                break;
            }
            _heap[i] = c;
            _heapPos[c] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }
}
