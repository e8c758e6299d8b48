using System.Numerics;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours, then string pulling by line of sight.
/// Where only blocked cells stand in the way (no step too high) the search jumps along straight and
/// diagonal runs (jump point search) and finds the same shortest walks with far fewer cells opened.
/// Every array is sized to the grid once; generation stamps stand in for clearing them, so a query
/// allocates nothing. A better way to a cell already in the open set is pushed again and the stale
/// entry skipped when it comes up: cheaper than moving entries inside the heap.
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
    private readonly Node[] _nodes;
    private HeapEntry[] _heap;
    private readonly int[] _cells;
    private readonly int[] _stepOffset = new int[8];
    private readonly float[] _stepCost = new float[8];
    private readonly int[][] _runs = new int[4][];
    private int _runsVersion = -1;
    private int _heapCount;
    private int _generation;

    // One cell's search state, kept together so a visit touches one place in memory.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;
        public bool Closed;
    }

    private struct HeapEntry
    {
        public float F;
        public int Cell;
    }

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _nodes = new Node[n];
        _heap = new HeapEntry[Math.Max(16, 2 * n)];
        _cells = new int[n];
        for (int d = 0; d < 8; d++)
        {
            _stepOffset[d] = NavGrid.StepZ[d] * grid.Width + NavGrid.StepX[d];
            _stepCost[d] = d < 4 ? 1f : Diagonal;
        }
    }

    /// <summary>How many cells the last query took from the open set (for tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length in cells of the last walk found, before smoothing.</summary>
    public float LastCost { get; private set; }

    /// <summary>Always the plain cell search, so tests can hold the jump search against it.</summary>
    internal bool CellSearchOnly { get; set; }

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        LastCost = float.PositiveInfinity;
        if (!Snap(from, out int start) || !Snap(to, out int goal))
        {
            return false;
        }
        Vector3 startPoint = OnCell(from, start);
        Vector3 goalPoint = OnCell(to, goal);
        _grid.Moves();
        bool jumps = _grid.OnlyCellsBlock && !CellSearchOnly;
        if (jumps)
        {
            BuildRuns();
        }
        if (!(jumps ? SearchJumps(start, goal) : Search(start, goal)))
        {
            return false;
        }
        LastCost = _nodes[goal].G;
        int count = jumps ? ExpandJumps(start, goal) : Collect(start, goal);
        Smooth(startPoint, goalPoint, count, corners);
        return true;
    }

    private int Collect(int start, int goal)
    {
        int count = 0;
        for (int c = goal; c != start; c = _nodes[c].Parent)
        {
            _cells[count++] = c;
        }
        _cells[count++] = start;
        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>Lays the straight and diagonal runs between jump points out as cells, start first.</summary>
    private int ExpandJumps(int start, int goal)
    {
        int width = _grid.Width;
        int count = 0;
        for (int c = goal; c != start; c = _nodes[c].Parent)
        {
            int p = _nodes[c].Parent;
            int x = c % width;
            int z = c / width;
            int px = p % width;
            int pz = p / width;
            int dx = Math.Sign(px - x);
            int dz = Math.Sign(pz - z);
            while (x != px || z != pz)
            {
                _cells[count++] = z * width + x;
                x += x != px ? dx : 0;
                z += z != pz ? dz : 0;
            }
        }
        _cells[count++] = start;
        Array.Reverse(_cells, 0, count);
        return count;
    }

    private bool Search(int start, int goal)
    {
        NextGeneration();
        byte[] moves = _grid.Moves();
        Node[] nodes = _nodes;
        int width = _grid.Width;
        int goalX = goal % width;
        int goalZ = goal / width;
        int generation = _generation;
        Open(start, 0f, Heuristic(start % width, start / width, goalX, goalZ), -1);
        while (_heapCount > 0)
        {
            int current = Pop();
            if (nodes[current].Closed)
            {
                continue;
            }
            nodes[current].Closed = true;
            if (current == goal)
            {
                return true;
            }
            LastExpanded++;
            int cx = current % width;
            int cz = current / width;
            float g = nodes[current].G;
            int bits = moves[current];
            while (bits != 0)
            {
                int d = System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int next = current + _stepOffset[d];
                float ng = g + _stepCost[d];
                ref Node node = ref nodes[next];
                if (node.Stamp != generation)
                {
                    Open(next, ng, ng + Heuristic(cx + NavGrid.StepX[d], cz + NavGrid.StepZ[d], goalX, goalZ), current);
                }
                else if (!node.Closed && ng < node.G)
                {
                    float h = ng + Heuristic(cx + NavGrid.StepX[d], cz + NavGrid.StepZ[d], goalX, goalZ);
                    node.G = ng;
                    node.Parent = current;
                    Push(next, h);
                }
            }
        }
        return false;
    }

    // ---- jump point search, for grids where only cells block ----

    private bool SearchJumps(int start, int goal)
    {
        NextGeneration();
        byte[] moves = _grid.Moves();
        Node[] nodes = _nodes;
        int width = _grid.Width;
        int goalX = goal % width;
        int goalZ = goal / width;
        Open(start, 0f, Heuristic(start % width, start / width, goalX, goalZ), -1);
        while (_heapCount > 0)
        {
            int current = Pop();
            if (nodes[current].Closed)
            {
                continue;
            }
            nodes[current].Closed = true;
            if (current == goal)
            {
                return true;
            }
            LastExpanded++;
            int cx = current % width;
            int cz = current / width;
            int parent = nodes[current].Parent;
            if (parent < 0)
            {
                int bits = moves[current];
                for (int d = 0; d < 8; d++)
                {
                    if ((bits & (1 << d)) != 0)
                    {
                        JumpAndOpen(current, cx, cz, NavGrid.StepX[d], NavGrid.StepZ[d], goalX, goalZ);
                    }
                }
                continue;
            }
            int dx = Math.Sign(cx - parent % width);
            int dz = Math.Sign(cz - parent / width);
            if (dx != 0 && dz != 0)
            {
                bool alongZ = Free(cx, cz + dz);
                bool alongX = Free(cx + dx, cz);
                if (alongZ)
                {
                    JumpAndOpen(current, cx, cz, 0, dz, goalX, goalZ);
                }
                if (alongX)
                {
                    JumpAndOpen(current, cx, cz, dx, 0, goalX, goalZ);
                }
                if (alongZ && alongX)
                {
                    JumpAndOpen(current, cx, cz, dx, dz, goalX, goalZ);
                }
            }
            else if (dx != 0)
            {
                bool ahead = Free(cx + dx, cz);
                bool up = Free(cx, cz + 1);
                bool down = Free(cx, cz - 1);
                if (ahead)
                {
                    JumpAndOpen(current, cx, cz, dx, 0, goalX, goalZ);
                    if (up)
                    {
                        JumpAndOpen(current, cx, cz, dx, 1, goalX, goalZ);
                    }
                    if (down)
                    {
                        JumpAndOpen(current, cx, cz, dx, -1, goalX, goalZ);
                    }
                }
                if (up)
                {
                    JumpAndOpen(current, cx, cz, 0, 1, goalX, goalZ);
                }
                if (down)
                {
                    JumpAndOpen(current, cx, cz, 0, -1, goalX, goalZ);
                }
            }
            else
            {
                bool ahead = Free(cx, cz + dz);
                bool right = Free(cx + 1, cz);
                bool left = Free(cx - 1, cz);
                if (ahead)
                {
                    JumpAndOpen(current, cx, cz, 0, dz, goalX, goalZ);
                    if (right)
                    {
                        JumpAndOpen(current, cx, cz, 1, dz, goalX, goalZ);
                    }
                    if (left)
                    {
                        JumpAndOpen(current, cx, cz, -1, dz, goalX, goalZ);
                    }
                }
                if (right)
                {
                    JumpAndOpen(current, cx, cz, 1, 0, goalX, goalZ);
                }
                if (left)
                {
                    JumpAndOpen(current, cx, cz, -1, 0, goalX, goalZ);
                }
            }
        }
        return false;
    }

    private void JumpAndOpen(int current, int cx, int cz, int dx, int dz, int goalX, int goalZ)
    {
        int x = cx + dx;
        int z = cz + dz;
        if (dx != 0 && dz != 0 && !(Free(cx + dx, cz) && Free(cx, cz + dz)))
        {
            return;
        }
        if (!Jump(ref x, ref z, dx, dz, goalX, goalZ))
        {
            return;
        }
        int next = z * _grid.Width + x;
        int ax = Math.Abs(x - cx);
        int az = Math.Abs(z - cz);
        float ng = _nodes[current].G + (Math.Max(ax, az) - Math.Min(ax, az)) + Diagonal * Math.Min(ax, az);
        ref Node node = ref _nodes[next];
        if (node.Stamp != _generation)
        {
            Open(next, ng, ng + Heuristic(x, z, goalX, goalZ), current);
        }
        else if (!node.Closed && ng < node.G)
        {
            node.G = ng;
            node.Parent = current;
            Push(next, ng + Heuristic(x, z, goalX, goalZ));
        }
    }

    /// <summary>
    /// Runs from (x, z) in a direction until a cell worth opening: the goal, or one beside which a
    /// way opens that the run itself could not reach. False when the run ends in a wall.
    /// </summary>
    private bool Jump(ref int x, ref int z, int dx, int dz, int goalX, int goalZ)
    {
        while (true)
        {
            if (!Free(x, z))
            {
                return false;
            }
            if (x == goalX && z == goalZ)
            {
                return true;
            }
            if (dx != 0 && dz != 0)
            {
                if (Runs(x + dx, z, dx, 0, goalX, goalZ) || Runs(x, z + dz, 0, dz, goalX, goalZ))
                {
                    return true;
                }
                // The next diagonal step needs both cells beside it free.
                if (!(Free(x + dx, z) && Free(x, z + dz)))
                {
                    return false;
                }
            }
            else
            {
                return RunTo(ref x, ref z, dx, dz, goalX, goalZ);
            }
            x += dx;
            z += dz;
        }
    }

    /// <summary>A straight run from (x, z) meets the goal or a forced turn.</summary>
    private bool Runs(int x, int z, int dx, int dz, int goalX, int goalZ) => RunTo(ref x, ref z, dx, dz, goalX, goalZ);

    /// <summary>
    /// A straight run from (x, z), looked up rather than walked: moves (x, z) to the goal if the run
    /// passes it, else to the first cell with a forced turn; false when the run ends in a wall first.
    /// </summary>
    private bool RunTo(ref int x, ref int z, int dx, int dz, int goalX, int goalZ)
    {
        if (!Free(x, z))
        {
            return false;
        }
        int dir = dx < 0 ? 0 : dx > 0 ? 1 : dz < 0 ? 2 : 3;
        int v = _runs[dir][z * _grid.Width + x];
        int last = v >= 0 ? v : -2 - v;
        int toGoal = dx != 0 ? (goalZ == z ? (goalX - x) * dx : -1) : (goalX == x ? (goalZ - z) * dz : -1);
        if (toGoal >= 0 && toGoal <= last)
        {
            x = goalX;
            z = goalZ;
            return true;
        }
        if (v < 0)
        {
            return false;
        }
        x += v * dx;
        z += v * dz;
        return true;
    }

    /// <summary>
    /// For each cell and straight direction: how many steps to the first cell with a forced turn
    /// (0 for the cell itself), or, with no such cell before a wall, -1 minus the free cells in a row.
    /// Worked out once per change of the grid.
    /// </summary>
    private void BuildRuns()
    {
        if (_runsVersion == _grid.Version && _runs[0] != null)
        {
            return;
        }
        int width = _grid.Width;
        int depth = _grid.Depth;
        for (int dir = 0; dir < 4; dir++)
        {
            _runs[dir] ??= new int[_grid.CellCount];
            int dx = NavGrid.StepX[dir];
            int dz = NavGrid.StepZ[dir];
            int[] run = _runs[dir];
            // Sweep against the direction so each cell can use the one ahead of it.
            int length = dx != 0 ? width : depth;
            int lines = dx != 0 ? depth : width;
            for (int line = 0; line < lines; line++)
            {
                int ahead = -1;
                for (int k = length - 1; k >= 0; k--)
                {
                    int step = (dx + dz) > 0 ? k : length - 1 - k;
                    int x = dx != 0 ? step : line;
                    int z = dx != 0 ? line : step;
                    int v;
                    if (!Free(x, z))
                    {
                        v = -1;
                    }
                    else if (Forced(x, z, dx, dz))
                    {
                        v = 0;
                    }
                    else
                    {
                        v = ahead >= 0 ? ahead + 1 : ahead - 1;
                    }
                    run[z * width + x] = v;
                    ahead = v;
                }
            }
        }
        _runsVersion = _grid.Version;
    }

    private bool Forced(int x, int z, int dx, int dz) => dx != 0
        ? (Free(x, z - 1) && !Free(x - dx, z - 1)) || (Free(x, z + 1) && !Free(x - dx, z + 1))
        : (Free(x - 1, z) && !Free(x - 1, z - dz)) || (Free(x + 1, z) && !Free(x + 1, z - dz));

    private bool Free(int x, int z) => _grid.IsWalkable(x, z);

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
            Array.Clear(_nodes);
            _generation = 1;
        }
    }

    private void Open(int cell, float g, float f, int parent)
    {
        ref Node node = ref _nodes[cell];
        node.Stamp = _generation;
        node.G = g;
        node.Parent = parent;
        node.Closed = false;
        Push(cell, f);
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length)
        {
            // Rare: more re-pushes than the grid has cells. Grows once and stays grown.
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].F <= f)
            {
                break;
            }
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = new HeapEntry { F = f, Cell = cell };
    }

    private int Pop()
    {
        int top = _heap[0].Cell;
        _heapCount--;
        if (_heapCount > 0)
        {
            SiftDown(_heap[_heapCount]);
        }
        return top;
    }

    private void SiftDown(HeapEntry entry)
    {
        int i = 0;
        int count = _heapCount;
        int half = count >> 1;
        while (i < half)
        {
            int child = 2 * i + 1;
            int right = child + 1;
            if (right < count && _heap[right].F < _heap[child].F)
            {
                child = right;
            }
            if (_heap[child].F >= entry.F)
            {
                break;
            }
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = entry;
    }
}
