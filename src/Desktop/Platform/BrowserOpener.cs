using System.ComponentModel;
using System.Diagnostics;

namespace Wildpath.Desktop.Platform;

/// <summary>Opens an address with the desktop's own opener, passed as one argument: no shell sees it.</summary>
internal static class BrowserOpener
{
    public static bool Open(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception)
        {
            // No opener on this machine.
            return false;
        }
    }
}
