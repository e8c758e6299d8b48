using System.Diagnostics;

namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>
/// Runs the game's window in its own process (one window per process is all raylib allows) and keeps what it
/// wrote: exit code, console output, screenshots, in a temporary folder removed afterwards.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private WindowRun(string folder)
    {
        Folder = folder;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public string Folder { get; }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = "";

    public string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>The run's log file: every line, whatever the console showed.</summary>
    public string LogFile => File.Exists(PathOf("data/wildpath.log")) ? File.ReadAllText(PathOf("data/wildpath.log")) : "";

    /// <summary>Starts the window with these arguments (a --data-dir in the run's folder is added) and waits for it.</summary>
    public static WindowRun Start(params string[] args) => Start(withDisplay: true, args);

    public static WindowRun Start(bool withDisplay, params string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var run = new WindowRun(folder);
        string program = typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        info.ArgumentList.Add(program);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a.Replace("{dir}", folder, StringComparison.Ordinal));
        }
        using Process p = Process.Start(info)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The window did not finish within 90 s: " + stdout.Result);
        }
        run.ExitCode = p.ExitCode;
        run.Output = stdout.Result + stderr.Result;
        return run;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
