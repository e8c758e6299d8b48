/*
 * Checks what DesktopSettings.Load makes of a missing, partial, broken or odd settings file, and
 * how software renderers are recognised by name. Load returns usable settings in each case and
 * reports trouble through its out parameter, where null means there was none. xUnit creates a new
 * instance for each test case, so the constructor and Dispose give each one its own empty folder.
 */
using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildpath-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// A missing file is the normal state of a first start, so it must not be reported as a
    /// problem.
    /// </summary>
    [Fact]
    public void No_file_gives_the_defaults_without_complaint()
    {
        DesktopSettings s = DesktopSettings.Load(_folder, out string? problem);
        Assert.Null(problem);
        Assert.True(s.PauseOnFocusLoss);
        Assert.True(s.Vsync);
        Assert.False(s.Fullscreen);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void A_file_sets_what_it_names_and_keeps_the_rest()
    {
        // The text holds a comment and a trailing comma, which strict JSON forbids, yet Load must
        // accept both. The width of 99999 is not refused but lowered to 7680, and vsync, which is
        // not named, keeps its default of true.
        File.WriteAllText(Path.Combine(_folder, DesktopSettings.FileName), """
            // the player's own choices
            { "pauseOnFocusLoss": false, "windowWidth": 99999, "sound": false, }
            """);
        DesktopSettings s = DesktopSettings.Load(_folder, out string? problem);
        Assert.Null(problem);
        Assert.False(s.PauseOnFocusLoss);
        Assert.False(s.Sound);
        Assert.Equal(7680, s.WindowWidth);
        Assert.True(s.Vsync);
    }

    /// <summary>Antialiasing left unset is the window's choice (off on a software renderer); a set value is kept either way.</summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ \"antialiasing\": true }", true)]
    [InlineData("{ \"antialiasing\": false }", false)]
    public void Antialiasing_unset_is_left_to_the_renderer_and_a_choice_stays(string? text, bool? expected)
    {
        // A null row writes no file at all, so the setting is expected to stay null, which is
        // distinct from a chosen false.
        if (text != null)
        {
            File.WriteAllText(Path.Combine(_folder, DesktopSettings.FileName), text);
        }
        DesktopSettings s = DesktopSettings.Load(_folder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(expected, s.Antialiasing);
    }

    /// <summary>
    /// The names are matched inside longer strings, as with llvmpipe followed by its version. A
    /// null name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_cards_by_name(string? name, bool software) =>
        Assert.Equal(software, Drawing.Gpu.GlNative.IsSoftware(name));

    /// <summary>
    /// Three ways to break the file: JSON cut short, a value of the wrong type, and a bare null,
    /// which is valid JSON but holds no settings.
    /// </summary>
    [Theory]
    [InlineData("{ \"vsync\": ")]
    [InlineData("{ \"vsync\": \"sometimes\" }")]
    [InlineData("null")]
    public void A_broken_file_gives_the_defaults_and_says_which_file(string text)
    {
        string path = Path.Combine(_folder, DesktopSettings.FileName);
        File.WriteAllText(path, text);
        DesktopSettings s = DesktopSettings.Load(_folder, out string? problem);
        Assert.NotNull(problem);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.True(s.Vsync);
        // The file must stay as it was, so that players can mend their own text instead of finding
        // it replaced by defaults.
        Assert.Equal(text, File.ReadAllText(path));
    }

    /// <summary>
    /// The path exists in each row but is no regular file. The whole message is compared, so it has
    /// to stay a single line that names the path, the kind of thing found and the fallback.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("named pipe", "is a named pipe, not a file")]
    [InlineData("device", "is a device, not a file")]
    public void Something_else_in_place_of_the_file_gives_the_defaults_and_one_line(string kind, string expected)
    {
        string path = Path.Combine(_folder, DesktopSettings.FileName);
        Runtime.Tests.Storage.OddFiles.Make(kind, path);
        (DesktopSettings s, string? problem) = Runtime.Tests.Storage.OddFiles.Guarded(() => (DesktopSettings.Load(_folder, out string? p), p), kind == "named pipe" ? path : null);
        Assert.Equal($"Window settings {path} {expected}; using the defaults.", problem);
        Assert.True(s.Vsync);
    }
}
