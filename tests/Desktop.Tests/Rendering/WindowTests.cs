/*
 * Runs the program as a separate process and judges it from outside, by exit code, console output,
 * log file and screenshots. WindowRun.Start blocks until the process ends and throws after 90
 * seconds, so the arguments must make it stop, through a frame count or a script that quits. It
 * replaces "{dir}" in the arguments with the run's temporary folder, which Dispose deletes, so
 * pictures are loaded while the run is still in scope.
 */
namespace Wildpath.Desktop.Tests.Rendering;

public class WindowTests
{
    [DisplayFact]
    public void A_missing_scene_shows_a_readable_error_screen_and_exits_with_failure()
    {
        using WindowRun run = WindowRun.Start("--scene", "NoSuchPlace", "--screenshot", "{dir}/error.png", "--frames", "3");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Scene 'NoSuchPlace' could not be loaded: no such scene", run.Output, StringComparison.Ordinal);
        // "   at " opens each line of a .NET stack trace; the player should get the message alone.
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        Picture error = Picture.Load(run.PathOf("error.png"));
        Assert.Equal((1280, 720), (error.Width, error.Height));
        // Text on the panel: light pixels in a dark frame.
        Assert.True(error.Count(c => c.R > 150 && c.G > 150 && c.B > 150) > 300, "the error screen shows no text");
    }

    /// <summary>
    /// A plain Fact, since Start removes the display variables from the child's environment and the
    /// test needs no screen.
    /// </summary>
    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_instead_of_crashing()
    {
        using WindowRun run = WindowRun.Start(withDisplay: false, "--frames", "1");
        // Differs from the 1 of a missing scene, so a caller can tell the two failures apart.
        Assert.Equal(69, run.ExitCode);
        Assert.Contains("there is no display", run.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_console_shows_warnings_and_errors_unless_asked_for_every_line()
    {
        using WindowRun quiet = WindowRun.Start("--scene", "Demo", "--frames", "2");
        Assert.Equal(0, quiet.ExitCode);
        // Finding the line in the log proves it was written, so its absence from the console below
        // is due to filtering.
        Assert.Contains("Opening scene 'Demo'", quiet.LogFile, StringComparison.Ordinal);
        Assert.DoesNotContain("Opening scene", quiet.Output, StringComparison.Ordinal);
        // ALSA's own lines never reach the console; at most one line says there is no sound card.
        Assert.DoesNotContain("ALSA lib", quiet.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", quiet.Output, StringComparison.Ordinal);
        // Output joins standard output and standard error, so the limit of one line holds for both
        // together.
        Assert.True(quiet.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, quiet.Output);

        using WindowRun verbose = WindowRun.Start("--scene", "Demo", "--frames", "2", "--verbose");
        Assert.Contains("Opening scene 'Demo'", verbose.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_window_takes_the_size_asked_for()
    {
        using WindowRun run = WindowRun.Start("--windowed", "800x600", "--screenshot", "{dir}/small.png", "--frames", "2");
        Assert.Equal(0, run.ExitCode);
        Picture p = Picture.Load(run.PathOf("small.png"));
        Assert.Equal((800, 600), (p.Width, p.Height));
    }

    [DisplayFact]
    public void A_broken_input_script_is_reported_on_screen_and_the_run_goes_on()
    {
        // The script needs a folder of its own, because the run's folder does not exist until
        // Start creates it, and the script must be there before that.
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "bad.txt");
        // The first line is valid and the second is not, hence the "bad.txt:2" expected in the
        // message.
        File.WriteAllText(script, "0.5 key down w\n1 teleport home\n");
        try
        {
            using WindowRun run = WindowRun.Start("--script", script, "--frames", "2");
            Assert.Contains("bad.txt:2: unknown action 'teleport'", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// No frame count is given, so only the script's quit ends the run. The screenshot at 0.4 s can
    /// exist only if the window outlived the escape at 0.1 s.
    /// </summary>
    [DisplayFact]
    public void A_script_plays_in_game_time_escape_does_not_close_the_window_and_quit_does()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "tour.txt");
        // The folder's real path is written in, as "{dir}" is replaced only in arguments and not
        // inside script files.
        File.WriteAllText(script, $"""
            0.1 key tap escape
            0.2 click 640 360
            0.4 screenshot {folder}/during.png
            0.6 quit
            """);
        try
        {
            using WindowRun run = WindowRun.Start("--scene", "Demo", "--script", script);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Playing input script", run.LogFile, StringComparison.Ordinal);
            Picture.Load(Path.Combine(folder, "during.png")).AssertHasContent("The scripted screenshot");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
