/*
 * Writes a chain of templates to a temporary folder, each with the next as its child, then
 * measures loading the first and checking them all. Each call of Measure opens its own host, so
 * the check gains nothing from templates the first one loaded. The folder is deleted even when a
 * measurement throws.
 */
using System.Diagnostics;
using System.Globalization;
using Wildpath.Runtime.Content;
using Wildpath.Runtime.Hosting;

namespace Wildpath.Bench.Content;

/// <summary>
/// `template-chain DEPTH [ids]`: templates T0 ... T{DEPTH}, each holding an instance of the next (with an
/// id when asked, so nested ids pile up). Times loading T0 and checking the whole folder, and the memory taken.
/// </summary>
internal static class TemplateChainCommand
{
    public static int Run(string[] args)
    {
        int depth = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool ids = args.Length > 2 && args[2] == "ids";
        string root = Path.Combine(Path.GetTempPath(), "wildpath-chain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            // Depth 2 writes T0 holding T1 and T1 holding T2; the leaf T2 follows after the loop.
            for (int i = 0; i < depth; i++)
            {
                // The comma belongs to the inserted text, so the JSON stays valid when no id is
                // wanted.
                string id = ids ? $", \"id\": \"t{i + 1}\"" : "";
                File.WriteAllText(Path.Combine(root, "templates", $"T{i}.json"), $$"""{ "name": "T{{i}}", "children": [ { "template": "@T{{i + 1}}"{{id}} } ] }""");
            }
            File.WriteAllText(Path.Combine(root, "templates", $"T{depth}.json"), """{ "name": "Leaf" }""");
            Measure("load @T0", root, game => game.Content.GetTemplate("T0"));
            Measure("check the folder", root, game => game.Content.CheckAll().Count);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    private static void Measure(string what, string root, Func<Wildpath.Runtime.GameInstance, object> work)
    {
        using var host = new HeadlessHost(o => { o.ContentDirectory = root; o.LogToFile = false; });
        GC.Collect();
        // This total only grows, so the difference is all that was allocated, freed or not. The
        // peak working set is the process's, so the second line's figure includes the first's.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        string outcome;
        try
        {
            object result = work(host.Game);
            outcome = result is int n ? $"{n} broken files" : "built";
        }
        catch (ContentException e)
        {
            // A content error is a result here: its message, cut to 160 characters, is printed
            // with the time and memory spent.
            outcome = e.Message.Length > 160 ? e.Message[..160] + "..." : e.Message;
        }
        Console.WriteLine($"{what}: {clock.Elapsed.TotalSeconds:0.000} s, {(GC.GetTotalAllocatedBytes(precise: true) - before) / 1e6:#,0} MB allocated, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:#,0} MB: {outcome}");
    }
}
