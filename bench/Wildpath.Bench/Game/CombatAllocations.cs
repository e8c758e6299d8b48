/*
 * Drives the CombatFrameBenchmarks scene by hand and counts the bytes the calling thread
 * allocates. Run warms the frame and the pooled spawn, proves by the mana spent that stones fly,
 * then measures each in its own loop while a nested event listener tallies sampled type names. It
 * returns 0 when both loops allocate nothing, 1 when either allocates, and 2 when no stone was
 * thrown.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Wildpath.Bench.Game;

/// <summary>
/// The combat frame's garbage, counted: bytes allocated on the game thread per steady frame and per
/// warm carrier spawn, and which types the runtime's allocation samples name.
///   dotnet run -c Release --project bench/Wildpath.Bench -- combat-alloc [frames]
/// </summary>
public static class CombatAllocations
{
    public static int Run(string[] args)
    {
        // The command word itself is args[0], so the count is read from args[1]; text that is no
        // integer throws before the scene is built.
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        var bench = new CombatFrameBenchmarks();
        bench.Setup();
        try
        {
            for (int i = 0; i < 500; i++)
            {
                bench.CombatFrame();
                bench.SpawnCarrierAndSetting();
            }
            // Each stone costs its mana: what was spent counts the stones thrown.
            Wildpath.Game.Combat.StatusC status = bench.Game.FindWithTag(Wildpath.Game.Tags.Player)!.GetComponent<Wildpath.Game.Combat.StatusC>()!;
            int manaBefore = status.mana;
            // 1,000 frames of 1/50 s are 20 s; at a stone about every four seconds that is some
            // five stones, or 40 mana.
            for (int i = 0; i < 1000; i++)
            {
                bench.CombatFrame();
            }
            int spent = manaBefore - status.mana;
            Console.WriteLine($"mana spent over 1000 frames: {spent} (a stone costs 8)");
            if (spent == 0)
            {
                Console.WriteLine("no stone was thrown: the frame does not measure what it says");
                return 2;
            }
            var samples = new AllocationSamples();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                bench.CombatFrame();
            }
            // Read before any printing, since the strings printed are allocated on this same
            // thread and would be counted.
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine("samples of the frames:");
            samples.Print();
            samples.Dispose();
            // A new listener starts an empty tally, so the frames' types don't mix with the
            // spawns'.
            samples = new AllocationSamples();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                bench.SpawnCarrierAndSetting();
            }
            long spawnBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"combat frame: {frameBytes / (double)frames:0.0} B a frame over {frames} frames");
            Console.WriteLine($"carrier spawn + Setting + removal: {spawnBytes / (double)frames:0.0} B each over {frames}");
            Console.WriteLine("samples of the spawns:");
            samples.Print();
            samples.Dispose();
            // Tests the raw totals, not the rounded averages: 24 bytes over 5,000 frames print as
            // 0.0 B a frame but still return 1.
            return frameBytes == 0 && spawnBytes == 0 ? 0 : 1;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    // The runtime's allocation tick (about one event per 100 KB) names the type allocated.
    private sealed class AllocationSamples : EventListener
    {
        /// <summary>
        /// Set before the base constructor runs, as field initialisers are, so it exists even if
        /// events arrive during construction.
        /// </summary>
        private readonly Dictionary<string, int> _byType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime may add a version suffix to the event's name.
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload?[at] as string ?? "?" : "?";
            // Events can arrive on another thread than the one that prints, so both sides take
            // this lock.
            lock (_byType)
            {
                _byType[type] = _byType.GetValueOrDefault(type) + 1;
            }
        }

        public void Print()
        {
            lock (_byType)
            {
                foreach (KeyValuePair<string, int> pair in _byType.OrderByDescending(p => p.Value).Take(25))
                {
                    Console.WriteLine($"  {pair.Value,5} samples  {pair.Key}");
                }
            }
        }
    }
}
