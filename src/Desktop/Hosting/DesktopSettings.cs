using System.Text.Json;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// The window's own settings, read from desktop.json in the user's config folder (or the data folder
/// given with --data-dir). A missing file gives the defaults; a broken one gives the defaults and one log line.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>The settings are a few lines; a larger file is not read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Losing the window's focus pauses the game (the game's paused hook runs).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>
    /// Multisampled (4x) edges. Unset: on, except where OpenGL can only draw in software (no GPU device,
    /// or Mesa told to), where it costs several milliseconds a frame; true or false chooses for any renderer.
    /// </summary>
    public bool? Antialiasing { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Stream the game's sound to the audio device.</summary>
    public bool Sound { get; set; } = true;

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string DefaultFolder(DesktopOptions options) =>
        options.DataDirectory ?? DataFolders.DefaultConfigDirectory();

    /// <summary>Reads the settings; problems are returned as a message and the defaults are used.</summary>
    public static DesktopSettings Load(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        if (Runtime.Storage.RegularFile.NotRegular(path) is string kind)
        {
            problem = $"Window settings {path} is {kind}, not a file; using the defaults.";
            return new DesktopSettings();
        }
        if (!File.Exists(path))
        {
            return new DesktopSettings();
        }
        try
        {
            DesktopSettings? read = JsonSerializer.Deserialize<DesktopSettings>(Runtime.Storage.RegularFile.ReadText(path, MaxBytes), s_json);
            if (read == null)
            {
                problem = $"Window settings {path} are empty; using the defaults.";
                return new DesktopSettings();
            }
            read.WindowWidth = Math.Clamp(read.WindowWidth, 320, 7680);
            read.WindowHeight = Math.Clamp(read.WindowHeight, 240, 4320);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"Window settings {path} could not be read ({e.Message}); using the defaults.";
            return new DesktopSettings();
        }
    }
}
