/*
 * Starts a separate writer program on a preferences file, kills it after a short random delay,
 * then opens the file in this process and counts the volume keys that reached it. RunAndKill
 * returns only when the writer is gone, so the file has a single user when it is opened. The
 * rounds go on with the same file, each finding what the last one left.
 */
using System.Diagnostics;
using System.Reflection;
using Wildpath.Game.Audio;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Game.Tests.Audio;

/// <summary>A first run killed while it saves the volume defaults leaves all three volumes or none.</summary>
public class VolumeDefaultsCrashTests
{
    private const int Kills = 20;

    [Fact]
    public void A_kill_during_the_volume_defaults_leaves_all_three_keys_or_none()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-volumes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string db = Path.Combine(dir, "prefs.db");
            // The fixed seed repeats the same delays in each run, although the instant a kill hits
            // still depends on the machine.
            var random = new Random(20261225);
            for (int k = 0; k < Kills; k++)
            {
                RunAndKill(db, TimeSpan.FromMilliseconds(random.Next(20, 150)));
                var log = new DebugLog();
                using PrefsStore store = PrefsStore.Open(db, log);
                string[] keys = { SavedKeys.GlobalVolume, SavedKeys.MusicVolume, SavedKeys.SoundsVolume };
                int present = keys.Count(store.HasKey);
                Assert.True(present is 0 or 3, $"kill {k} left {present} of the three volume keys");
                // Keys that are present must also hold the default, so a half-written value fails
                // as well.
                Assert.All(keys.Where(store.HasKey), key => Assert.Equal(SoundManager.DefaultVolume, store.GetFloat(key)));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void RunAndKill(string db, TimeSpan delay)
    {
        // An unset or empty variable falls back to the dotnet found on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(db);
        using Process process = Process.Start(start)!;
        // Reading errors starts before the wait, so a full pipe cannot block the writer.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string?> ready = process.StandardOutput.ReadLineAsync();
        // A closed output gives null, which fails here like a timeout. The kill comes before
        // errors.Result, because that read finishes only when the pipe closes.
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The writer did not start: {errors.Result}");
        }
        Thread.Sleep(delay);
        // The message is built even when the check passes, so errors are read only after an exit;
        // otherwise this line would wait on a running writer.
        Assert.False(process.HasExited, "The writer stopped by itself: " + (process.HasExited ? errors.Result : ""));
        process.Kill(entireProcessTree: true);
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
    }

    private static string WriterPath()
    {
        // The path is stored in the test assembly's metadata at build time.
        string? path = typeof(VolumeDefaultsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "VolumeDefaultsWriter")?.Value;
        Assert.True(path != null && File.Exists(path), $"VolumeDefaultsWriter.dll not built where expected: {path}");
        return path!;
    }
}
