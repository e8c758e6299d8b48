/*
 * Checks the down, held and up readings of single keys from frame to frame, by Key value and by
 * name. Tests queue presses and releases on a HeadlessHost, run a frame and read the InputSystem.
 * The central rule is that a press yields one down edge and one up edge, even when both events
 * arrive between two frames. Further tests cover key names, a pad button that stands in for a key,
 * and letting go of held keys.
 */
using System.Text;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.Input;

public class KeyEdgeTests
{
    // Each frame's events before it runs ("p" press, "r" release, in order) and what the game
    // sees in it: D down, H held, U up.
    [Theory]
    [InlineData("p| | |r| ", "DH|H|H|U|")]
    [InlineData("pr| | ", "DH|U|")]
    [InlineData("p|rp| |r", "DH|U|DH|U")]
    [InlineData("pr|pr| | | ", "DH|U|DH|U|")]
    [InlineData("prp| | ", "DH|U|DH")]
    [InlineData("r|p|p|r", "|DH|H|U")]
    public void A_key_goes_down_and_up_exactly_once_per_press(string script, string expected)
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        var seen = new List<string>();
        // A frame shows at most one change of the key; later changes wait their turn. In "pr|pr| |
        // | " the first release shows in frame 1, which pushes the second press to frame 2 and its
        // release to frame 3. A release of a key that is up, or a press of one already down, gives
        // no edge.
        foreach (string frame in script.Split('|'))
        {
            foreach (char c in frame)
            {
                if (c == 'p')
                {
                    host.PressKey(Key.Space);
                }
                else if (c == 'r')
                {
                    host.ReleaseKey(Key.Space);
                }
            }
            // A blank in the script queues nothing, but the frame still runs, and that is where a
            // waiting change comes through.
            host.Frame();
            InputSystem input = host.Game.Input;
            var s = new StringBuilder();
            if (input.GetKeyDown(Key.Space)) { s.Append('D'); }
            if (input.GetKey(Key.Space)) { s.Append('H'); }
            if (input.GetKeyUp(Key.Space)) { s.Append('U'); }
            seen.Add(s.ToString());
        }
        Assert.Equal(expected, string.Join('|', seen));
    }

    [Theory]
    [InlineData("e", Key.E)]
    [InlineData("1", Key.Alpha1)]
    [InlineData("8", Key.Alpha8)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("left ctrl", Key.LeftCtrl)]
    [InlineData("Left Control", Key.LeftCtrl)]
    [InlineData("tab", Key.Tab)]
    [InlineData("return", Key.Return)]
    [InlineData("escape", Key.Escape)]
    [InlineData("space", Key.Space)]
    [InlineData("up", Key.UpArrow)]
    [InlineData("[1]", Key.Keypad1)]
    public void Keys_are_read_by_the_names_scenes_use(string name, Key key)
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.PressKey(key);
        host.Frame();
        Assert.True(host.Game.Input.GetKeyDown(name));
        Assert.True(host.Game.Input.GetKey(name));
        // Lookup ignores case and takes "left control" as a second name, but NameOf gives back one
        // name per key, here "left ctrl".
        Assert.Equal(name.ToLowerInvariant() == "left control" ? "left ctrl" : name.ToLowerInvariant(), KeyNames.NameOf(key));
    }

    [Fact]
    public void An_unknown_key_name_reads_as_not_pressed_and_is_logged_once()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        // Reading in three frames shows that the warning is tied to the name and not to the frame,
        // so polling it does not flood the log.
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            Assert.False(host.Game.Input.GetKeyDown("banana"));
        }
        Assert.Equal(1, host.Log.Count("Unknown key name 'banana'"));
    }

    [Fact]
    public void A_pad_button_stands_in_for_its_key_and_the_key_goes_up_only_when_both_are_released()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        InputSystem input = host.Game.Input;
        host.PressGamepadButton(GamepadButton.Y);
        host.Frame();
        Assert.True(input.GetKeyDown(Key.E));
        // E is already down through pad button Y, so the real key adds no second down edge. The up
        // edge comes when the last of the two lets go.
        host.PressKey(Key.E);
        host.Frame();
        Assert.False(input.GetKeyDown(Key.E));
        host.ReleaseGamepadButton(GamepadButton.Y);
        host.Frame();
        Assert.True(input.GetKey(Key.E));
        Assert.False(input.GetKeyUp(Key.E));
        host.ReleaseKey(Key.E);
        host.Frame();
        Assert.True(input.GetKeyUp(Key.E));
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_with_an_up_edge()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.PressKey(Key.W);
        host.Frame();
        // The host never releases W, so the up edge in the next frame can come from ReleaseAll
        // alone.
        host.Game.Input.ReleaseAll();
        host.Frame();
        Assert.True(host.Game.Input.GetKeyUp(Key.W));
        Assert.False(host.Game.Input.GetKey(Key.W));
    }
}
