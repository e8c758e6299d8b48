/*
 * Pins down the script format in two halves: what InputScript.Parse accepts, orders and refuses,
 * and what ScriptPlayer holds as time passes. The parser turns lines of text into timed commands,
 * and the player applies them to its State as Advance is called. Advance takes the time since the
 * script's start, not the length of a step, so the tests pass rising values. No game or window is
 * started.
 */
using System.Numerics;
using Wildpath.Desktop.Input;

namespace Wildpath.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Steps_come_out_in_time_order_with_relative_times_added_to_the_step_before()
    {
        InputScript s = InputScript.Parse("""
            # walk forward, then jump
            0.5 key down w
            +1  key up w
            0.2 axis Horizontal -0.5
            2   button tap Jump
            2   click 640 360   # same time: keeps the written order
            """);
        // "+1" counts from the line written before it, 0.5 + 1 = 1.5, and the sort by time comes
        // after that, which is why 0.2 ends up first. The two steps at 2 must keep their written
        // order, so the sort has to be stable. Times are rounded so that floating-point noise
        // cannot fail the comparison.
        Assert.Equal(
            new[] { (0.2, ScriptAction.Axis), (0.5, ScriptAction.KeyDown), (1.5, ScriptAction.KeyUp), (2.0, ScriptAction.ButtonTap), (2.0, ScriptAction.Click) },
            s.Commands.Select(c => (Math.Round(c.Time, 6), c.Action)).ToArray());
        Assert.Equal(-0.5f, s.Commands[0].Value);
        Assert.Equal(new Vector2(640, 360), s.Commands[4].Point);
    }

    [Theory]
    [InlineData("1 key down left shift", "left shift")]
    [InlineData("1 key tap escape", "escape")]
    [InlineData("1 key down 7", "7")]
    [InlineData("1 key down Left Control", "left ctrl")]
    [InlineData("1 key down ESC", "escape")]
    public void Key_names_may_have_spaces_and_are_kept_in_the_game_spelling(string line, string name)
    {
        // Case is ignored and other spellings are turned into one: "Left Control" becomes "left
        // ctrl" and "ESC" becomes "escape". Code that reads Name need only know the one form.
        Assert.Equal(name, InputScript.Parse(line).Commands[0].Name);
    }

    /// <summary>
    /// A time that parses as a number can still be refused: 1e309 overflows a double to infinity,
    /// and NaN compares false with everything, so a plain "less than zero" check would let it in.
    /// The path "shots/../../shot.png" goes down one folder and up two, so looking only at the
    /// start of a path is not enough.
    /// </summary>
    [Theory]
    [InlineData("jump", "needs a time and an action")]
    [InlineData("soon key down w", "not a time")]
    [InlineData("-1 key down w", "not a time")]
    [InlineData("1 key hold w", "down, up or tap")]
    [InlineData("1 key down hyperspace", "not a key name")]
    [InlineData("1 axis Horizontal 2", "outside -1 to 1")]
    [InlineData("1 click 10", "two numbers")]
    [InlineData("1 wheel lots", "not a number")]
    [InlineData("1 screenshot shot.jpg", "PNG")]
    [InlineData("1 type", "text to type")]
    [InlineData("1 dance", "unknown action")]
    [InlineData("NaN key down w", "not a time")]
    [InlineData("+NaN key down w", "not a time")]
    [InlineData("1e309 key down w", "not a time")]
    [InlineData("1 screenshot ../../../etc/shot.png", "climbs out of the working folder")]
    [InlineData("1 screenshot shots/../../shot.png", "climbs out of the working folder")]
    [InlineData("1 screenshot a\0b.png", "control character")]
    public void A_bad_line_is_refused_with_the_file_and_line(string line, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# first line\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt:2: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_holds_for_one_frame_and_a_held_key_until_released()
    {
        var player = new ScriptPlayer(InputScript.Parse("0 key tap space\n0 key down w\n0.1 click 5 6\n0.5 key up w\n0.5 quit"));
        player.Advance(0);
        Assert.Contains("space", player.State.KeysHeld);
        Assert.Contains("w", player.State.KeysHeld);
        player.Advance(1 / 60.0);
        Assert.DoesNotContain("space", player.State.KeysHeld);
        Assert.Contains("w", player.State.KeysHeld);
        player.Advance(0.1);
        Assert.True(player.State.PrimaryHeld);
        Assert.Equal(new Vector2(5, 6), player.State.Pointer);
        // Just 0.02 s after the click the button is up again, while the quit step at 0.5 is still
        // ahead.
        player.Advance(0.12);
        Assert.False(player.State.PrimaryHeld);
        Assert.False(player.QuitRequested);
        player.Advance(0.5);
        Assert.DoesNotContain("w", player.State.KeysHeld);
        Assert.True(player.QuitRequested);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void Look_and_wheel_last_one_frame_while_an_axis_holds_until_set_to_zero()
    {
        var player = new ScriptPlayer(InputScript.Parse("0 look 30 -4\n0 wheel 2\n0 axis Vertical 1\n1 axis Vertical 0\n1 screenshot a.png"));
        player.Advance(0);
        Assert.Equal(new Vector2(30, -4), player.State.PointerDelta);
        Assert.Equal(2f, player.State.Wheel);
        player.Advance(0.5);
        Assert.Equal(Vector2.Zero, player.State.PointerDelta);
        Assert.Equal(0f, player.State.Wheel);
        Assert.Equal(1f, player.State.Axes["Vertical"]);
        Assert.Empty(player.TakeScreenshotRequests());
        player.Advance(1);
        // Setting an axis to zero removes its entry instead of storing 0, so readers of Axes must
        // expect a missing key.
        Assert.False(player.State.Axes.ContainsKey("Vertical"));
        // Taking the requests also empties the list, so a screenshot step is handed out once; the
        // second call finds nothing.
        Assert.Equal(new[] { "a.png" }, player.TakeScreenshotRequests());
        Assert.Empty(player.TakeScreenshotRequests());
    }

    [Fact]
    public void A_line_longer_than_a_step_can_be_is_refused_at_once()
    {
        // The prefix is 11 characters, which with the million that follow gives the 1,000,011 in
        // the message. The length is reported instead of an unknown key name, so it is checked
        // before the key is looked up, and the message does not repeat the huge line.
        string line = "1 key down " + new string('w', 1_000_000);
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 quit\n" + line, "demo.txt"));
        Assert.Equal("demo.txt:2: the line is 1,000,011 characters long; a step may be at most 1,000", e.Message);
    }

    [Theory]
    [InlineData("shots/menu.png")]
    [InlineData("/tmp/wildpath/menu.png")]
    [InlineData("a..b.png")]
    public void Screenshots_below_the_working_folder_or_absolute_are_taken(string name)
    {
        // The last row shows that two dots inside a file name are allowed; only ".." as a folder
        // of its own climbs. The name is kept as written.
        InputScript script = InputScript.Parse("1 screenshot " + name, "demo.txt");
        Assert.Equal(name, script.Commands[0].Name);
    }

    [Fact]
    public void Typed_text_lasts_one_frame_with_one_space_between_its_words()
    {
        // Two steps at the same time are joined with nothing between them, and the extra space
        // after the second "type" is dropped, hence "organd" in the expected text.
        var player = new ScriptPlayer(InputScript.Parse("0 type fox@example.org\n0 type  and more hats\n1 quit"));
        player.Advance(0);
        Assert.Equal("fox@example.organd more hats", player.State.Typed);
        player.Advance(0.5);
        Assert.Equal("", player.State.Typed);
    }
}
