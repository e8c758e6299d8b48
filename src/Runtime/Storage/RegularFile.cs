using System.Runtime.InteropServices;
using System.Text;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// Files the game reads (settings, bindings, saved keys, scripts, content) must be plain files: opening
/// a named pipe waits for a writer for ever, and a device such as /dev/zero never ends.
/// </summary>
public static class RegularFile
{
    /// <summary>What the path is when it is there but not a plain file ("a folder", "a named pipe", "a device"); null when it is a plain file or is not there.</summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsLinux() && TryLinuxMode(path, out int mode))
        {
            return mode < 0 ? null : (mode & 0xF000) switch
            {
                0x8000 => null,
                0x4000 => "a folder",
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => "not a plain file",
            };
        }
        if (Directory.Exists(path))
        {
            return "a folder";
        }
        return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) != 0 ? "a device" : null;
    }

    /// <summary>Reads a plain file as UTF-8 text; an IOException says why when it is something else or larger than <paramref name="maxBytes"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        if (NotRegular(path) is string kind)
        {
            throw new IOException($"'{path}' is {kind}, not a file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes)
        {
            throw new IOException($"'{path}' is {stream.Length:#,0} bytes; at most {maxBytes:#,0} are read");
        }
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a plain file's bytes; as <see cref="ReadText"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        if (NotRegular(path) is string kind)
        {
            throw new IOException($"'{path}' is {kind}, not a file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes)
        {
            throw new IOException($"'{path}' is {stream.Length:#,0} bytes; at most {maxBytes:#,0} are read");
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    // statx has the same layout on every Linux machine (stx_mode is the 16 bits at byte 28), unlike stat.
    private static bool TryLinuxMode(string path, out int mode)
    {
        mode = -1;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
            {
                mode = BitConverter.ToUInt16(buffer, 28);
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            // Not there (ENOENT, ENOTDIR): nothing to refuse. Anything else: ask .NET.
            return error is 2 or 20;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
