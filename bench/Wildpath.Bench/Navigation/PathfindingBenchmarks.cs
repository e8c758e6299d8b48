using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Wildpath.Runtime.Navigation;

namespace Wildpath.Bench.Navigation;

/// <summary>
/// A* on a 256 x 256 grid strewn with blocks and crossed by walls: the goal is at most 1 ms a query at the 95th
/// percentile and no allocation. "Mixed" walks through 64 long queries in turn; "Slowest" repeats
/// the one of them that took longest when measured once at set-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WithPercentiles))]
public class PathfindingBenchmarks
{
    private const int Size = 256;
    private readonly List<Vector3> _corners = new(256);
    private readonly List<(Vector3 From, Vector3 To)> _queries = new();
    private NavGrid _grid = null!;
    private (Vector3 From, Vector3 To) _slowest;
    private int _next;

    private sealed class WithPercentiles : ManualConfig
    {
        public WithPercentiles() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        _grid = new NavGrid(Vector2.Zero, Size, Size, 1f);
        for (int z = 0; z < Size; z++)
        {
            for (int x = 0; x < Size; x++)
            {
                _grid.SetCell(x, z, true);
            }
        }
        // Scattered blocks, then eleven walls across the map, each with two narrow gaps, so that
        // long paths zigzag from gap to gap: about a quarter of the cells blocked.
        for (int i = 0; i < 400; i++)
        {
            int x0 = random.Next(Size);
            int z0 = random.Next(Size);
            int w = random.Next(2, 10);
            int d = random.Next(2, 10);
            for (int z = z0; z < Math.Min(Size, z0 + d); z++)
            {
                for (int x = x0; x < Math.Min(Size, x0 + w); x++)
                {
                    _grid.SetCell(x, z, false);
                }
            }
        }
        for (int i = 1; i <= 11; i++)
        {
            int at = i * 21;
            int gapA = random.Next(4, Size - 4);
            int gapB = random.Next(4, Size - 4);
            for (int z = 0; z < Size; z++)
            {
                bool gap = Math.Abs(z - gapA) <= 1 || Math.Abs(z - gapB) <= 1;
                for (int x = at - 1; x <= at + 1; x++)
                {
                    // A gap is cleared through the wall and the blocks beside it, so it always leads on.
                    _grid.SetCell(x, z, gap);
                }
            }
        }
        double slowest = -1;
        while (_queries.Count < 64)
        {
            Vector3 from = new(random.Next(Size) + 0.5f, 0, random.Next(Size) + 0.5f);
            Vector3 to = new(random.Next(Size) + 0.5f, 0, random.Next(Size) + 0.5f);
            if (Vector3.Distance(from, to) < 150 || !_grid.FindPath(from, to, _corners))
            {
                continue;
            }
            _queries.Add((from, to));
            long t0 = Stopwatch.GetTimestamp();
            _grid.FindPath(from, to, _corners);
            double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (took > slowest)
            {
                slowest = took;
                _slowest = (from, to);
            }
        }
    }

    [Benchmark]
    public bool Mixed()
    {
        (Vector3 from, Vector3 to) = _queries[_next];
        _next = (_next + 1) % _queries.Count;
        return _grid.FindPath(from, to, _corners);
    }

    [Benchmark]
    public bool Slowest() => _grid.FindPath(_slowest.From, _slowest.To, _corners);
}
