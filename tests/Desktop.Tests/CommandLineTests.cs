/*
 * Pins down how the desktop command line is read and refused. The first tests call
 * CommandLine.TryParse with a line split at spaces and look at the options or the error text. The
 * last two go through Program.Prepare, which also tries the paths against the disk: it returns 64
 * with a message on the error writer for a bad path, and null when the run may go on. Those two
 * build a temporary folder of their own and delete it in a finally block.
 */
using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Rows without --windowed expect 1280 by 720, and an option that is not given stays null. The
    /// size is accepted with a small or a capital X between its numbers.
    /// </summary>
    [Theory]
    [InlineData("--scene 1", "1", 1280, 720, null)]
    [InlineData("--windowed 800x600", null, 800, 600, null)]
    [InlineData("--windowed 1920X1080 --scene MainMenu", "MainMenu", 1920, 1080, null)]
    [InlineData("--screenshot out.png --frames 30", null, 1280, 720, 30)]
    [InlineData("--frames 1", null, 1280, 720, 1)]
    public void Reads_the_options_it_is_given(string line, string? scene, int width, int height, int? frames)
    {
        // The line is cut at each single space, so a value in these rows cannot hold one. The
        // parser's error is passed as the assertion's message, which shows the reason when a good
        // line is refused.
        Assert.True(CommandLine.TryParse(line.Split(' '), out DesktopOptions o, out string error), error);
        Assert.Equal(scene, o.Scene);
        Assert.Equal((width, height), (o.Width, o.Height));
        Assert.Equal(frames, o.Frames);
    }

    /// <summary>
    /// The switch is tried before and after another option: if it took a value, "--verbose --scene
    /// 1" would lose its scene.
    /// </summary>
    [Theory]
    [InlineData("--verbose", true, null)]
    [InlineData("--verbose --scene 1", true, "1")]
    [InlineData("--scene 1 --verbose", true, "1")]
    [InlineData("--scene 1", false, "1")]
    public void Verbose_is_a_switch_that_takes_no_value(string line, bool verbose, string? scene)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out DesktopOptions o, out string error), error);
        Assert.Equal((verbose, scene), (o.Verbose, o.Scene));
    }

    /// <summary>
    /// Each row pairs a bad line with a fragment of its message, so the rest of the wording can
    /// change freely. An option name does not count as a value: "--scene --frames 3" is refused for
    /// the missing scene. "--level -3" is different, as its single dash still lets it reach the
    /// number check.
    /// </summary>
    [Theory]
    [InlineData("--scene", "needs a value")]
    [InlineData("--scene --frames 3", "needs a value")]
    [InlineData("--fullscreen", "Unknown option")]
    [InlineData("--scene --verbose", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "at least 1")]
    [InlineData("--windowed 1280", "such as 1280x720")]
    [InlineData("--windowed 10x10", "such as 1280x720")]
    [InlineData("--windowed x720", "such as 1280x720")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--screenshot a.bmp --frames 2", "PNG")]
    [InlineData("--level 0", "a level number from 1")]
    [InlineData("--level two", "a level number from 1")]
    [InlineData("--level -3", "a level number from 1")]
    [InlineData("--level 2 --scene MainMenu", "give one of them")]
    [InlineData("--check-content --scene MainMenu", "takes no other option")]
    [InlineData("--record", "needs a value")]
    public void Refuses_bad_arguments_with_a_message_naming_them(string line, string expected)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The folder after --check-content is optional. Without one the check is still switched on and
    /// ContentToCheck stays null, so callers must read the two separately.
    /// </summary>
    [Theory]
    [InlineData("--level 3 --watch", 3, true, false, null)]
    [InlineData("--watch --level 10", 10, true, false, null)]
    [InlineData("--check-content", null, false, true, null)]
    [InlineData("--check-content content", null, false, true, "content")]
    public void Reads_the_level_designers_options(string line, int? level, bool watch, bool check, string? folder)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out DesktopOptions o, out string error), error);
        Assert.Equal((level, watch, check), (o.Level, o.Watch, o.CheckContent));
        // The parser hands back a full path, so the expected one is resolved here against the same
        // current directory.
        Assert.Equal(folder == null ? null : Path.GetFullPath(folder), o.ContentToCheck);
    }

    [Fact]
    public void Paths_become_absolute_so_a_changed_folder_does_not_move_them()
    {
        // The arguments are given as an array, as a shell would pass them, and both relative paths
        // must come back rooted. The ending is checked too, so the folder's name has to survive
        // the change.
        Assert.True(CommandLine.TryParse(new[] { "--data-dir", "saves", "--script", "demo.txt" }, out DesktopOptions o, out _));
        Assert.True(Path.IsPathRooted(o.DataDirectory));
        Assert.True(Path.IsPathRooted(o.ScriptPath));
        Assert.EndsWith("saves", o.DataDirectory, StringComparison.Ordinal);
    }

    // Every one ends the run before a window opens, with exit code 64 and a line naming the option.
    [Theory]
    [InlineData("--data-dir|", "Option '--data-dir' needs a value, not an empty one.")]
    [InlineData("--screenshot||--frames|1", "Option '--screenshot' needs a value")]
    [InlineData("--script|", "Option '--script' needs a value")]
    [InlineData("--data-dir|{file}", "is a file, not a folder")]
    [InlineData("--data-dir|/dev/null", "--data-dir '/dev/null' is a device, not a folder.")]
    [InlineData("--data-dir|/proc/wildpath-saves", "--data-dir '/proc/wildpath-saves' cannot hold the game's files")]
    [InlineData("--data-dir|/proc", "--data-dir '/proc' cannot hold the game's files")]
    [InlineData("--data-dir|{long}", "--data-dir takes a path of at most 4,096 characters, not 100,000.")]
    [InlineData("--data-dir|a\0b", "--data-dir takes a path without control characters.")]
    [InlineData("--script|/dev/zero", "--script '/dev/zero' is a device, not a file.")]
    [InlineData("--script|{pipe}", "is a named pipe, not a file.")]
    [InlineData("--script|{folder}", "is a folder, not a file.")]
    [InlineData("--script|{folder}/none.txt", "there is no such file")]
    [InlineData("--script|{big}", "a script may be at most 1,048,576")]
    [InlineData("--record|{folder}", "is a folder, not a file it can write.")]
    [InlineData("--record|/dev/null", "is a device, not a file it can write.")]
    [InlineData("--record|{folder}/missing/run.txt", "cannot be written")]
    [InlineData("--record|/proc/wildpath-run.txt", "cannot be written")]
    [InlineData("--check-content|{folder}", "is not a content folder: it holds neither scenes/ nor templates/.")]
    [InlineData("--check-content|{folder}/none", "there is no such folder.")]
    public void A_bad_path_ends_the_run_with_64_and_a_message(string line, string expected)
    {
        // A fresh GUID in the name keeps each row's folder apart from those of other rows and
        // runs.
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-args-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "file"), "x");
            // 2 << 20 is 2,097,152 characters, twice the 1,048,576 a script may have.
            File.WriteAllText(Path.Combine(folder, "big"), new string('#', 2 << 20));
            Runtime.Tests.Storage.OddFiles.Make("named pipe", Path.Combine(folder, "pipe"));
            // Placeholders are filled in before the split at the bars, so a path with spaces stays
            // one argument. An empty stretch becomes an empty argument: "--screenshot||--frames|1"
            // gives four, the second of them empty. The bar must therefore not occur in the
            // temporary path.
            string[] args = line.Replace("{long}", new string('d', 100_000)).Replace("\\0", "\0")
                .Replace("{file}", Path.Combine(folder, "file")).Replace("{pipe}", Path.Combine(folder, "pipe"))
                .Replace("{big}", Path.Combine(folder, "big")).Replace("{folder}", folder)
                .Split('|');
            var output = new StringWriter();
            var errors = new StringWriter();
            int? exit = Runtime.Tests.Storage.OddFiles.Guarded(() => Program.Prepare(args, output, errors, out _), Path.Combine(folder, "pipe"));
            // Prepare returns a nullable code, so a path that was wrongly accepted shows up here
            // as null instead of 64.
            Assert.Equal(64, exit);
            Assert.Contains(expected, errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The counterpart of the refusals: null from Prepare means that nothing stands in the way of
    /// the run. The saves folder does not exist beforehand, so finding it afterwards shows that
    /// Prepare made it.
    /// </summary>
    [Fact]
    public void Good_paths_pass_the_check_and_the_data_folder_is_made()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-args-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "demo.txt"), "0 quit");
            string[] args = { "--data-dir", Path.Combine(folder, "saves"), "--script", Path.Combine(folder, "demo.txt"), "--record", Path.Combine(folder, "run.txt") };
            Assert.Null(Program.Prepare(args, new StringWriter(), new StringWriter(), out DesktopOptions o));
            Assert.True(Directory.Exists(o.DataDirectory));
            // Whatever Prepare does to find out that the folder can be used, it must leave nothing
            // behind in it.
            Assert.Empty(Directory.GetFileSystemEntries(o.DataDirectory!));
            // The recording's file is tried, not left behind, before the run starts.
            Assert.False(File.Exists(Path.Combine(folder, "run.txt")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
