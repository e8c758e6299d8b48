/*
 * Turns the program's arguments into a DesktopOptions in two stages, each stopping at the first
 * problem with one message for the user. TryParse works on the text alone: it walks the arguments,
 * makes paths absolute through FullPath, then checks combinations of options. CheckPaths takes the
 * filled options afterwards and goes to the disk, creating the data folder and probing that files
 * can be written. No state is kept between calls; everything passes through the options object and
 * the error string, which stays empty on success.
 */
using System.Globalization;

namespace Wildpath.Desktop.Hosting;

/// <summary>Reads the command line; a bad argument gives a message naming it, never an exception.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the parser. A new option that takes a value needs a line here, an
    /// entry in IsKnown and a case in the switch of TryParse.
    /// </summary>
    public const string Usage =
        "Usage: Wildpath [--scene NAME | --level N] [--data-dir DIR] [--windowed WxH] [--screenshot FILE --frames N] [--script FILE] [--record FILE] [--watch] [--verbose] [--trace-player FILE]\n" +
        "       Wildpath --check-content [DIR]\n" +
        "  --scene NAME        open this scene instead of the main menu\n" +
        "  --level N           open level N directly; nothing of the run is saved (for level designers)\n" +
        "  --watch             reload the scene when a file under the content folder changes\n" +
        "  --check-content DIR check every content file under DIR (the game's own by default), print each error, exit 1 on any\n" +
        "  --record FILE       write what the player does to FILE as an input script (--script plays it back)\n" +
        "  --data-dir DIR      keep saves, settings and the log in DIR\n" +
        "  --windowed WxH      start in a window of W by H pixels\n" +
        "  --screenshot FILE   save the frame as a PNG after --frames N frames, then exit\n" +
        "  --frames N          draw N frames, then exit\n" +
        "  --script FILE       play timed key, axis and click input from FILE\n" +
        "  --verbose           show every log line on the console, not only warnings and errors\n" +
        "  --trace-player FILE write where the player's animal is drawn, frame by frame, to FILE\n" +
        "  --help              show this text";

    /// <summary>
    /// On false, error holds the message and options holds only what was read up to that point, so
    /// it should not be used. An option given twice keeps its last value: "--scene a --scene b"
    /// opens b.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Reading goes on after a help request, so "--help --bogus" still fails with the
            // unknown option.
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
            if (arg == "--watch")
            {
                options.Watch = true;
                continue;
            }
            if (arg == "--check-content")
            {
                // The folder is optional: without one the game's own content is checked.
                options.CheckContent = true;
                // The next argument counts as the folder unless it starts with two dashes. A
                // single dash does not stop it: "--check-content -h" checks a folder named "-h".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    options.ContentToCheck = FullPath(arg, args[++i], ref error);
                    if (error.Length > 0)
                    {
                        return false;
                    }
                }
                continue;
            }
            // Tested before a value is looked for, so a mistyped option is reported as unknown and
            // not as lacking its value.
            if (!IsKnown(arg))
            {
                error = $"Unknown option '{arg}'.";
                return false;
            }
            // An argument starting with "--" is never taken as a value, so "--scene --verbose"
            // reports the missing scene name instead of opening a scene called "--verbose". A path
            // that really starts that way can be given as "./--name".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Option '{arg}' needs a value.";
                return false;
            }
            // Advancing i here consumes the value; otherwise the next pass would read it as an
            // option.
            string value = args[++i];
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"Option '{arg}' needs a value, not an empty one.";
                return false;
            }
            switch (arg)
            {
                case "--scene":
                    options.Scene = value;
                    break;
                case "--data-dir":
                    options.DataDirectory = FullPath(arg, value, ref error);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = FullPath(arg, value, ref error);
                    break;
                case "--script":
                    options.ScriptPath = FullPath(arg, value, ref error);
                    break;
                case "--record":
                    options.RecordPath = FullPath(arg, value, ref error);
                    break;
                case "--level":
                    // NumberStyles.None allows digits only, so "+3", "-3" and " 3" fail along with
                    // 0 and 1000, while "007" gives 7. Whether the game has that level is checked
                    // later, by DesktopHost.OptionProblem.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || level > MaxLevel)
                    {
                        error = $"--level takes a level number from 1, not '{value}'.";
                        return false;
                    }
                    options.Level = level;
                    break;
                case "--trace-player":
                    options.TracePlayerPath = Path.GetFullPath(value);
                    break;
                case "--frames":
                    // A number too large for an int fails to parse and gets the same message as 0
                    // or text.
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
                    // Makes the host take this width and height over the saved window settings,
                    // and keeps it out of fullscreen.
                    options.ForceWindowed = true;
                    break;
            }
            // FullPath reports through error and returns null, so the path cases above rely on
            // this test to stop the loop.
            if (error.Length > 0)
            {
                return false;
            }
        }
        // Combinations are checked only after the loop, so the order in which the options were
        // given does not matter.
        if (options.Level != null && options.Scene != null)
        {
            error = "--level and --scene each choose what opens: give one of them.";
            return false;
        }
        // No accepted value starts with "--", so this counts options only. "--verbose
        // --check-content" counts two and is refused, as is --check-content given twice.
        if (options.CheckContent && args.Count(a => a.StartsWith("--", StringComparison.Ordinal)) > 1)
        {
            error = "--check-content checks the content and exits: it takes no other option.";
            return false;
        }
        // The reverse is allowed: --frames alone draws that many frames and saves no picture.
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

    /// <summary>No level number is larger; the content says which levels exist.</summary>
    public const int MaxLevel = 999;

    /// <summary>Longer paths than this are refused before any folder is asked about them.</summary>
    public const int MaxPathLength = 4096;

    /// <summary>A script is a few hundred lines; anything far larger is not one.</summary>
    public const long MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Makes a path absolute against the current directory at parse time, so later code does not
    /// depend on that directory. On failure it sets error and returns null; on success it leaves
    /// error untouched, and callers test error rather than the result.
    /// </summary>
    private static string? FullPath(string option, string value, ref string error)
    {
        // Counts the characters as typed, before the path is made absolute: 4096 pass, 4097 do
        // not. This message and the next leave the value itself out.
        if (value.Length > MaxPathLength)
        {
            error = $"{option} takes a path of at most {MaxPathLength:#,0} characters, not {value.Length:#,0}.";
            return null;
        }
        if (value.Any(char.IsControl))
        {
            error = $"{option} takes a path without control characters.";
            return null;
        }
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            error = $"{option} '{value}' is not a usable path ({e.Message}).";
            return null;
        }
    }

    /// <summary>
    /// Checks the files and folders the options name before the window opens: the data folder must be a
    /// folder the game can make and write in, the script a plain file of at most <see cref="MaxScriptBytes"/>.
    /// </summary>
    public static bool CheckPaths(DesktopOptions options, out string error)
    {
        error = "";
        if (options.DataDirectory is string data)
        {
            try
            {
                // A folder is the one kind accepted here, recognised by the exact text "a folder".
                // If NotRegular worded it differently, an existing data folder would be refused.
                if (Runtime.Storage.RegularFile.NotRegular(data) is string kind && kind != "a folder")
                {
                    error = $"--data-dir '{data}' is {kind}, not a folder.";
                    return false;
                }
                if (File.Exists(data))
                {
                    error = $"--data-dir '{data}' is a file, not a folder.";
                    return false;
                }
                // Creates missing parent folders too, and does nothing when the folder is already
                // there.
                Directory.CreateDirectory(data);
                // The saves, the settings and the log are written here: find out now, not at the first save.
                string probe = Path.Combine(data, ".wildpath-write-test");
                // Creating the folder proves little when it already existed; only a real write
                // shows that files can be made in it. The empty probe is deleted at once.
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"--data-dir '{data}' cannot hold the game's files: {e.Message}";
                return false;
            }
        }
        if (options.ScriptPath is string script)
        {
            string? kind = Runtime.Storage.RegularFile.NotRegular(script);
            // The kind is kept apart from the existence test so that the message can tell
            // something of the wrong kind from a path where nothing exists.
            if (kind != null || !File.Exists(script))
            {
                error = kind != null ? $"--script '{script}' is {kind}, not a file." : $"--script '{script}': there is no such file.";
                return false;
            }
            long length = new FileInfo(script).Length;
            // Exactly 1,048,576 bytes is still accepted. DesktopHost passes the same limit when it
            // reads the script.
            if (length > MaxScriptBytes)
            {
                error = $"--script '{script}' is {length:#,0} bytes; a script may be at most {MaxScriptBytes:#,0}.";
                return false;
            }
        }
        if (options.RecordPath is string record && RecordProblem(record) is string problem)
        {
            error = problem;
            return false;
        }
        // Without a folder there is nothing to check here: ContentCheck then looks for the game's
        // own content itself.
        if (options.CheckContent && options.ContentToCheck is string content && !IsContentFolder(content))
        {
            error = Directory.Exists(content)
                ? $"--check-content '{content}' is not a content folder: it holds neither scenes/ nor templates/."
                : $"--check-content '{content}': there is no such folder.";
            return false;
        }
        return true;
    }

    /// <summary>A folder of the level designer's files: scenes/, templates/ or both.</summary>
    public static bool IsContentFolder(string dir) =>
        Directory.Exists(Path.Combine(dir, "scenes")) || Directory.Exists(Path.Combine(dir, "templates"));

    /// <summary>Why a recording cannot be written at this path, or null: found out before the window opens.</summary>
    private static string? RecordProblem(string path)
    {
        string? kind = Runtime.Storage.RegularFile.NotRegular(path);
        if (kind != null)
        {
            return $"--record '{path}' is {kind}, not a file it can write.";
        }
        // Must be asked before the open below, which creates a missing file and would make the
        // answer true every time.
        bool existed = File.Exists(path);
        try
        {
            // Opened for writing without changing it: a file already there is replaced only when recording starts.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            // Removes only the file the probe itself created. Without this condition, a recording
            // already at that path would be deleted by the check.
            if (!existed)
            {
                File.Delete(path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--record '{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// Must match the cases of the switch in TryParse: a case not listed here is reported as
    /// unknown, and a name listed without a case would swallow its value and do nothing. Options
    /// that take no required value are handled earlier and are not listed.
    /// </summary>
    private static bool IsKnown(string arg) =>
        arg is "--scene" or "--data-dir" or "--windowed" or "--screenshot" or "--frames" or "--script" or "--trace-player" or "--record" or "--level";

    /// <summary>"1280x720" (or with an upper-case X); each side from 320 to 7680 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Both sides need at least one character: "x720" has its x at 0 and "1280x" has it at the
        // end. In "1280x720" x is 4, so the width is read from the first four characters and the
        // height from the fifth index on.
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }
        // Width runs from 320 to 7680 and height from 240 to 4320, both ends included. A second x,
        // as in "640x480x2", stays in the height part and fails to parse. When only the range
        // fails, the out values hold the refused numbers, so they count only when the result is
        // true.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }
}
