using Wildpath.Desktop.Hosting;

namespace Wildpath.Desktop.Tests;

/// <summary>The error screen shows a cut version of long names and messages and lays its text out once per window size.</summary>
public class ErrorScreenTests
{
    private static readonly string s_longName = new('x', 100_000);

    // Ten pixels a character at any size: enough to wrap by.
    private static float Measure(string text, float size) => text.Length * size * 0.5f;

    [Theory]
    [InlineData("title", 160)]
    [InlineData("message", 2000)]
    public void A_huge_name_is_cut_for_the_screen(string part, int most)
    {
        string message = $"scenes/Big.json: objects[0].{s_longName}: unknown property '{s_longName}' of an object";
        var screen = part == "title" ? new ErrorScreen($"Scene '{s_longName}' could not be loaded", "short", true) : new ErrorScreen("Broken", message, true);
        string shown = part == "title" ? screen.Title : screen.Message;
        // The 40 characters of slack leave room for the note on the cut, such as "...(100,012
        // characters)", which is 23 long.
        Assert.True(shown.Length <= most + 40, $"{shown.Length} characters");
        // The message holds the name twice and is over 200,000 characters long, so a count of
        // about 100,000 can only be that of one overlong piece.
        Assert.Matches(@"\.\.\.\(100,0\d\d characters\)", shown);
        Assert.StartsWith(part == "title" ? "Scene 'xxxx" : "scenes/Big.json: objects[0].xxxx", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_past_the_screen_says_the_rest_is_in_the_log()
    {
        // The 5000 words come to 43,889 characters with their spaces, far past the limit, though
        // no single word is long.
        string many = string.Join(' ', Enumerable.Range(0, 5000).Select(i => "word" + i));
        var screen = new ErrorScreen("Broken", many, true);
        Assert.EndsWith("... (the whole text is in the log)", screen.Message, StringComparison.Ordinal);
        IReadOnlyList<string> lines = screen.Lines(1280, 720, Measure);
        Assert.Equal("... (the whole text is in the log)", lines[^1]);
    }

    [Fact]
    public void The_text_is_laid_out_once_per_window_size()
    {
        var screen = new ErrorScreen("Broken", $"scenes/Big.json: objects[0].{s_longName}: unknown property; " + string.Join(' ', Enumerable.Repeat("more words", 100)), true);
        int measured = 0;
        float Counting(string text, float size)
        {
            measured++;
            return Measure(text, size);
        }
        // Copied to an array, so the later calls cannot alter the lines examined below.
        IReadOnlyList<string> first = screen.Lines(1280, 720, Counting).ToArray();
        int once = measured;
        for (int frame = 0; frame < 60; frame++)
        {
            screen.Lines(1280, 720, Counting);
        }
        // Sixty more calls at the same size must not measure anything, as measuring text in each
        // frame would be slow.
        Assert.Equal(once, measured);
        Assert.Equal(1, screen.Layouts);
        Assert.True(first.Count > 3);
        // The room is 1280 - 128 - 56 = 1096 pixels. At size 22 a character measures 11, so 99 fit
        // on a line. Only a line without a space may be wider, since it has no place to break.
        Assert.All(first, line => Assert.True(Measure(line, 22f) <= 1280 - 2 * 64 - 2 * 28 || !line.Contains(' '), line));
        screen.Lines(800, 600, Counting);
        Assert.Equal(2, screen.Layouts);
    }

    [Fact]
    public void A_long_title_is_cut_to_the_box()
    {
        var screen = new ErrorScreen($"Scene '{s_longName}' could not be loaded", "no such scene", false);
        screen.Lines(1280, 720, Measure);
        Assert.EndsWith("...", screen.FittedTitle, StringComparison.Ordinal);
        // At size 34 a character measures 17 pixels, so at most 64 fit into 1096, the dots
        // included.
        Assert.True(Measure(screen.FittedTitle, 34f) <= 1280 - 2 * 64 - 2 * 28, screen.FittedTitle);
    }
}
