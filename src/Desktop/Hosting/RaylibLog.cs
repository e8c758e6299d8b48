using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// Raylib's own messages go into the game's log with their level, so the console shows only its warnings
/// and errors (or everything with --verbose) and the log file keeps them all. While the sound card is
/// being looked for, raylib's lines are held back: the caller sums them up in one line of its own.
/// </summary>
internal static unsafe class RaylibLog
{
    // Raylib calls back into a static function; one window, so one log, per process.
    private static DebugLog? s_log;
    private static int s_mainThread;
    private static List<(LogLevel Level, string Line)>? s_held;
    private static readonly ConcurrentQueue<(LogLevel Level, string Line)> s_fromOtherThreads = new();

    public static void Attach(DebugLog log, bool verbose)
    {
        s_log = log;
        s_mainThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes lines raylib sent from its own threads (the audio thread); called once a frame.</summary>
    public static void Flush()
    {
        while (s_log != null && s_fromOtherThreads.TryDequeue(out (LogLevel Level, string Line) entry))
        {
            s_log.Write(entry.Level, entry.Line);
        }
    }

    /// <summary>Holds raylib's lines back until <see cref="Release"/>.</summary>
    public static void Hold() => s_held = new List<(LogLevel, string)>();

    /// <summary>The lines held back since <see cref="Hold"/>; raylib's lines go to the log again.</summary>
    public static IReadOnlyList<(LogLevel Level, string Line)> Release()
    {
        List<(LogLevel, string)> held = s_held ?? new List<(LogLevel, string)>();
        s_held = null;
        return held;
    }

    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        LogLevel ours = LevelOf((TraceLogLevel)level);
        if (Environment.CurrentManagedThreadId != s_mainThread)
        {
            s_fromOtherThreads.Enqueue((ours, line));
            return;
        }
        if (s_held != null)
        {
            s_held.Add((ours, line));
            return;
        }
        s_log?.Write(ours, line);
    }
}
