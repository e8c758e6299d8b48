/*
 * Drives the controls page through clicks and key presses, then proves that the new bindings
 * outlive the program. A first host rebinds actions and reads the labels back; a second host,
 * started on the same data folder, loads those bindings and plays level one with them. The folder
 * is the only link between the two runs, so the first host is disposed before the second starts.
 * The helpers cover opening the page, reading a row, rebinding a slot and measuring a jump.
 */
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>The controls page of the settings screen, clicked and pressed as a player would.</summary>
public class ControlsRebindingTests
{
    private const string Page = "SoundSettings/Panel/Controls page/";

    /// <summary>
    /// The data folder comes from the caller so that two hosts can share one set of saved files.
    /// Interstitials are turned off, and each frame is a sixtieth of a second, which the frame
    /// counts in the jump measurement rely on.
    /// </summary>
    private static HeadlessHost Start(string data)
    {
        var host = new HeadlessHost(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create);
        PlayerSettings.Of(host.Game).SetInterstitials(false);
        return host;
    }

    /// <summary>
    /// The waits let the menu, and then the settings screen, come up before the next click is made
    /// on them.
    /// </summary>
    private static void OpenControls(HeadlessHost host)
    {
        host.LoadScene(SceneNames.MainMenu);
        host.Seconds(5);
        host.ClickPath("Menu/Canvas/RightPanel/Frame/Settings");
        host.Seconds(1.1);
        host.ClickPath("SoundSettings/Panel/Controls");
    }

    /// <summary>
    /// A wrong row or part name ends in a null reference here, not in an empty string.
    /// </summary>
    private static string Shown(HeadlessHost host, string row, string part) =>
        host.Game.FindByPath(Page + "Rows/" + row + "/" + part)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The click makes the slot wait for input, the press supplies it, and two frames pass so that
    /// the label and notes are up to date when read.
    /// </summary>
    private static void Rebind(HeadlessHost host, string row, string slot, Action press)
    {
        host.ClickPath(Page + "Rows/" + row + "/" + slot);
        press();
        host.Frames(2);
    }

    [Fact]
    public void A_key_rebound_on_the_settings_screen_jumps_in_level_one_after_a_restart()
    {
        // A fresh name per run keeps the bindings of earlier or parallel runs out of this one.
        string data = Path.Combine(Path.GetTempPath(), "wildpath-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (HeadlessHost host = Start(data))
            {
                OpenControls(host);
                Assert.Equal(("SPACE", "A", ""), (Shown(host, "Jump", "Key/Label"), Shown(host, "Jump", "Pad/Label"), Shown(host, "Jump", "Note")));

                // Dodge onto J shares it with nothing yet; Jump onto J then shows on both rows.
                Rebind(host, "Dodge", "Key", () => host.TapKey(Key.J));
                Assert.Equal("J", Shown(host, "Dodge", "Key/Label"));
                Rebind(host, "Jump", "Key", () => host.TapKey(Key.J));
                Assert.Equal(("ALSO DODGE", "ALSO JUMP"), (Shown(host, "Jump", "Note"), Shown(host, "Dodge", "Note")));

                // Back to the defaults, then Jump on J again and Dodge left blank.
                host.ClickPath(Page + "Defaults");
                Assert.Equal(("SPACE", "ALT", ""), (Shown(host, "Jump", "Key/Label"), Shown(host, "Dodge", "Key/Label"), Shown(host, "Jump", "Note")));
                Rebind(host, "Jump", "Key", () => host.TapKey(Key.J));
                Rebind(host, "Dodge", "Key", () => host.TapKey(Key.Backspace));
                // Backspace clears only the slot that was waiting: the key shows as "-", while the
                // pad button B stays.
                Assert.Equal(("J", "-", "B"), (Shown(host, "Jump", "Key/Label"), Shown(host, "Dodge", "Key/Label"), Shown(host, "Dodge", "Pad/Label")));

                // Escape leaves a slot as it was; a key pressed while the pad slot waits is not taken.
                Rebind(host, "Action", "Pad", () => host.TapKey(Key.K));
                // K was pressed but the pad slot is still waiting, so the button press below
                // completes the same rebind without a second click.
                Assert.Equal("PRESS A BUTTON", Shown(host, "Action", "Pad/Label"));
                // The button is held across one frame so that the game sees it go down before it
                // is let go.
                host.Game.Input.Devices.PressGamepadButton(GamepadButton.X);
                host.Frame();
                host.Game.Input.Devices.ReleaseGamepadButton(GamepadButton.X);
                host.Frames(2);
                Assert.Equal(("X", "ALSO ATTACK"), (Shown(host, "Action", "Pad/Label"), Shown(host, "Action", "Note")));
                Rebind(host, "Action", "Pad", () => host.TapKey(Key.Escape));
                Assert.Equal("X", Shown(host, "Action", "Pad/Label"));
                host.ClickPath(Page + "Back");
                // Read while the first host is still running, which shows the bindings reach the
                // disk by the time the page is left and not only at exit.
                Assert.Contains("\"j\"", File.ReadAllText(Path.Combine(data, InputSystem.BindingsFileName)));
            }
            using (HeadlessHost host = Start(data))
            {
                // Jump keeps its pad button beside the new key, and the cleared Dodge key leaves
                // just the pad entry instead of an empty one.
                Assert.Equal(new[] { "j", "gamepad a" }, host.Game.Input.Bindings.Buttons["Jump"]);
                Assert.Equal(new[] { "gamepad b" }, host.Game.Input.Bindings.Buttons["Dodge"]);
                host.Game.Prefs.SetInt(SavedKeys.Level, 1);
                host.LoadScene("1");
                host.Frame();
                HUD_PopupManager hud = LevelOne.Level(host).hudPopupManager!;
                Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
                host.ClickPath("Level 1/PopCanvas/StartOK");
                var play = new OnFootPlayer(host, LevelOne.Level(host));
                // The rise is measured from the height at the moment of the press, so the animal
                // has to be standing first.
                Assert.True(host.RunUntil(() => play.Motor.grounded, 5), "the animal never stood on the ground");
                host.Seconds(0.5);

                // Space is tried first, with a small allowance for movement on the ground. The
                // second check, with J, shows that the animal was able to jump at all.
                Assert.True(Rise(host, play, Key.Space) < 0.05f, "Space still jumps after Jump was moved to J");
                Assert.True(Rise(host, play, Key.J) > 0.5f, "J does not jump");
            }
        }
        finally
        {
            // Runs after a failed check too, and after both hosts are disposed, so no test folder
            // is left behind.
            Directory.Delete(data, true);
        }
    }

    // Holds a key a third of a second and watches the animal for a second: how far it rose.
    private static float Rise(HeadlessHost host, OnFootPlayer play, Key key)
    {
        // The peak starts at ground height, so the result is never below 0, even if the animal
        // sinks.
        float ground = play.Position.Y;
        float top = ground;
        host.PressKey(key);
        for (int i = 0; i < 60; i++)
        {
            if (i == 20)
            {
                host.ReleaseKey(key);
            }
            host.Frame();
            top = Math.Max(top, play.Position.Y);
        }
        // Time to land, so that a following call starts from the ground and not from mid-air.
        host.Seconds(1);
        return top - ground;
    }
}
