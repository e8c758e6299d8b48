using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>
/// A writer process is killed at random moments; whatever it reported as written must be there
/// when the store opens again, and the file must stay sound.
/// </summary>
public class PrefsCrashTests : IDisposable
{
    private const int Kills = 20;
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(20);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_reported_write_survives_a_kill()
    {
        string db = _folder.File("prefs.db");
        var random = new Random(20240501);
        var lastReported = new Dictionary<string, int>();
        for (int k = 0; k < Kills; k++)
        {
            string run = "run" + k.ToString(CultureInfo.InvariantCulture);
            lastReported[run] = RunAndKill(db, run, TimeSpan.FromMilliseconds(random.Next(0, 120)));
        }
        Assert.True(lastReported.Values.Sum() > Kills, "the writer hardly wrote anything before its kills");

        var log = new DebugLog();
        using PrefsStore store = PrefsStore.Open(db, log);
        Assert.Empty(log.Lines);
        Assert.Equal("ok", store.CheckIntegrity());
        foreach ((string run, int last) in lastReported)
        {
            for (int i = 0; i <= last; i++)
            {
                string key = run + "/" + i.ToString(CultureInfo.InvariantCulture);
                switch (i % 3)
                {
                    case 0:
                        Assert.Equal(i, store.GetInt(key));
                        break;
                    case 1:
                        Assert.Equal(i + 0.25f, store.GetFloat(key));
                        break;
                    default:
                        Assert.Equal("value " + i.ToString(CultureInfo.InvariantCulture) + " ✓", store.GetString(key));
                        break;
                }
            }
            // The kill may land after a write but before its report, never earlier.
            int stored = store.HasKey(run + "/last") ? store.GetInt(run + "/last") : -1;
            Assert.InRange(stored, last, last + 1);
        }
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>Starts the writer, kills it after the delay, and returns the last write it reported (-1 for none).</summary>
    private static int RunAndKill(string db, string run, TimeSpan delay)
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
        Thread.Sleep(delay);
        if (process.HasExited)
        {
            Assert.Fail("The writer stopped by itself: " + errors.Result);
        }
        process.Kill(entireProcessTree: true);
        // The pipe still holds every line printed before the kill.
        string rest = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] lines = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A line cut short by the kill is not a report.
        int last = -1;
        foreach (string line in lines)
        {
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n == last + 1)
            {
                last = n;
            }
        }
        Assert.DoesNotContain("Saved keys", errors.Result, StringComparison.Ordinal);
        return last;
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
