using System.Globalization;

namespace Wildpath.Desktop.Hosting;

/// <summary>Reads the command line; a bad argument gives a message naming it, never an exception.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Wildpath [--scene NAME] [--data-dir DIR] [--windowed WxH] [--screenshot FILE --frames N] [--script FILE] [--verbose] [--trace-player FILE]\n" +
        "  --scene NAME        open this scene instead of the main menu\n" +
        "  --data-dir DIR      keep saves, settings and the log in DIR\n" +
        "  --windowed WxH      start in a window of W by H pixels\n" +
        "  --screenshot FILE   save the frame as a PNG after --frames N frames, then exit\n" +
        "  --frames N          draw N frames, then exit\n" +
        "  --script FILE       play timed key, axis and click input from FILE\n" +
        "  --verbose           show every log line on the console, not only warnings and errors\n" +
        "  --trace-player FILE write where the player's animal is drawn, frame by frame, to FILE\n" +
        "  --help              show this text";

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                options.ShowHelp = true;
                continue;
            }
            if (arg == "--verbose")
            {
                options.Verbose = true;
                continue;
            }
            if (!IsKnown(arg))
            {
                error = $"Unknown option '{arg}'.";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Option '{arg}' needs a value.";
                return false;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--scene":
                    options.Scene = value;
                    break;
                case "--data-dir":
                    options.DataDirectory = Path.GetFullPath(value);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Path.GetFullPath(value);
                    break;
                case "--script":
                    options.ScriptPath = Path.GetFullPath(value);
                    break;
                case "--trace-player":
                    options.TracePlayerPath = Path.GetFullPath(value);
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames takes a whole number of at least 1, not '{value}'.";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--windowed":
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--windowed takes a size such as 1280x720, not '{value}'.";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    options.ForceWindowed = true;
                    break;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == null)
        {
            error = "--screenshot needs --frames N (how many frames to draw first).";
            return false;
        }
        if (options.ScreenshotPath != null && !options.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "--screenshot saves a PNG: give a file name ending in .png.";
            return false;
        }
        return true;
    }

    private static bool IsKnown(string arg) =>
        arg is "--scene" or "--data-dir" or "--windowed" or "--screenshot" or "--frames" or "--script" or "--trace-player";

    /// <summary>"1280x720" (or with an upper-case X); each side from 320 to 7680 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }
}
