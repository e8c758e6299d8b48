/*
 * Opens a session for each level in turn and plays it frame by frame on the calling thread. One
 * method gathers a total of bytes and a p99 per level and judges them against goals, while the
 * other looks at single frames to trace where allocations come from.
 */
using Wildpath.Bench.Game;

namespace Wildpath.Bench.Figures;

/// <summary>Every level of the game in play, headless: frame times and the garbage of 10,000 frames with jumps and hits.</summary>
internal static class LevelFigures
{
    public static void Print(int frames)
    {
        var bytes = new List<double>();
        var worst = new List<double>();
        Console.WriteLine($"  each level: {frames} frames at 60 fps after 600 settling frames, walking, turning, jumping, double jumping and bitten every 2 s");
        for (int level = 1; level <= LevelSession.LevelCount; level++)
        {
            // Disposed at the end of each pass, so only one level is open at a time.
            using var session = new LevelSession(level);
            var times = new FrameTimes();
            times.Run(frames, session.Frame);
            // This is the total for the whole run, not per frame, so a single allocating frame
            // misses the goal of zero.
            bytes.Add(times.Bytes);
            // Kept in milliseconds for the table, while the line below prints microseconds: 0.25
            // becomes 250 us.
            worst.Add(times.Percentile(99));
            Console.WriteLine($"  level {level}: p50 {FigureTable.F(times.Percentile(50) * 1000)} us, p99 {FigureTable.F(times.Percentile(99) * 1000)} us, {times.Bytes} B in {times.AllocatingFrames} of {times.Count} frames");
        }
        // The garbage row is judged by its highest level, the p99 row by the median across levels.
        FigureTable.Header("Levels 1-10 in play, headless (logic, physics, interface; no drawing)");
        FigureTable.RowEvery($"garbage over {frames} frames, each level (rounds are levels)", 0, bytes, "B");
        FigureTable.Row("headless frame p99, each level", 16.7, worst, "ms");
    }

    /// <summary>Not a figure: what the levels' garbage is made of, for finding it.</summary>
    public static void PrintGarbage(int frames)
    {
        // One sampler spans the levels, so its closing list adds them together.
        using var sampler = new AllocationSampler();
        for (int level = 1; level <= LevelSession.LevelCount; level++)
        {
            using var session = new LevelSession(level);
            // Switched on only once the level is open, which keeps loading out of the samples.
            sampler.Start();
            int frame = 0;
            int lines = session.Host.Log.Lines.Count;
            for (int i = 0; i < frames; i++)
            {
                // Counts this thread's allocations only, and is read again before the reporting
                // below allocates its own strings.
                long before = GC.GetAllocatedBytesForCurrentThread();
                session.Frame();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                frame++;
                if (allocated > 0)
                {
                    // The log lines of that frame often say what happened (a level event, a spawn).
                    IReadOnlyList<string> log = session.Host.Log.Lines;
                    // Skips the lines present before the frame: with 12 before and 14 after, the
                    // last two are shown, up to a limit of four.
                    string said = string.Join(" | ", log.Skip(Math.Min(lines, log.Count)).Take(4));
                    Console.WriteLine($"  level {level} frame {frame}: {allocated} B; log: {said}");
                }
                // Updated after quiet frames too, or their lines would be blamed on the next
                // allocating frame.
                lines = session.Host.Log.Lines.Count;
            }
            sampler.Stop();
        }
        sampler.Print("the levels");
    }
}
