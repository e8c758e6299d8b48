using System.Diagnostics;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>
/// Makes a file or folder refuse writes until disposed. Permissions do not stop root, so as root the
/// immutable attribute is used (chattr); otherwise the write permissions are taken away.
/// </summary>
internal sealed class WriteProtection : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    private WriteProtection(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("write protection is made with Unix permissions");
        }
        _mode = File.GetUnixFileMode(path);
        if (Environment.UserName == "root")
        {
            Chattr("+i");
        }
        else
        {
            File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    public static WriteProtection Of(string path) => new(path);

    public void Dispose()
    {
        if (Environment.UserName == "root")
        {
            Chattr("-i");
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_path, _mode);
        }
    }

    private void Chattr(string flag)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(_path);
        using Process chattr = Process.Start(start)!;
        string error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {flag} {_path} failed: {error}");
    }
}
