using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Runtime;

/// <summary>How one game instance is set up; the desktop host and the test host fill it differently.</summary>
public sealed class GameOptions
{
    /// <summary>Where saved keys, settings and the log file live.</summary>
    public string DataDirectory { get; set; } = DataFolders.DefaultDataDirectory();

    /// <summary>The folder holding scenes/ and templates/; null when content comes only from code.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>
    /// Read the saved keys but write nothing back (a developer's run of one level): every change lives
    /// in memory for the run and the saves file, its backups and the player's progress stay as they were.
    /// </summary>
    public bool SavesReadOnly { get; set; }

    /// <summary>Seed of the game's random numbers; null picks one.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Where log lines are echoed (the desktop passes its console); null echoes nothing.</summary>
    public TextWriter? LogConsole { get; set; }

    /// <summary>The least level echoed: warnings and errors, unless asked for everything.</summary>
    public LogLevel ConsoleLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>The least level the log keeps at all; <see cref="LogLevel.Debug"/> keeps the per-hit tracing lines too.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>Write the log to a file in the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>
    /// A hook that throws is logged and the game goes on; tests set this to see the exception instead.
    /// </summary>
    public bool RethrowHookErrors { get; set; }

    /// <summary>The store addresses of this build; the only addresses the game opens.</summary>
    public Services.BuildSettings Build { get; set; } = new();
}
