namespace Wildpath.Runtime.Diagnostics;

/// <summary>How much a log line matters; the console shows only lines at or above its level.</summary>
public enum LogLevel
{
    /// <summary>Chatter for tracing a session (each hit's damage): kept only when asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's debug log: one line per message at or above <see cref="Level"/>, kept in memory (tests
/// assert exact lines) and appended to a log file when one is given. A console, when given, gets the
/// lines at or above <see cref="ConsoleLevel"/>: warnings and errors unless asked for more. A line below
/// <see cref="Level"/> is dropped; callers that build a line each frame ask <see cref="IsOn"/> first,
/// so a line nobody keeps costs nothing.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly int _capacity;
    private StreamWriter? _file;

    public DebugLog(TextWriter? console = null, LogLevel consoleLevel = LogLevel.Warning, int capacity = 100_000, LogLevel level = LogLevel.Info)
    {
        Console = console;
        ConsoleLevel = consoleLevel;
        Level = level;
        _capacity = capacity;
    }

    /// <summary>The least level kept at all (memory, file and console); <see cref="LogLevel.Debug"/> lines only when asked for.</summary>
    public LogLevel Level { get; set; }

    /// <summary>True when a line of this level would be kept: build a costly line only then.</summary>
    public bool IsOn(LogLevel level) => level >= Level;

    /// <summary>Where lines are echoed (the process's console on the desktop); null echoes nothing.</summary>
    public TextWriter? Console { get; set; }

    public LogLevel ConsoleLevel { get; set; }

    /// <summary>The log file's full path, or null while there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Lines written so far, oldest first (the oldest are dropped past the capacity).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised after each line is written, with its level.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void OpenFile(string path)
    {
        _file?.Dispose();
        FilePath = null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _file = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warn("Log file unavailable: " + e.Message);
        }
    }

    /// <summary>A line of what the game is doing; in the file, on the console only when asked for.</summary>
    public void Write(string line) => Write(LogLevel.Info, line);

    /// <summary>Something is wrong but the game goes on (a missing device, a broken file, a bad call).</summary>
    public void Warn(string line) => Write(LogLevel.Warning, line);

    /// <summary>Something failed: a hook threw, a scene could not be loaded, data was lost.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Tracing chatter, dropped unless <see cref="Level"/> is <see cref="LogLevel.Debug"/>.</summary>
    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Write(LogLevel level, string line)
    {
        if (level < Level)
        {
            return;
        }
        // One message is one line, whatever the caller passed.
        if (line.Contains('\n', StringComparison.Ordinal))
        {
            line = line.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ');
        }
        if (_lines.Count >= _capacity)
        {
            _lines.RemoveRange(0, _capacity / 10);
        }
        _lines.Add(line);
        if (Console != null && level >= ConsoleLevel)
        {
            Console.WriteLine(line);
        }
        _file?.WriteLine(line);
        LineWritten?.Invoke(level, line);
    }

    public bool Contains(string line) => _lines.Contains(line);

    public int Count(string line)
    {
        int n = 0;
        foreach (string l in _lines)
        {
            if (l == line)
            {
                n++;
            }
        }
        return n;
    }

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
