/*
 * Plays key presses, pad buttons and stick positions into a simulated scene and checks what the
 * player's input controller makes of them: dodge rolls, double jumps, fall damage, sprinting and
 * mobile jumps. MakePlayer puts the motor, status and controller on one object, and Scene.Start
 * must follow before input counts. Tests that roll or jump first let the player settle on the
 * ground. They then step the host by frames or seconds and read the controller's flags and
 * stamina, the motor's state and the player's health.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Game.World;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;

namespace Wildpath.Game.Tests.Movement;

public class PlayerInputControllerTests
{
    private sealed class Player
    {
        public required PlayerInputControllerC Input;
        public required CharacterMotorC Motor;
        public required StatusC Status;
    }

    /// <summary>
    /// setUp runs before the scene starts, so limits such as maxStamina are in place when the
    /// controller fills its stamina from them.
    /// </summary>
    private static Player MakePlayer(CharacterScene scene, Vector3 foot, Action<PlayerInputControllerC>? setUp = null)
    {
        CharacterMotorC motor = scene.Walker(foot, "Player");
        StatusC status = motor.SceneObject.AddComponent<StatusC>();
        // With 200 health, one percent of fall damage is 2 points.
        status.maxHealth = status.health = 200;
        PlayerInputControllerC input = motor.SceneObject.AddComponent<PlayerInputControllerC>();
        setUp?.Invoke(input);
        return new Player { Input = input, Motor = motor, Status = status };
    }

    /// <summary>
    /// Takes one frame more than asked for: the extra one lets the release be seen, so that the
    /// next press counts as a new one. Callers that time their taps must allow for it.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, int frames = 2)
    {
        host.PressKey(key);
        host.Frames(frames);
        host.ReleaseKey(key);
        host.Frames(1);
    }

    [Theory]
    // key, seconds between the taps, stamina, rolls: one window (0.1 to 0.4 s) for every direction
    [InlineData(Key.W, 0.25f, 100f, true)]
    [InlineData(Key.S, 0.3f, 100f, true)]
    [InlineData(Key.W, 0.05f, 100f, false)]
    [InlineData(Key.W, 0.5f, 100f, false)]
    [InlineData(Key.W, 0.25f, 24f, false)]
    [InlineData(Key.A, 0.2f, 100f, true)]
    [InlineData(Key.D, 0.12f, 100f, true)]
    [InlineData(Key.A, 0.35f, 100f, true)]
    [InlineData(Key.S, 0.12f, 100f, true)]
    [InlineData(Key.D, 0.05f, 100f, false)]
    [InlineData(Key.A, 0.45f, 100f, false)]
    public void A_double_tap_of_a_direction_rolls_that_way_and_evades_hits(Key key, float gap, float stamina, bool rolls)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i =>
        {
            i.dodgeRollSetting.canDodgeRoll = true;
            i.maxStamina = stamina;
        });
        scene.Start();
        scene.Seconds(1f);
        Vector3 start = p.Motor.Transform.Position;

        // Taps are measured from press to press.
        scene.Host.PressKey(key);
        scene.Frames(1);
        scene.Host.ReleaseKey(key);
        // One frame has already passed since the first press, so it is taken off to make the
        // presses exactly gap seconds apart.
        scene.Seconds(gap - CharacterScene.Step);
        scene.Host.PressKey(key);
        scene.Frames(1);
        scene.Host.ReleaseKey(key);
        scene.Frames(2);

        Assert.Equal(rolls, p.Input.dodging);
        // OnDamage returns the text of the hit: "Evaded" during a roll, otherwise the damage of 1.
        Assert.Equal(rolls ? "Evaded" : "1", p.Status.OnDamage(1, 0));
        // A roll costs 25 stamina, which is why the row with 24 refuses it. A refused roll costs
        // nothing.
        Assert.Equal(rolls ? stamina - 25f : stamina, p.Input.stamina);
        // By now the roll must be over and control handed back, whichever way the row went.
        scene.Seconds(0.6f);
        Assert.False(p.Input.dodging);
        Assert.True(p.Motor.canControl);
        if (rolls)
        {
            Vector3 expected = key switch { Key.W => Vector3.UnitZ, Key.S => -Vector3.UnitZ, Key.A => -Vector3.UnitX, _ => Vector3.UnitX };
            Vector3 moved = p.Motor.Transform.Position - start;
            // The dot product gives the distance along the expected direction, so a roll the wrong
            // way comes out negative or near zero and fails.
            Assert.InRange(Vector3.Dot(moved, expected), 3.5f, 5f);
        }
    }

    [Theory]
    // the direction held (none, or a key), the dodge control pressed (left Alt or the pad's B), where the roll goes
    [InlineData(null, false, 0f, 1f)]
    [InlineData(Key.A, false, -1f, 0f)]
    [InlineData(Key.D, true, 1f, 0f)]
    [InlineData(Key.S, true, 0f, -1f)]
    public void The_dodge_button_rolls_the_way_the_animal_is_steered_or_faces(Key? held, bool pad, float x, float z)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i => i.dodgeRollSetting.canDodgeRoll = true);
        scene.Start();
        scene.Seconds(1f);
        if (held is Key k)
        {
            scene.Host.PressKey(k);
            // A single long press is not a double tap, so the roll below can come from the dodge
            // control alone. The key stays down and gives the direction.
            scene.Seconds(0.3f);
        }

        Vector3 start = p.Motor.Transform.Position;
        if (pad)
        {
            scene.Host.PressGamepadButton(GamepadButton.B);
            scene.Frames(1);
            scene.Host.ReleaseGamepadButton(GamepadButton.B);
        }
        else
        {
            Tap(scene.Host, Key.LeftAlt, 1);
        }
        Assert.True(p.Input.dodging, "the dodge button did not roll");
        // The button costs the same 25 points as a double tap, out of 100.
        Assert.Equal(75f, p.Input.stamina);
        Assert.Equal("Evaded", p.Status.OnDamage(1, 0));
        scene.Seconds(0.5f);

        Vector3 moved = p.Motor.Transform.Position - start;
        Assert.InRange(Vector3.Dot(moved, new Vector3(x, 0f, z)), 3.5f, 5.5f);
        // (z, 0, -x) is at right angles to (x, 0, z), so this limits the sideways drift: for A,
        // (-1, 0), it measures along +Z.
        Assert.InRange(Vector3.Dot(moved, new Vector3(z, 0f, -x)), -0.5f, 0.5f);
    }

    [Fact]
    public void Jump_pressed_in_the_air_with_the_ability_makes_one_double_jump_until_landing()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        p.Status.hiddenStatus.doubleJump = true;
        scene.Start();
        scene.Seconds(0.5f);

        Tap(scene.Host, Key.Space, 1);
        // The first tap is an ordinary jump; the player must have left the ground before the
        // second can count as a press in the air.
        scene.Seconds(0.1f);
        Assert.False(p.Motor.grounded);
        Tap(scene.Host, Key.Space, 1);
        // airJump and freezeGravity last as long as the upward push, while airMove stays set until
        // landing and marks the double jump as used.
        Assert.True(p.Input.airJump && p.Input.airMove && p.Motor.freezeGravity);
        float y = p.Motor.Transform.Position.Y;
        scene.Seconds(0.2f);
        // Rising about 8 m/s for the quarter second.
        Assert.InRange(p.Motor.Transform.Position.Y - y, 1.3f, 1.8f);
        scene.Seconds(0.1f);
        Assert.False(p.Input.airJump || p.Motor.freezeGravity);

        // The push is over but the player is still in the air, so this third press must be
        // refused.
        Tap(scene.Host, Key.Space, 1);
        Assert.False(p.Input.airJump);

        scene.Seconds(3f);
        Assert.True(p.Motor.grounded);
        Assert.False(p.Input.airMove);
    }

    [Fact]
    public void Without_the_ability_jump_in_the_air_does_nothing_more()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        scene.Start();
        scene.Seconds(0.5f);

        Tap(scene.Host, Key.Space, 1);
        scene.Seconds(0.1f);
        Tap(scene.Host, Key.Space, 1);

        // airMove is checked as well, since a refused press must not leave the double jump marked
        // as used.
        Assert.False(p.Input.airJump || p.Input.airMove);
    }

    [Theory]
    // drop height, freezeAll, hurt
    [InlineData(0.5f, false, false)]
    [InlineData(12f, false, true)]
    [InlineData(12f, true, false)]
    public void A_long_fall_costs_health_by_its_air_time(float height, bool frozen, bool hurt)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, height, 0f), i => i.fallingDamage.enable = true);
        scene.Start();
        p.Input.yPos = height;
        // The motor starts out grounded and finds no ground under it in the first step.
        scene.Frames(1);
        float air = 0f;
        // Ends on the frame the motor lands, with a cap of 300 frames so that a fall without end
        // cannot hang the test.
        for (int i = 0; i < 300 && !p.Motor.grounded; i++)
        {
            // The world freezes in the last metre alone, so the air time builds up as in the
            // unfrozen row and the landing is what the freeze covers.
            GlobalConditionC.freezeAll = frozen && p.Motor.Transform.Position.Y < 1f;
            // Read before the frame is stepped, because landing sets airTime back to zero. After
            // the loop, air holds the value from just before the landing frame.
            air = p.Input.airTime;
            scene.Frames(1);
        }
        scene.Frames(1);

        // Air time past 0.225 s costs 30 percent of health per second. A total of 1.225 s gives 30
        // percent, or 60 of 200 points.
        int percent = (int)((air + CharacterScene.Step - 0.225f) * 30f);
        if (hurt)
        {
            // Two percentage points either way absorb a frame's difference in timing: 30 percent
            // accepts a loss of 56 to 64.
            Assert.InRange(200 - p.Status.health, 200 * (percent - 2) / 100, 200 * (percent + 2) / 100);
            Assert.Contains(scene.Host.Log.Lines, l => l.StartsWith("Falling "));
        }
        else
        {
            Assert.Equal(200, p.Status.health);
        }
        // The count is cleared on landing even when the fall did no harm or the world was frozen.
        Assert.Equal(0f, p.Input.airTime);
    }

    [Fact]
    public void A_jump_on_flat_ground_never_hurts()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i => i.fallingDamage.enable = true);
        scene.Start();
        scene.Seconds(0.5f);

        scene.Host.PressKey(Key.Space);
        // The key is held well past the landing, so a single OnJump shows that holding it does not
        // jump again.
        scene.Seconds(3f);
        scene.Host.ReleaseKey(Key.Space);
        scene.Seconds(2f);

        Assert.Equal(1, p.Motor.SceneObject.GetComponent<MessageLog>()!.Count("OnJump"));
        Assert.Equal(200, p.Status.health);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.6f, 0.8f, 1f)]
    [InlineData(-0.3f, 0f, 0.09f)]
    public void Small_stick_deflections_move_quadratically_slower(float h, float v, float length)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        // Turned to face +X, so that the player's own axes and the world's differ and a mix-up
        // between them would show.
        p.Motor.Transform.LocalRotation = Runtime.Scenes.Angles.Euler(0f, 90f, 0f);
        scene.Start();

        scene.Host.HoldAxis("Horizontal", h);
        scene.Host.HoldAxis("Vertical", v);
        scene.Frames(2);

        Vector3 d = p.Motor.inputMoveDirection;
        // The length is the square of the deflection: 0.5 gives 0.25, -0.3 gives 0.09, and (0.6,
        // 0.8), whose length is 1, stays at 1.
        Assert.Equal(length, d.Length(), 0.001f);
        // In the player's own axes: facing +X, forward input goes +X.
        Vector3 local = p.Motor.Transform.InverseTransformDirection(d);
        // Turning the vector can leave a tiny remainder where zero is expected, and its sign would
        // be 1 or -1. Rounding removes it first.
        Assert.Equal(Math.Sign(v), Math.Sign(MathF.Round(local.Z, 4)));
        Assert.Equal(Math.Sign(h), Math.Sign(MathF.Round(local.X, 4)));
    }

    [Fact]
    public void Shift_sprints_on_stamina_and_a_world_freeze_stops_the_player_and_the_sprint()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        scene.Start();
        scene.Seconds(0.5f);

        scene.Host.PressKey(Key.W);
        scene.Host.PressKey(Key.LeftShift);
        scene.Seconds(1f);
        Assert.True(p.Input.sprint);
        Assert.Equal(12f, p.Motor.movement.maxForwardSpeed);
        // One point every 0.04 s.
        Assert.InRange(p.Input.stamina, 72f, 78f);
        // The limit alone proves little; a speed over 9 shows that the motor really goes beyond
        // its walking limit of 6.
        Assert.True(p.Motor.movement.velocity.Length() > 9f);

        scene.Host.ReleaseKey(Key.LeftShift);
        scene.Frames(2);
        Assert.False(p.Input.sprint);
        Assert.Equal(6f, p.Motor.movement.maxForwardSpeed);
        float spent = p.Input.stamina;
        // Walking on: the regeneration waits 1.4 s, then adds a point every frame or two.
        scene.Seconds(1.3f);
        // Exactly equal, because 1.3 s is still inside the 1.4 s wait and not one point may have
        // come back.
        Assert.Equal(spent, p.Input.stamina);
        scene.Seconds(1f);
        Assert.True(p.Input.stamina > spent + 10f);

        scene.Host.PressKey(Key.LeftShift);
        scene.Frames(2);
        Assert.True(p.Input.sprint);
        GlobalConditionC.freezeAll = true;
        scene.Frames(1);
        // Both keys are still down, so the freeze itself has ended the sprint and cleared the
        // direction within one frame.
        Assert.False(p.Input.sprint);
        Assert.Equal(Vector3.Zero, p.Motor.inputMoveDirection);
        // The motor gets a second to slow down; the freeze clears the steering at once, but the
        // speed is checked later.
        scene.Seconds(1f);
        Assert.True(p.Motor.movement.velocity.Length() < 0.01f);
    }

    [Fact]
    public void Sprinting_until_stamina_runs_out_ends_the_sprint()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i => i.maxStamina = 10f);
        scene.Start();
        scene.Seconds(0.5f);

        scene.Host.PressKey(Key.W);
        scene.Host.PressKey(Key.LeftShift);
        // Ten points at 0.04 s each last 0.4 s, so the stamina is gone before this ends, and the
        // 1.4 s wait keeps any from coming back by then.
        scene.Seconds(0.6f);

        Assert.Equal(0f, p.Input.stamina);
        Assert.False(p.Input.sprint);
        Assert.Equal(6f, p.Motor.movement.maxForwardSpeed);
    }

    [Fact]
    public void A_mobile_jump_call_asks_for_a_jump_for_one_second()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        p.Motor.SceneObject.AddComponent<AttackTriggerC>().mobileMode = true;
        scene.Start();
        scene.Seconds(0.5f);

        p.Input.MobileJump();
        scene.Seconds(0.9f);
        Assert.True(p.Motor.inputJump);
        // The request stays up for the whole second, yet it has made one jump.
        Assert.Equal(1, p.Motor.SceneObject.GetComponent<MessageLog>()!.Count("OnJump"));
        // This brings the time since the call to 1.1 s, just past the second the request lasts.
        scene.Seconds(0.2f);
        Assert.False(p.Motor.inputJump);
    }

    [Theory]
    // mobile mode, animator, the animation bridge's jump state after a frame
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void In_mobile_mode_with_an_animator_the_input_raises_the_jump_state(bool mobile, bool mecanim, bool jumping)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f));
        AttackTriggerC attack = p.Motor.SceneObject.AddComponent<AttackTriggerC>();
        attack.mobileMode = mobile;
        attack.useMecanim = mecanim;
        PlayerMecanimAnimationC bridge = p.Motor.SceneObject.AddComponent<PlayerMecanimAnimationC>();
        scene.Start();
        scene.Frames(2);
        p.Input.useMecanim = mecanim;
        // Cleared after the first frames, so that a true value below can come from the next frame
        // alone.
        bridge.jumping = false;

        scene.Frames(1);

        Assert.Equal(jumping, bridge.jumping);
    }

    [Fact]
    public void The_sprint_drain_takes_a_point_per_interval_including_the_interval_the_sprint_ends_in()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        // Here useStamina is the time in seconds between two points of drain.
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i => i.useStamina = 0.5f);
        scene.Start();
        scene.Seconds(0.5f);

        p.Input.sprint = true;
        // The drain routine is started by hand, with the flag set and no key pressed, so that its
        // timing is tested apart from the sprint keys.
        p.Input.StartRoutine(p.Input.Dasher());
        scene.Seconds(1.1f);
        // Points are taken at 0.5 and 1.0 s, which leaves 98.
        Assert.Equal(98f, p.Input.stamina);
        p.Input.sprint = false;
        scene.Seconds(1f);

        // The sprint ended inside the third interval, which still takes its point at 1.5 s. None
        // follows at 2.0 s, so it stays at 97.
        Assert.Equal(97f, p.Input.stamina);
    }

    [Fact]
    public void A_tap_too_soon_after_the_first_becomes_the_new_first_tap()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        Player p = MakePlayer(scene, new Vector3(0f, 0.05f, 0f), i => i.dodgeRollSetting.canDodgeRoll = true);
        scene.Start();
        scene.Seconds(1f);

        // The third tap is 0.42 s after the first, too late to pair with it.
        foreach (float gap in new[] { 0.06f, 0.36f })
        {
            Tap(scene.Host, Key.W, frames: 1);
            // Tap with one frame uses two steps, one held and one released, so both come off the
            // wait to keep the gap from press to press.
            scene.Seconds(gap - 2 * CharacterScene.Step);
            Assert.False(p.Input.dodging);
        }
        // This press comes 0.36 s after the second one, inside the window, so the roll shows that
        // the second tap took over as the first.
        Tap(scene.Host, Key.W, frames: 1);

        Assert.True(p.Input.dodging);
    }
}
