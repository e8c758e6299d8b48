using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wildpath.Desktop.Sound;

/// <summary>
/// ALSA prints every step of a failed search for a sound card straight to the console (about 35 lines on
/// a machine with none). Its error handler is replaced by one that only counts, so the game can say it
/// once, in its own words.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static int s_count;

    /// <summary>How many errors ALSA has reported since the handler was put in place.</summary>
    public static int Count => Volatile.Read(ref s_count);

    /// <summary>Puts the counting handler in place; false where there is no ALSA (not Linux, or not installed).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return false;
        }
        // The handler is variadic in C; ours ignores the arguments after the format, which the ABI allows.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        return set(&OnError) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Interlocked.Increment(ref s_count);
}
