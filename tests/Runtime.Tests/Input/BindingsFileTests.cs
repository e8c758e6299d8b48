/*
 * Checks that input bindings survive being saved as JSON and read back, and that a bad file does
 * not stop the game from starting with usable controls. Some tests go through a HeadlessHost,
 * whose game reads the bindings file from the data directory as it is made; others call
 * InputBindings directly with ToJson and FromJson. Changes are made on an InputBindings object and
 * take effect in a running game through ApplyBindings. Names a file leaves out fall back to the
 * defaults.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.Input;

public class BindingsFileTests
{
    [Fact]
    public void Changed_bindings_are_saved_and_used_by_the_next_run()
    {
        // A fresh directory for the run keeps a bindings file left by another run from being
        // picked up.
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-bindings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second one opens the
            // same directory, as two runs of the game would follow each other.
            using (var first = new HeadlessHost(o => { o.DataDirectory = dir; o.LogToFile = false; }))
            {
                InputBindings b = first.Game.Input.Bindings;
                b.SetButton("Jump", "j", "gamepad a");
                b.SetAxis("Horizontal", new AxisDefinition { Gravity = 10f, Sensitivity = 10f, Sources = new[] { AxisSource.Keys("q", "e") } });
                first.Game.Input.ApplyBindings(b);
            }
            Assert.True(File.Exists(Path.Combine(dir, InputSystem.BindingsFileName)));

            using var second = new HeadlessHost(o => { o.DataDirectory = dir; o.LogToFile = false; }, frameTime: 0.05f);
            InputSystem input = second.Game.Input;
            // Space and D are the default controls. The new bindings replace them instead of
            // adding to them, so neither may act now.
            second.PressKey(Key.Space);
            second.PressKey(Key.D);
            second.Frame();
            Assert.False(input.GetButton("Jump"));
            Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
            second.PressKey(Key.J);
            second.PressKey(Key.E);
            second.Frame();
            Assert.True(input.GetButtonDown("Jump"));
            // One frame at the saved sensitivity gives 10 x 0.05 = 0.5; the default speed of 3
            // would give 0.15.
            Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
            // Names the file did not change keep their defaults.
            second.PressMouse();
            second.Frame();
            Assert.True(input.GetButtonDown("Fire1"));
            // An empty log shows that the file was read without complaint, not skipped in favour
            // of the defaults.
            Assert.Empty(second.Log.Lines);
        }
        finally
        {
            // The second host belongs to the try block, so it is disposed before this delete runs.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"buttons\": {\"Jump\": [\"no such key\"]}}")]
    [InlineData("{\"buttons\": {\"Jump\": null}}")]
    [InlineData("{\"axes\": {\"Horizontal\": {\"sources\": [{\"control\": \"banana\"}]}}}")]
    [InlineData("{\"axes\": {\"Horizontal\": {\"sources\": [{\"negative\": \"a\"}]}}}")]
    [InlineData("{\"keys\": {\"not a key\": [\"gamepad y\"]}}")]
    [InlineData("{\"buttons\": [1, 2]}")]
    public void A_broken_bindings_file_gives_one_log_line_and_the_defaults(string content)
    {
        // The file is read when the game is made.
        string path = "";
        // The options callback runs before the game is made, so it is the place to plant the file.
        // It also hands the path out for the checks below.
        using var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            Directory.CreateDirectory(o.DataDirectory);
            path = Path.Combine(o.DataDirectory, InputSystem.BindingsFileName);
            File.WriteAllText(path, content);
        });

        InputSystem input = host.Game.Input;
        host.PressKey(Key.Space);
        host.Frame();

        Assert.True(input.GetButtonDown("Jump"));
        // Single fails on no line as well as on two, so a file with one bad entry is reported once
        // and not silently dropped. The reason in the brackets is left open, as it differs from
        // case to case.
        string line = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Input bindings in '{path}' could not be read (", line, StringComparison.Ordinal);
        Assert.EndsWith("); using the defaults.", line, StringComparison.Ordinal);
        // The player's file is left for them to mend, not overwritten.
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void The_dodge_button_is_saved_with_the_others_and_comes_to_files_written_before_it()
    {
        InputBindings defaults = InputBindings.Defaults();
        Assert.Equal(new[] { "left alt", "gamepad b" }, defaults.Buttons["Dodge"]);
        Assert.Contains("\"Dodge\"", defaults.ToJson());

        // A file from before the dodge button keeps what it set and gains the default dodge.
        InputBindings old = InputBindings.FromJson("""{ "version": 1, "buttons": { "Jump": ["j"] } }""");
        // The button list from the file replaces the default one whole: "space" and "gamepad a"
        // are gone from Jump, while Dodge, which the file does not name, is filled in.
        Assert.Equal(new[] { "j" }, old.Buttons["Jump"]);
        Assert.Equal(new[] { "left alt", "gamepad b" }, old.Buttons["Dodge"]);

        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.PressGamepadButton(GamepadButton.B);
        host.Frame();
        Assert.True(host.Game.Input.GetButtonDown("Dodge"));
        host.ReleaseGamepadButton(GamepadButton.B);
        // The key takes over in the same frame in which the pad button lets go, so what is checked
        // here is the held state and not a new down edge.
        host.PressKey(Key.LeftAlt);
        host.Frame();
        Assert.True(host.Game.Input.GetButton("Dodge"));
    }

    [Fact]
    public void The_file_round_trips_every_setting()
    {
        InputBindings b = InputBindings.Defaults();
        b.SetAxis("Mouse X", new AxisDefinition
        {
            Gravity = 0f,
            Sensitivity = 2f,
            Snap = false,
            Sources = new[] { new AxisSource { Control = "mouse x", Scale = 0.25f, DeadZone = 0.1f, Invert = true } },
        });
        b.SetKeyAlias(Key.H, "gamepad dpad up");
        InputBindings back = InputBindings.FromJson(b.ToJson());
        // Comparing the two texts would miss a setting that ToJson never writes, since it would be
        // absent from both. The checks below therefore look at the values that were read back.
        Assert.Equal(b.ToJson(), back.ToJson());
        AxisDefinition mouseX = back.Axes["Mouse X"];
        Assert.False(mouseX.Snap);
        Assert.Equal(new AxisSource { Control = "mouse x", Scale = 0.25f, DeadZone = 0.1f, Invert = true }, Assert.Single(mouseX.Sources));
        Assert.Equal(new[] { "gamepad dpad up" }, back.KeyAliases[Key.H]);
    }

    [Fact]
    public void Rebinding_to_an_unknown_control_is_refused()
    {
        InputBindings b = InputBindings.Defaults();
        // The control's name is "space"; "spacebar" is unknown. The name has to be checked before
        // the list is touched, so that a refused change leaves the old controls working.
        Assert.Throws<ArgumentException>(() => b.SetButton("Jump", "spacebar"));
        Assert.Equal(new[] { "space", "gamepad a" }, b.Buttons["Jump"]);
    }

    [Fact]
    public void A_rebinding_screen_learns_the_pressed_control_by_name()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.Frame();
        Assert.False(host.Game.Input.TryGetControlPressed(out _));
        host.PressGamepadButton(GamepadButton.RightBumper);
        host.Frame();
        Assert.True(host.Game.Input.TryGetControlPressed(out string name));
        Assert.Equal("gamepad right bumper", name);
        // The reported name is passed on unchanged, so TryGetControlPressed must speak the same
        // names that SetButton accepts.
        host.Game.Input.ApplyBindings(WithJump(host.Game.Input.Bindings, name));
        // The button is still held from being learned. It needs a frame released before the next
        // press can give Jump a down edge.
        host.ReleaseGamepadButton(GamepadButton.RightBumper);
        host.Frame();
        host.PressGamepadButton(GamepadButton.RightBumper);
        host.Frame();
        Assert.True(host.Game.Input.GetButtonDown("Jump"));
    }

    /// <summary>
    /// Changes the bindings it is given and returns that same object, so the call fits inside
    /// ApplyBindings.
    /// </summary>
    private static InputBindings WithJump(InputBindings b, string control)
    {
        b.SetButton("Jump", control);
        return b;
    }
}
