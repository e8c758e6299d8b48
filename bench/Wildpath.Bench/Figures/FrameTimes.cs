using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wildpath.Bench.Figures;

/// <summary>Times frames one by one, with the bytes each allocated on the calling thread.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _milliseconds = new();
    private readonly List<double> _cpuMilliseconds = new();
    private long _bytes;
    private int _allocatingFrames;

    public int Count => _milliseconds.Count;

    public long Bytes => _bytes;

    public int AllocatingFrames => _allocatingFrames;

    public void Run(int frames, Action frame)
    {
        _milliseconds.Capacity = Math.Max(_milliseconds.Capacity, _milliseconds.Count + frames);
        _cpuMilliseconds.Capacity = Math.Max(_cpuMilliseconds.Capacity, _cpuMilliseconds.Count + frames);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuStart = ThreadCpuMilliseconds();
            long start = Stopwatch.GetTimestamp();
            frame();
            long end = Stopwatch.GetTimestamp();
            double cpu = ThreadCpuMilliseconds() - cpuStart;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _cpuMilliseconds.Add(cpu);
            _milliseconds.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            _bytes += allocated;
            if (allocated > 0)
            {
                _allocatingFrames++;
            }
        }
    }

    /// <summary>A percentile of the frames' wall time.</summary>
    public double Percentile(double p) => Percentile(_milliseconds, p);

    /// <summary>
    /// A percentile of the CPU time the frames took on this thread: on a machine shared with other
    /// work, it leaves out the time the thread waited for a core, so it compares builds more fairly.
    /// </summary>
    public double CpuPercentile(double p) => Percentile(_cpuMilliseconds, p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out TimeSpec t) != 0)
        {
            return double.NaN;
        }
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public double Max => _milliseconds.Count == 0 ? double.NaN : _milliseconds.Max();

    public double BytesPerFrame => _milliseconds.Count == 0 ? 0 : (double)_bytes / _milliseconds.Count;
}
