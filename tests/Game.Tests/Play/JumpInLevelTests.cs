using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Jumps in level 1 as a player makes them: with Space or with the HUD's button under the pointer.</summary>
public class JumpInLevelTests
{
    private const int TapFrames = 5;    // a quick tap at 60 fps
    private const int HeldFrames = 60;  // held well past the top of the jump

    /// <summary>Holds the jump for some frames by key or by pointer on the HUD's button, walking or sprinting towards a point.</summary>
    private sealed class Jumper(HeadlessHost host, LevelManager level)
    {
        public OnFootPlayer Play { get; } = new(host, level);

        public void Hold(bool hud)
        {
            if (hud)
            {
                ScreenRect button = level.hudPopupManager!.JumpUp!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                host.MovePointer(button.Center);
                host.PressMouse();
            }
            else
            {
                host.PressKey(Key.Space);
            }
        }

        public void Release(bool hud)
        {
            if (hud)
            {
                host.ReleaseMouse();
            }
            else
            {
                host.ReleaseKey(Key.Space);
            }
        }

        /// <summary>Jumps, holding for the frames given, and comes down again; the highest point above the take-off.</summary>
        public float Jump(bool hud, int frames, Vector3? towards = null)
        {
            float ground = Play.Position.Y;
            float top = ground;
            bool left = false;
            Hold(hud);
            for (int i = 0; i < 300; i++)
            {
                if (i == frames)
                {
                    Release(hud);
                }
                if (towards is Vector3 t)
                {
                    Play.Steer(Play.Position + t);
                }
                host.Frame();
                top = MathF.Max(top, Play.Position.Y);
                left |= !Play.Motor.grounded;
                if (left && Play.Motor.grounded && i >= frames)
                {
                    break;
                }
            }
            Release(hud);
            Play.Stop();
            Assert.True(left && Play.Motor.grounded, "the animal did not jump and land. " + Play.Describe());
            return top - ground;
        }
    }

    [Theory]
    [InlineData(false, TapFrames, 0.75f, 1.2f)]
    [InlineData(false, HeldFrames, 1.8f, 2.2f)]
    [InlineData(true, TapFrames, 0.75f, 1.2f)]
    [InlineData(true, HeldFrames, 1.8f, 2.2f)]
    public void A_tap_jumps_about_a_metre_and_a_held_jump_about_two_by_key_and_by_HUD_button(bool hud, int frames, float low, float high)
    {
        (HeadlessHost host, LevelManager level) = LevelOnFootTests.StartLevelOne(1f / 60f, onScreenControls: hud);
        using HeadlessHost _ = host;
        var jumper = new Jumper(host, level);
        host.Seconds(0.5);

        float height = jumper.Jump(hud, frames);

        Assert.InRange(height, low, high);
    }

    /// <summary>
    /// At 60 fps one frame in six has no physics step: a press of one frame that falls there must
    /// still reach the motor's next step. Every phase of the six-frame cycle is tried.
    /// </summary>
    [Fact]
    public void A_one_frame_tap_jumps_whichever_frame_of_the_physics_cycle_it_falls_in()
    {
        (HeadlessHost host, LevelManager level) = LevelOnFootTests.StartLevelOne(1f / 60f);
        using HeadlessHost _ = host;
        var jumper = new Jumper(host, level);
        host.Seconds(0.5);

        var missed = new List<int>();
        // Each try lasts 120 frames (a whole number of cycles), and one frame more moves the next a phase on.
        for (int phase = 0; phase < 6; phase++)
        {
            if (phase > 0)
            {
                host.Frame();
            }
            float ground = jumper.Play.Position.Y;
            float top = ground;
            host.PressKey(Key.Space);
            host.Frame();
            host.ReleaseKey(Key.Space);
            for (int i = 0; i < 89; i++)
            {
                host.Frame();
                top = MathF.Max(top, jumper.Play.Position.Y);
            }
            if (top - ground < 0.5f)
            {
                missed.Add(phase);
            }
            host.Seconds(0.5);
        }

        Assert.True(missed.Count == 0, $"one-frame taps at phases {string.Join(", ", missed)} did not jump");
    }

    [Fact]
    public void A_quick_click_on_the_HUD_button_is_a_tap_jump()
    {
        (HeadlessHost host, LevelManager level) = LevelOnFootTests.StartLevelOne(1f / 60f, onScreenControls: true);
        using HeadlessHost _ = host;
        var play = new OnFootPlayer(host, level);
        host.Seconds(0.5);
        float ground = play.Position.Y;

        host.ClickPath(OnFootPlayer.PathOf(level.hudPopupManager!.JumpUp!.SceneObject));
        float top = ground;
        Assert.True(host.RunUntil(() => { top = MathF.Max(top, play.Position.Y); return top > ground + 0.1f && play.Motor.grounded; }, 3));

        Assert.InRange(top - ground, 0.6f, 1.2f);
    }

    [Theory]
    [InlineData(false, false, TapFrames)]
    [InlineData(false, true, HeldFrames)]
    [InlineData(true, true, TapFrames)]
    [InlineData(true, true, HeldFrames)]
    [InlineData(true, false, HeldFrames)]
    public void A_run_and_jump_down_the_steepest_hill_of_level_one_costs_no_health(bool sprint, bool hud, int frames)
    {
        (HeadlessHost host, LevelManager level) = LevelOnFootTests.StartLevelOne(1f / 60f, onScreenControls: hud);
        using HeadlessHost _ = host;
        var jumper = new Jumper(host, level);
        OnFootPlayer play = jumper.Play;
        StatusC status = play.Player.GetComponent<StatusC>()!;
        (Vector3 top, Vector3 downhill) = SteepestSlope(host.Game.FindComponent<GeneratedTerrain>()!);

        play.Player.Transform.Position = top + new Vector3(0f, 0.1f, 0f);
        host.Seconds(0.5);
        if (sprint)
        {
            host.PressKey(Key.LeftShift);
        }
        for (int i = 0; i < 30; i++)
        {
            play.Steer(play.Position + downhill);
            host.Frame();
        }
        float takeOff = play.Position.Y;
        jumper.Jump(hud, frames, downhill);
        host.ReleaseKey(Key.LeftShift);
        host.Seconds(0.3);

        Assert.True(takeOff - play.Position.Y > 1f, $"the jump did not go downhill ({takeOff} to {play.Position.Y})");
        Assert.Equal(status.maxHealth, status.health);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Falling", StringComparison.Ordinal));
    }

    /// <summary>Where level 1's ground falls most over 16 m, around the path: the top and the way down.</summary>
    private static (Vector3 Top, Vector3 Downhill) SteepestSlope(GeneratedTerrain terrain)
    {
        float best = -1f;
        (Vector3, Vector3) found = default;
        for (float x = -20f; x <= 60f; x += 3f)
        {
            for (float z = -20f; z <= 70f; z += 3f)
            {
                for (int a = 0; a < 16; a++)
                {
                    var from = new Vector3(x, 0f, z);
                    var way = new Vector3(MathF.Sin(a * MathF.PI / 8f), 0f, MathF.Cos(a * MathF.PI / 8f));
                    float drop = terrain.GroundHeight(from) - terrain.GroundHeight(from + way * 16f);
                    if (drop > best)
                    {
                        best = drop;
                        // The run-up starts a few metres before the slope.
                        Vector3 start = from - way * 3f;
                        found = (start with { Y = terrain.GroundHeight(start) }, way);
                    }
                }
            }
        }
        return found;
    }
}
