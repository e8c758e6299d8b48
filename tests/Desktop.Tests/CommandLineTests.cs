using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--scene 1", "1", 1280, 720, null)]
    [InlineData("--windowed 800x600", null, 800, 600, null)]
    [InlineData("--windowed 1920X1080 --scene MainMenu", "MainMenu", 1920, 1080, null)]
    [InlineData("--screenshot out.png --frames 30", null, 1280, 720, 30)]
    [InlineData("--frames 1", null, 1280, 720, 1)]
    public void Reads_the_options_it_is_given(string line, string? scene, int width, int height, int? frames)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out DesktopOptions o, out string error), error);
        Assert.Equal(scene, o.Scene);
        Assert.Equal((width, height), (o.Width, o.Height));
        Assert.Equal(frames, o.Frames);
    }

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
    public void Refuses_bad_arguments_with_a_message_naming_them(string line, string expected)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Paths_become_absolute_so_a_changed_folder_does_not_move_them()
    {
        Assert.True(CommandLine.TryParse(new[] { "--data-dir", "saves", "--script", "demo.txt" }, out DesktopOptions o, out _));
        Assert.True(Path.IsPathRooted(o.DataDirectory));
        Assert.True(Path.IsPathRooted(o.ScriptPath));
        Assert.EndsWith("saves", o.DataDirectory, StringComparison.Ordinal);
    }
}
