namespace Wildpath.Desktop.Hosting;

/// <summary>What the command line asked of this run.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scene to open; null opens the game's first scene.</summary>
    public string? Scene { get; set; }

    /// <summary>Where saves, settings and the log go; null uses the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Window size in pixels when given as --windowed WxH.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>True when --windowed was given: start in a window even if the settings say fullscreen.</summary>
    public bool ForceWindowed { get; set; }

    /// <summary>Save a PNG of the last frame here and exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>How many frames to draw before the screenshot (or before exiting when set alone).</summary>
    public int? Frames { get; set; }

    /// <summary>A file of timed input to play back.</summary>
    public string? ScriptPath { get; set; }

    /// <summary>Write where the player's animal is drawn, frame by frame, to this file.</summary>
    public string? TracePlayerPath { get; set; }

    /// <summary>Open this level directly, with the saves only read (a level designer's run).</summary>
    public int? Level { get; set; }

    /// <summary>Reload the scene when a content file changes.</summary>
    public bool Watch { get; set; }

    /// <summary>Check the content files, print every error and exit: no window.</summary>
    public bool CheckContent { get; set; }

    /// <summary>The content folder to check; null checks the game's own.</summary>
    public string? ContentToCheck { get; set; }

    /// <summary>Write the player's input to this file as an input script.</summary>
    public string? RecordPath { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Echo every log line to the console, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>A run that ends by itself after a set number of frames; it uses a fixed frame time so it repeats.</summary>
    public bool IsCapture => Frames.HasValue;
}
