using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>On the desktop the level's HUD names each action's key or pad button instead of drawing touch controls.</summary>
public class ControlHintsTests
{
    private static string Hint(LevelSession s, string row) =>
        s.Host.Game.FindByPath(s.Path("PlayerControls/Hints/" + row))!.GetComponent<Text>()!.Value;

    private static string[] Hints(LevelSession s) => new[] { Hint(s, "Attack"), Hint(s, "Jump"), Hint(s, "Skill 1"), Hint(s, "Skill 2") };

    [Fact]
    public void The_HUD_shows_the_keys_of_the_last_device_used_until_the_on_screen_controls_are_turned_on_in_the_settings()
    {
        using HeadlessHost host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        host.Frame();

        Assert.Equal(new[] { "LMB  ATTACK", "SPACE  JUMP", "1  POUNCE", "2  HOWL" }, Hints(s));
        Assert.Contains("inactive", UiClicks.WhyUnreachable(host.Game, s.Path("PlayerControls/JumpUp")));
        Assert.Empty(host.Game.Input.Touch.Controls);

        // The left stick pushed: the pad's buttons. The mouse moved: the keys again.
        host.Game.Input.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0.8f);
        host.Frames(2);
        host.Game.Input.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        host.Frames(2);
        Assert.Equal(new[] { "X  ATTACK", "A  JUMP", "LB  POUNCE", "RB  HOWL" }, Hints(s));
        host.MovePointer(300, 300);
        host.Frame();
        host.MovePointer(340, 320);
        host.Frames(2);
        Assert.Equal("SPACE  JUMP", Hint(s, "Jump"));

        // The player turns the on-screen controls on from the pause panel: the stick and buttons are back.
        host.ClickPath(s.Path("HUD/PauseButton"));
        host.ClickPath(s.Path("PopCanvas/PausePopup/Settings"));
        host.Seconds(1.1);
        host.ClickPath("SoundSettings/Panel/Sound and look/On-screen controls/Box");
        host.ClickPath("SoundSettings/Panel/Close");
        host.Seconds(1.1);
        host.ClickPath(s.Path("PopCanvas/PausePopup/Resume"));
        host.Seconds(0.5);
        Assert.False(host.Game.FindByPath(s.Path("PlayerControls/Hints"))!.ActiveSelf);
        Assert.Null(UiClicks.WhyUnreachable(host.Game, s.Path("PlayerControls/JumpUp")));
        Assert.Single(host.Game.Input.Touch.Controls.OfType<OnScreenJoystick>());
        Assert.Equal(1, host.Game.Prefs.GetInt(SavedKeys.OnScreenControls));
    }
}
