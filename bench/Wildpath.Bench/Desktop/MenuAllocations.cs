using System.Globalization;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// The steady menu frame's garbage, counted: bytes allocated on the game thread per frame of
/// <see cref="MenuFrameBenchmarks"/>, and which types the runtime's allocation samples name. Under xvfb-run:
///   dotnet run -c Release --project bench/Wildpath.Bench -- menu-alloc [frames]
/// </summary>
public static class MenuAllocations
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var bench = new MenuFrameBenchmarks();
        bench.Setup();
        try
        {
            var samples = new Game.CombatAllocations.AllocationSamples();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                bench.Frame();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"menu frame: {bytes / (double)frames:0.0} B a frame over {frames} frames");
            samples.Print();
            samples.Dispose();
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
