using System.Diagnostics;

namespace Wildpath.Bench.Figures;

/// <summary>Times frames one by one, with the bytes each allocated on the calling thread.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _milliseconds = new();
    private long _bytes;
    private int _allocatingFrames;

    public int Count => _milliseconds.Count;

    public long Bytes => _bytes;

    public int AllocatingFrames => _allocatingFrames;

    public void Run(int frames, Action frame)
    {
        _milliseconds.Capacity = Math.Max(_milliseconds.Capacity, _milliseconds.Count + frames);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            frame();
            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _milliseconds.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            _bytes += allocated;
            if (allocated > 0)
            {
                _allocatingFrames++;
            }
        }
    }

    public double Percentile(double p)
    {
        if (_milliseconds.Count == 0)
        {
            return double.NaN;
        }
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public double Max => _milliseconds.Count == 0 ? double.NaN : _milliseconds.Max();

    public double BytesPerFrame => _milliseconds.Count == 0 ? 0 : (double)_bytes / _milliseconds.Count;
}
