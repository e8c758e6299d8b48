namespace Wildpath.Runtime.Diagnostics;

/// <summary>
/// The game's debug log: one line per message, kept in memory (tests assert exact lines),
/// echoed to the console and appended to a log file when one is given.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly int _capacity;
    private StreamWriter? _file;

    public DebugLog(bool echoToConsole = false, int capacity = 100_000)
    {
        EchoToConsole = echoToConsole;
        _capacity = capacity;
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Lines written so far, oldest first (the oldest are dropped past the capacity).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised after each line is written; the desktop host shows errors with it.</summary>
    public event Action<string>? LineWritten;

    public void OpenFile(string path)
    {
        _file?.Dispose();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write("Log file unavailable: " + e.Message);
        }
    }

    public void Write(string line)
    {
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
        if (EchoToConsole)
        {
            Console.WriteLine(line);
        }
        _file?.WriteLine(line);
        LineWritten?.Invoke(line);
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
