/*
 * Tests the movement of CharacterMotorC: speed limits, slopes, jumps, falling, sliding, moving
 * platforms and bounces. Each test builds a small world with CharacterScene, places a Walker,
 * starts the scene, then writes the motor's input fields and advances in frames of 1/50 s. Results
 * are read from the transform, from the motor's velocity and grounded state, and from the
 * MessageLog that Walker adds for jump, fall and land messages. Apex and Drop each play through
 * one whole flight, and PlatformMover moves the ground under the character.
 */
using System.Numerics;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Movement;

public class CharacterMotorTests
{
    /// <summary>
    /// Leaves out Y, so gravity and jumps do not affect a measured walking speed.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// The diagonal lies on an ellipse with half-axes 8 and 4: d²/64 + d²/16 = 1 gives d² = 12.8,
    /// and the speed is √(2 × 12.8) = 5.0596. A request of length 0.5 gives half the limit, 4.
    /// </summary>
    [Theory]
    // request direction in the character's axes, expected steady speed with forward 8, sideways 4, back 2
    [InlineData(0f, 1f, 8f)]
    [InlineData(0f, -1f, 2f)]
    [InlineData(1f, 0f, 4f)]
    [InlineData(-1f, 0f, 4f)]
    [InlineData(0.70710677f, 0.70710677f, 5.0596f)]
    [InlineData(0f, 0.5f, 4f)]
    public void Speed_limits_depend_on_the_direction_in_an_ellipse(float x, float z, float expected)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 0.05f, 0f));
        // Turned to face +X, so the request must be read in the character's own axes.
        motor.Transform.LocalRotation = Angles.Euler(0f, 90f, 0f);
        motor.movement.maxForwardSpeed = 8f;
        motor.movement.maxSidewaysSpeed = 4f;
        motor.movement.maxBackwardsSpeed = 2f;
        scene.Start();

        // The motor takes its request in world axes, so the local direction is turned by the
        // character's rotation first.
        motor.inputMoveDirection = motor.Transform.TransformDirection(new Vector3(x, 0f, z));
        scene.Seconds(0.1f);
        // 30 m/s² of ground acceleration: no full speed within 0.1 s.
        Assert.True(Horizontal(motor.movement.velocity) < 3.01f);
        Vector3 before = motor.Transform.Position;
        scene.Seconds(1.5f);
        scene.Seconds(0.5f);

        Assert.Equal(expected, Horizontal(motor.movement.velocity), 0.1f);
        Vector3 moved = motor.Transform.Position - before;
        Vector3 wanted = motor.Transform.TransformDirection(new Vector3(x, 0f, z));
        // A dot product above 0.99 keeps the path within about 8 degrees of the requested
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z)), Vector3.Normalize(wanted)) > 0.99f, $"moved {moved}");
        Assert.True(motor.grounded);
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(-1f, 30f)]
    public void Uphill_the_speed_follows_the_slope_curve_and_downhill_it_does_not_drop(float towardsX, float degrees)
    {
        using var scene = new CharacterScene();
        scene.Box("Flat", new Vector3(-30f, -0.5f, 0f), new Vector3(60f, 1f, 20f));
        scene.Ramp(degrees);
        // Uphill starts near the foot of the ramp. Downhill starts at x = 15, since about 6 m of
        // travel in the second that follows must not reach the flat part.
        float startX = towardsX > 0 ? 1f : 15f;
        float a = degrees * MathF.PI / 180f;
        // x · tan(a) is the ramp's surface height at x, and the extra 0.1 m keeps the feet from
        // starting inside it. For x = 15 at 30° that is 8.66 + 0.1.
        CharacterMotorC motor = scene.Walker(new Vector3(startX, startX * MathF.Tan(a) + 0.1f, 0f));
        scene.Start();

        motor.inputMoveDirection = new Vector3(towardsX, 0f, 0f);
        scene.Seconds(1f);

        float speed = motor.movement.velocity.Length();
        float expected = towardsX > 0 ? 6f * motor.movement.slopeSpeedMultiplier.Evaluate(degrees) : 6f;
        // Guards the test itself: a curve value near zero or above 1 would make the comparison
        // below meaningless.
        Assert.InRange(expected, 0.5f, 6f);
        Assert.Equal(expected, speed, 0.35f);
        Assert.True(motor.grounded);
    }

    /// <summary>Jumps from flat ground; returns the apex above the start.</summary>
    private static float Apex(CharacterScene scene, CharacterMotorC motor, float holdSeconds)
    {
        float start = motor.Transform.Position.Y;
        float apex = start;
        // The request is on for one full frame whatever the hold time, so a hold of 0 is a
        // one-frame tap. That frame also has to lift the character off, because the loop below
        // stops at the first grounded frame.
        motor.inputJump = true;
        scene.Frames(1);
        float held = CharacterScene.Step;
        // 400 frames are 8 s, a limit for a jump that never lands.
        for (int i = 0; i < 400; i++)
        {
            motor.inputJump = held < holdSeconds;
            scene.Frames(1);
            held += CharacterScene.Step;
            apex = Math.Max(apex, motor.Transform.Position.Y);
            if (motor.grounded)
            {
                break;
            }
        }
        return apex - start;
    }

    /// <summary>
    /// A long hold gives the sum, 1 + 4.1 = 5.1 m. The 0.46 s hold gives about half of the extra:
    /// take-off for 1 m under a gravity of 10 is √20 = 4.47 m/s, and 4.47 × 0.46 is about 2.05 m,
    /// so 3.05 m in all.
    /// </summary>
    [Theory]
    // base, extra, hold seconds, expected apex
    [InlineData(1f, 4.1f, 0f, 1f)]
    [InlineData(1f, 4.1f, 3f, 5.1f)]
    // 2 m needs 6.3 m/s at take-off; the 5 m/s limit on carried upward speed cuts it to about 1.3 m.
    [InlineData(2f, 0f, 3f, 1.3f)]
    [InlineData(1f, 4.1f, 0.46f, 3.05f)]
    public void A_jump_reaches_its_base_height_plus_the_extra_while_held(float baseHeight, float extraHeight, float hold, float expected)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 0.05f, 0f));
        motor.jumping.baseHeight = baseHeight;
        motor.jumping.extraHeight = extraHeight;
        scene.Start();
        // The character settles first, so the apex is measured from its resting height.
        scene.Seconds(0.2f);

        float apex = Apex(scene, motor, hold);

        Assert.Equal(expected, apex, 0.2f);
        MessageLog log = motor.SceneObject.GetComponent<MessageLog>()!;
        // The log has been running since the start, so exactly one OnLand also shows that settling
        // from 0.05 m sent none.
        Assert.Equal((1, 1), (log.Count("OnJump"), log.Count("OnLand")));
        Assert.Equal(0, log.Count("OnFall"));
        Assert.True(motor.grounded && !motor.jumping.jumping);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.16f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, false)]
    public void A_jump_held_from_up_to_a_fifth_of_a_second_before_landing_is_made_on_landing(float early, bool jumps)
    {
        // The same drop twice: once to time the landing, once pressing the request early.
        double landing = Drop(null, out _);
        // Both drops are built alike and run in fixed steps, so the landing time of the first also
        // holds for the second.
        Drop(landing - early, out MessageLog log);

        Assert.Equal(jumps ? 1 : 0, log.Count("OnJump"));
        Assert.Equal(1, log.Count("OnFall"));
        if (jumps)
        {
            // The jump may not come before the landing; the small allowance is for rounding.
            Assert.True(log.Received.First(r => r.Message == "OnJump").Time >= landing - 1e-6);
        }
    }

    /// <summary>
    /// Drops a walker from 3 m and returns the time of its first OnLand. The jump is requested from
    /// pressAt onwards, or not at all when it is null. The log is a plain list, so the caller can
    /// still read it after the scene is disposed.
    /// </summary>
    private static double Drop(double? pressAt, out MessageLog log)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 3f, 0f));
        log = motor.SceneObject.GetComponent<MessageLog>()!;
        scene.Start();
        // 200 frames are 4 s, while a 3 m fall takes under 0.8 s. If no landing came, First below
        // would throw.
        for (int i = 0; i < 200 && log.Count("OnLand") == 0; i++)
        {
            motor.inputJump = pressAt is double at && scene.Host.Game.Clock.Now >= at - 1e-6;
            scene.Frames(1);
        }
        // Nothing clears the jump request after the loop, so these frames give a jump made on
        // landing time to be logged.
        scene.Frames(3);
        return log.Received.First(r => r.Message == "OnLand").Time;
    }

    [Fact]
    public void Frozen_gravity_keeps_the_height_and_an_upward_carry_is_cut_to_the_limit()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 4f, 0f));
        // The walker starts 4 m up, so the grounded state is cleared by hand to match.
        motor.grounded = false;
        motor.freezeGravity = true;
        scene.Start();
        scene.Seconds(0.5f);
        Assert.Equal(4f, motor.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, motor.movement.velocity.Y, 0.001f);

        motor.freezeGravity = false;
        motor.movement.velocity = new Vector3(0f, 12f, 0f);
        float y = motor.Transform.Position.Y;
        scene.Frames(1);
        // The 12 m/s are cut to 5, then one frame of gravity takes off 10 × 0.02 = 0.2, so the
        // step is 4.8 × 0.02 = 0.096 m.
        Assert.Equal((5f - 10f * CharacterScene.Step) * CharacterScene.Step, motor.Transform.Position.Y - y, 0.002f);

        // Falling is limited too.
        motor.movement.maxFallSpeed = 3f;
        // From 40 m up, 1.5 s at no more than 3 m/s cannot reach the ground, so the limit is
        // measured in free fall.
        motor.Transform.Position = new Vector3(0f, 40f, 0f);
        scene.Seconds(1.5f);
        Assert.Equal(-3f, motor.movement.velocity.Y, 0.01f);
    }

    [Fact]
    public void Without_control_it_coasts_in_the_air_and_comes_to_rest_on_the_ground()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 6f, 0f));
        motor.grounded = false;
        motor.canControl = false;
        motor.movement.velocity = new Vector3(4f, 0f, 0f);
        scene.Start();

        // This sideways request must be ignored: Z speed stays 0 while the 4 m/s along X carry on
        // unchanged in the air.
        motor.inputMoveDirection = new Vector3(0f, 0f, 1f);
        scene.Seconds(0.4f);
        Assert.False(motor.grounded);
        Assert.Equal(4f, motor.movement.velocity.X, 0.01f);
        Assert.Equal(0f, motor.movement.velocity.Z, 0.01f);

        scene.Seconds(2f);
        Assert.True(motor.grounded);
        Assert.Equal(0f, Horizontal(motor.movement.velocity), 0.01f);
        // The test never resets the request, so the motor itself has to clear it while control is
        // off.
        Assert.Equal(Vector3.Zero, motor.inputMoveDirection);
    }

    [Fact]
    public void On_ground_steeper_than_the_slope_limit_it_slides_downhill()
    {
        using var scene = new CharacterScene();
        scene.Box("Flat", new Vector3(-30f, -0.5f, 0f), new Vector3(60f, 1f, 20f));
        scene.Ramp(60f);
        float a = 60f * MathF.PI / 180f;
        // Places the feet 0.2 m above the 60° ramp at x = 8, where the surface is about 13.9 m
        // high.
        CharacterMotorC motor = scene.Walker(new Vector3(8f, 8f * MathF.Tan(a) + 0.2f, 0f));
        scene.Start();

        // Trying to walk up: the slope wins.
        motor.inputMoveDirection = new Vector3(1f, 0f, 0f);
        float startY = motor.Transform.Position.Y;
        scene.Seconds(0.6f);

        Assert.True(motor.Transform.Position.Y < startY - 3f, $"at {motor.Transform.Position}");
        Assert.True(motor.movement.velocity.X < -3f, $"velocity {motor.movement.velocity}");
    }

    /// <summary>
    /// Walking straight uphill takes a share of 0.4 off the sliding speed, leaving 15 × 0.6 = 9
    /// m/s; without a request the full 15 m/s apply.
    /// </summary>
    [Theory]
    // slope in degrees, request (+1 = straight uphill), expected share of the sliding speed
    [InlineData(50f, 0f, 1f)]
    [InlineData(60f, 0f, 1f)]
    [InlineData(70f, 0f, 1f)]
    [InlineData(60f, 1f, 0.6f)]
    [InlineData(70f, 1f, 0.6f)]
    public void On_too_steep_ground_it_slides_at_the_motors_own_sliding_speed(float degrees, float uphill, float share)
    {
        using var scene = new CharacterScene();
        scene.Ramp(degrees);
        float a = degrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        // 36 m up a 40 m ramp leaves room for one second of sliding at up to 15 m/s.
        CharacterMotorC motor = scene.Walker(along * 36f + Vector3.UnitY * 0.05f);
        scene.Start();

        motor.inputMoveDirection = new Vector3(uphill, 0f, 0f);
        // 30 m/s² of ground acceleration reaches 15 m/s within half a second.
        scene.Seconds(0.6f);
        Vector3 before = motor.Transform.Position;
        scene.Seconds(0.4f);
        Vector3 moved = motor.Transform.Position - before;

        float expected = motor.sliding.slidingSpeed * (uphill > 0f ? 1f - motor.sliding.speedControl : 1f);
        // Ties the motor's own settings to the table above, so a changed default fails here and
        // not in the measurements below.
        Assert.Equal(share * 15f, expected, 0.01f);
        Assert.True(motor.grounded);
        // Straight down the slope, at the motor's speed.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), -along) > 0.99f, $"moved {moved}");
        // Speed is checked from the distance covered as well as from the reported velocity, so a
        // velocity that does not match the real movement is caught.
        Assert.Equal(expected, moved.Length() / 0.4f, 0.3f);
        Assert.Equal(expected, motor.movement.velocity.Length(), 0.3f);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 45f)]
    public void A_moving_platform_carries_the_character_along_and_turns_it(float speed, float degreesPerSecond)
    {
        using var scene = new CharacterScene();
        // The box is 0.5 m thick and centred at -0.25, which puts its top at y = 0 under the
        // walker.
        SceneObject platform = scene.Box("Platform", new Vector3(0f, -0.25f, 0f), new Vector3(12f, 0.5f, 12f)).SceneObject;
        var mover = platform.AddComponent<PlatformMover>();
        mover.Velocity = new Vector3(speed, 0f, 0f);
        mover.DegreesPerSecond = degreesPerSecond;
        CharacterMotorC motor = scene.Walker(new Vector3(2f, 0.05f, 0f));
        scene.Start();
        // The motor needs some frames on the platform before the start pose is taken, so that
        // landing on it is not part of the measured second.
        scene.Seconds(0.2f);
        Vector3 start = motor.Transform.Position;
        float yaw = motor.Transform.EulerAngles.Y;

        scene.Seconds(1f);

        Vector3 moved = motor.Transform.Position - start;
        Assert.True(motor.grounded);
        Assert.Same(platform.Transform, motor.movingPlatform.activePlatform);
        if (speed > 0f)
        {
            Assert.Equal(speed, moved.X, 0.15f);
            Assert.Equal(speed, motor.movingPlatform.platformVelocity.X, 0.05f);
        }
        else
        {
            // DeltaAngle gives the shortest turn, so a yaw that passes 360° still compares
            // correctly.
            Assert.Equal(degreesPerSecond, Angles.DeltaAngle(yaw, motor.Transform.EulerAngles.Y), 3f);
            // Carried round the platform's centre on a circle of radius 2.
            Assert.Equal(2f, new Vector2(motor.Transform.Position.X, motor.Transform.Position.Z).Length(), 0.15f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bounce_throws_the_character_up_and_back_for_its_time_unless_it_is_stable(bool stable)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        CharacterMotorC motor = scene.Walker(new Vector3(0f, 0.05f, 0f));
        motor.stability = stable;
        scene.Start();
        scene.Seconds(0.5f);
        Vector3 start = motor.Transform.Position;

        motor.BounceUp(5f, 0.4f, 5f);
        // A second bounce during the first must be ignored. The distances and the end time below
        // fit only the first call.
        motor.BounceUp(50f, 5f, 50f);
        Assert.Equal(!stable, motor.bounce);
        scene.Seconds(0.3f);
        Vector3 moved = motor.Transform.Position - start;

        if (stable)
        {
            Assert.True(moved.Length() < 0.05f);
        }
        else
        {
            // 15 frames of (0, 5 - 10 t, -5 - 10 t) x t with t = 0.02.
            Assert.Equal(15 * 0.096f, moved.Y, 1);
            Assert.Equal(-15 * 0.104f, moved.Z, 1);
            Assert.True(motor.bounce);
        }
        scene.Seconds(0.2f);
        // 0.5 s have now passed, so the first bounce of 0.4 s is over, whereas the ignored one
        // would have lasted 5 s.
        Assert.False(motor.bounce);
    }
}

/// <summary>Moves and turns its object every physics step.</summary>
internal sealed class PlatformMover : Component
{
    [RuntimeState]
    public Vector3 Velocity;

    [RuntimeState]
    public float DegreesPerSecond;

    /// <summary>
    /// Moves in world axes by speed times the step length, then turns about the world's vertical.
    /// At 50 steps a second, 2 m/s is 0.04 m per step and 45° per second is 0.9° per step.
    /// </summary>
    protected override void PhysicsTick()
    {
        Transform.Position += Velocity * Clock.Delta;
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Clock.Delta, 0f), Space.World);
    }
}
