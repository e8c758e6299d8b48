using System.Diagnostics;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>
/// Puts something that is not a plain file where the game expects one, and runs the code that opens it
/// with a guard: a read that would wait for ever on a pipe fails the test instead of hanging the run.
/// </summary>
internal static class OddFiles
{
    public static readonly string[] Kinds = { "folder", "named pipe", "device" };

    /// <summary>Makes a folder, a named pipe or a link to /dev/zero at the path.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                using (Process made = Process.Start("mkfifo", new[] { path }))
                {
                    made.WaitForExit();
                    if (made.ExitCode != 0)
                    {
                        throw new InvalidOperationException("mkfifo failed");
                    }
                }
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }

    /// <summary>Runs the work, failing after the limit; a pipe being waited on is then opened for writing so the reader lets go.</summary>
    public static T Guarded<T>(Func<T> work, string? pipe = null, double seconds = 10)
    {
        Task<T> task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(seconds)))
        {
            if (pipe != null)
            {
                try
                {
                    using var release = new FileStream(pipe, FileMode.Open, FileAccess.Write);
                }
                catch (IOException)
                {
                }
            }
            throw new Xunit.Sdk.XunitException($"still waiting after {seconds} s: it hangs");
        }
        return task.Result;
    }
}
