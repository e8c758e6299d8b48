/*
 * Checks that keyboard and pad move the animal in play, and that neither does during the intro, a
 * pause or a loss, nor the keyboard after a win. Set takes a freshly opened level into the named
 * phase. The theory then notes the animal's position, holds a direction on one device for 1.5 s
 * and measures how far it went over the ground.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Mission;

/// <summary>Whatever takes the on-screen controls away holds the animal against the keyboard and the pad too.</summary>
public class PlayerHeldTests
{
    private static void Set(LevelSession s, string phase)
    {
        switch (phase)
        {
            case "playing":
                s.PressStart();
                break;
            case "intro":
                // The intro is simply the level without PressStart, sampled one second in.
                s.Host.Seconds(1);
                break;
            case "paused":
                s.PressStart();
                s.Host.ClickPath(s.Path("HUD/PauseButton"));
                break;
            case "lost":
                s.PressStart();
                s.Level.Failed();
                break;
            case "won":
                s.PressStart();
                s.CompleteAll();
                break;
            default:
                // A misspelt phase in the test data fails here instead of passing as a phase in
                // which nothing moves.
                throw new ArgumentException(phase);
        }
    }

    [Theory]
    [InlineData("playing", "keyboard", true)]
    [InlineData("playing", "pad", true)]
    [InlineData("intro", "keyboard", false)]
    [InlineData("intro", "pad", false)]
    [InlineData("paused", "keyboard", false)]
    [InlineData("paused", "pad", false)]
    [InlineData("lost", "keyboard", false)]
    [InlineData("lost", "pad", false)]
    [InlineData("won", "keyboard", false)]
    public void The_animal_moves_by_keyboard_and_pad_only_while_the_controls_are_up(string phase, string device, bool moves)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        Set(s, phase);
        // Movement left over from the phase change gets half a second to end, so that it is not
        // counted as walking.
        host.Seconds(0.5);
        Vector3 from = s.Level.Player!.Transform.Position;

        if (device == "keyboard")
        {
            host.PressKey(Key.W);
        }
        else
        {
            // The stick is pushed slightly off axis; only the distance is measured, so the
            // direction does not matter.
            host.SetGamepadAxis(GamepadAxis.LeftY, -1f);
            host.SetGamepadAxis(GamepadAxis.LeftX, 0.3f);
        }
        host.Seconds(1.5);
        Vector3 moved = s.Level.Player.Transform.Position - from;
        // Height is left out, so settling or falling does not count as walking.
        float walked = new Vector2(moved.X, moved.Z).Length();

        if (moves)
        {
            // 3 m in 1.5 s is an average of 2 m/s, far above the 0.05 m allowed for a held animal.
            Assert.True(walked > 3f, $"the animal walked only {walked:F2} m in play");
        }
        else
        {
            Assert.True(walked < 0.05f, $"the animal walked {walked:F2} m with the controls hidden ({phase})");
        }
    }
}
