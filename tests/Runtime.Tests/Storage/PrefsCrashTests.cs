using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>
/// A writer process is killed at random moments. The file must stay sound and hold an unbroken run
/// of the writes (every group of keys whole or absent); every write a flush returned for, and every
/// write made more than 50 ms before the kill, must be in it.
/// </summary>
public class PrefsCrashTests : IDisposable
{
    private const int Kills = 20;
    private static readonly TimeSpan s_mostLost = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(20);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What the writer said before it was killed.</summary>
    private sealed record Run(string Name, List<(int Write, long At)> Reported, int LastFlushed, long KilledAt);

    [Fact]
    public void A_kill_loses_only_the_last_moments_and_never_a_flushed_write_or_half_a_group()
    {
        string db = _folder.File("prefs.db");
        var random = new Random(20240501);
        var runs = new List<Run>();
        for (int k = 0; k < Kills; k++)
        {
            runs.Add(RunAndKill(db, "run" + k.ToString(CultureInfo.InvariantCulture), TimeSpan.FromMilliseconds(random.Next(0, 300))));
        }
        Assert.True(runs.Sum(r => r.Reported.Count) > Kills * 20, "the writer hardly wrote anything before its kills");
        Assert.True(runs.Count(r => r.LastFlushed >= 0) > Kills / 2, "the writer hardly ever flushed before its kills");

        var log = new DebugLog();
        using PrefsStore store = PrefsStore.Open(db, log);
        Assert.Empty(log.Lines);
        Assert.Equal("ok", store.CheckIntegrity());
        foreach (Run run in runs)
        {
            // The writes reached the file in order: an unbroken run from the first, nothing after it.
            int top = -1;
            while (store.HasKey(Key(run.Name, top + 1)))
            {
                top++;
            }
            int reportedLast = run.Reported.Count > 0 ? run.Reported[^1].Write : -1;
            for (int i = top + 1; i <= reportedLast + 1; i++)
            {
                Assert.False(store.HasKey(Key(run.Name, i)), $"{run.Name}: write {i} is saved but write {top + 1} is not");
            }
            for (int i = 0; i <= top; i++)
            {
                AssertWrite(store, run.Name, i);
            }
            for (int i = top + 1; i <= reportedLast + 1; i++)
            {
                Assert.False(store.HasKey(Key(run.Name, i) + "/pair") || store.HasKey(Key(run.Name, i) + "/third"), $"{run.Name}: half of group {i} is saved");
            }
            // "last" is written with each write, or in its group, so it is at most one behind.
            int last = store.HasKey(run.Name + "/last") ? store.GetInt(run.Name + "/last") : -1;
            Assert.InRange(last, top - 1, top);

            Assert.True(run.LastFlushed <= top, $"{run.Name}: write {run.LastFlushed} was flushed, but only {top} is saved");
            long before = run.KilledAt - (long)(s_mostLost.TotalSeconds * Stopwatch.Frequency);
            int oldEnough = run.Reported.LastOrDefault(r => r.At <= before, (-1, 0)).Write;
            Assert.True(oldEnough <= top, $"{run.Name}: write {oldEnough} returned more than {s_mostLost.TotalMilliseconds} ms before the kill, but only {top} is saved");
        }
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("broken", StringComparison.Ordinal));
    }

    private static string Key(string run, int i) => run + "/" + i.ToString(CultureInfo.InvariantCulture);

    private static void AssertWrite(PrefsStore store, string run, int i)
    {
        string key = Key(run, i);
        string text = "value " + i.ToString(CultureInfo.InvariantCulture) + " ✓";
        if (i % 4 == 3)
        {
            Assert.Equal(text, store.GetString(key));
            Assert.Equal(i, store.GetInt(key + "/pair"));
            Assert.Equal(i + 0.5f, store.GetFloat(key + "/third"));
            return;
        }
        switch (i % 3)
        {
            case 0:
                Assert.Equal(i, store.GetInt(key));
                break;
            case 1:
                Assert.Equal(i + 0.25f, store.GetFloat(key));
                break;
            default:
                Assert.Equal(text, store.GetString(key));
                break;
        }
    }

    /// <summary>Starts the writer, kills it after the delay, and returns what it reported.</summary>
    private static Run RunAndKill(string db, string run, TimeSpan delay)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(db);
        start.ArgumentList.Add(run);
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string?> ready = process.StandardOutput.ReadLineAsync();
        if (!ready.Wait(s_startLimit) || ready.Result != "ready")
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The writer did not start ({ready.Status}): {errors.Result}");
        }
        // Read as it comes, so the writer never waits on a full pipe.
        Task<string> rest = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(delay);
        if (process.HasExited)
        {
            Assert.Fail("The writer stopped by itself: " + errors.Result);
        }
        long killedAt = Stopwatch.GetTimestamp();
        process.Kill(entireProcessTree: true);
        // The pipe still holds every line printed before the kill.
        string[] lines = rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        process.WaitForExit();
        var reported = new List<(int, long)>();
        int lastFlushed = -1;
        foreach (string line in lines)
        {
            // A line cut short by the kill is not a report.
            string[] parts = line.Split(' ');
            if (parts.Length == 2 && parts[0] == "flushed" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int flushed))
            {
                lastFlushed = flushed;
            }
            else if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n == reported.Count
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long at) && at <= killedAt)
            {
                reported.Add((n, at));
            }
        }
        Assert.DoesNotContain("Saved keys", errors.Result, StringComparison.Ordinal);
        return new Run(run, reported, lastFlushed, killedAt);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string WriterPath()
    {
        string? path = typeof(PrefsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StoreCrashWriter")?.Value;
        Assert.True(path != null && File.Exists(path), $"StoreCrashWriter.dll not built where expected: {path}");
        return path!;
    }
}
