/*
 * Tests the orbit camera by its position and its public fields after frames with simulated input.
 * Start builds a player at the origin and a camera, runs one frame so that the camera has found
 * its target and placed itself, and returns both in a Rig; each test then disposes the host
 * itself. The cases cover the limits and speeds of looking and zooming, shakes, obstacles, and the
 * states in which the camera stops following: locked, parked, circling on its own, time stopped,
 * or target gone. Yaw is the camera's x and pitch its y, both in degrees.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Camera;

public class OrbitCameraTests
{
    /// <summary>A player at the origin and the orbit camera behind it, following (or parked).</summary>
    private sealed class Rig
    {
        public required HeadlessHost Host { get; init; }
        public required SceneObject Player { get; init; }
        public required ARPGcameraC Cam { get; init; }

        public Vector3 CameraPosition => Cam.Transform.Position;
    }

    /// <summary>
    /// Builds the scene and steps it once. The extra callback gets the list after player and camera
    /// are in it, so objects[0] is the player, and anything it adds is there from the first frame.
    /// </summary>
    private static Rig Start(bool interactable = true, Action<List<SceneObject>>? extra = null, float frameTime = 1f / 60f)
    {
        HeadlessHost host = GameHost.Create(frameTime);
        SceneObject? player = null;
        SceneObject? camera = null;
        host.LoadScene("camera", () =>
        {
            player = new SceneObject("Player") { Tag = "Player" };
            camera = new SceneObject("PlayerCamera") { Tag = Runtime.Rendering.Camera.MainCameraTag };
            camera.AddComponent<Runtime.Rendering.Camera>();
            camera.AddComponent<ARPGcameraC>().interactable = interactable;
            var objects = new List<SceneObject> { player, camera };
            extra?.Invoke(objects);
            return objects;
        });
        host.Frame();
        return new Rig { Host = host, Player = player!, Cam = camera!.GetComponent<ARPGcameraC>()! };
    }

    [Fact]
    public void It_takes_the_player_as_target_and_sits_behind_it_at_its_distance_and_height()
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        // Nothing in Start assigns a target, so the camera must have found this one itself.
        Assert.Same(rig.Player, rig.Cam.target);
        // Yaw 0, pitch 0: behind along -Z at distance 4, shifted to the side by -targetSide x distance.
        AssertNear(new Vector3(0.6f, 1.2f, -4f), rig.CameraPosition);
        Assert.True(host.Game.FindWithTag("MainCamera")!.KeptAcrossScenes);
    }

    /// <summary>
    /// Input turns pitch the opposite way at 120 degrees a second. In one frame -50 asks for 50 x
    /// 120 / 60 = +100 degrees, which is cut to 70, and +50 asks for -100, cut to -10.
    /// </summary>
    [Theory]
    [InlineData(-50f, 70f)]  // looking up far: held at the upper pitch limit
    [InlineData(50f, -10f)]  // down far: held at the lower one
    [InlineData(0.5f, -1f)]  // a small turn stays free: 0 - 0.5 x 120 x 1/60
    public void Pitch_stays_within_its_limits(float lookInput, float expectedPitch)
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        host.HoldAxis("Mouse Y", lookInput);
        host.Frame();
        host.ReleaseAxis("Mouse Y");
        Assert.Equal(expectedPitch, rig.Cam.y, 3);
        // Two more frames without input show that the pitch neither drifts nor springs back.
        host.Frames(2);
        Assert.Equal(expectedPitch, rig.Cam.y, 3);
    }

    /// <summary>
    /// The step grows with the current distance. From 4, a wheel of 5 asks for 5 / 60 x 80 x 4 =
    /// 26.7 nearer, which is held at 1; the same backwards is held at 6.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]    // wheel forward: zooms in to the smallest distance
    [InlineData(-5f, 6f)]   // wheel back: out to the largest
    [InlineData(0.1f, 3.4667f)] // a notch: 4 - 0.1 x 1/60 x 80 x 4
    public void Zoom_stays_within_its_limits(float wheel, float expectedDistance)
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        host.HoldAxis("Mouse Scroll Wheel", wheel);
        host.Frame();
        host.ReleaseAxis("Mouse Scroll Wheel");
        Assert.Equal(expectedDistance, rig.Cam.distance, 3);
        float flat = Vector2.Distance(new Vector2(rig.CameraPosition.X, rig.CameraPosition.Z), Vector2.Zero);
        // The sideways shift scales with the distance too, so the flat distance is 1.0112 times
        // the zoom: 6.067 when fully out. The player stands at the origin, so it can be measured
        // from there.
        Assert.Equal(expectedDistance * new Vector2(0.15f, 1f).Length(), flat, 3);
    }

    /// <summary>
    /// At speed 1 a pixel turns 0.4 degrees sideways and 0.2 up or down. Speed scales both, while
    /// inversion flips pitch alone. The last case, -50 x 0.2 = -10, just reaches the lower pitch
    /// limit, so a larger movement would test the limit instead.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 40f, 5f)]
    [InlineData(0.5f, false, 20f, 2.5f)]
    [InlineData(1f, true, 40f, -5f)]    // inverted: moving the pointer down looks up
    [InlineData(2f, true, 80f, -10f)]
    public void The_look_speed_and_inversion_of_the_settings_turn_the_camera(float speed, bool invert, float yaw, float pitch)
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        var settings = Wildpath.Game.Frontend.Settings.PlayerSettings.Of(host.Game);
        settings.SetLookSensitivity(speed);
        settings.SetInvertLook(invert);
        rig.Cam.y = 0f;
        host.MoveMouse(100f, 25f);
        host.Frame();
        // Tuples compare exactly, so both angles are rounded first.
        Assert.Equal((yaw, pitch), (MathF.Round(rig.Cam.x, 3), MathF.Round(rig.Cam.y, 3)));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_mouse_turns_as_far_at_any_frame_rate_and_a_held_stick_as_fast(int fps)
    {
        Rig rig = Start(frameTime: 1f / fps);
        using HeadlessHost host = rig.Host;

        // Pointer motion is a distance: 100 px right turn 40 degrees, 25 px down tilt 5, in one frame or spread over many.
        host.MoveMouse(100f, 25f);
        host.Frame();
        Assert.Equal((40f, 5f), (MathF.Round(rig.Cam.x, 3), MathF.Round(rig.Cam.y, 3)));
        // Ten moves of -10 pixels turn -4 degrees each and undo the 40 from the single large move.
        // If motion were scaled by frame time, this would still cancel, but the check above would
        // fail at some of the rates.
        for (int i = 0; i < 10; i++)
        {
            host.MoveMouse(-10f, 0f);
            host.Frame();
        }
        Assert.Equal(0f, rig.Cam.x, 3);

        // So is the wheel: a notch zooms 13 % of the distance.
        host.Scroll(1f);
        host.Frame();
        Assert.Equal(4f * (1f - 0.13f), rig.Cam.distance, 3);

        // A stick is a rate: held fully right for a second it turns 250 degrees at every frame rate.
        host.SetGamepadAxis(GamepadAxis.RightX, 1f);
        host.Seconds(1.0);
        host.SetGamepadAxis(GamepadAxis.RightX, 0f);
        host.Frame();
        // Yaw is not wrapped, so it reads 250 and not -110.
        Assert.Equal(250f, rig.Cam.x, 1);
    }

    /// <summary>
    /// The camera is parked here, so nothing but the shake can move it and each offset from rest
    /// belongs to the shake.
    /// </summary>
    [Fact]
    public void A_shake_moves_the_camera_only_vertically_within_its_strength_then_ends_clean()
    {
        Rig rig = Start(interactable: false);
        using HeadlessHost host = rig.Host;
        Vector3 rest = rig.CameraPosition;
        rig.Cam.Shake(2f, 0.5f);
        rig.Cam.Shake(9f, 5f); // ignored: a shake runs
        // The second call must leave the running strength of 2 alone.
        Assert.Equal(2f, rig.Cam.shakingv);
        float largest = 0f;
        // Twenty frames are a third of a second, inside the half second the shake lasts. The 0.3
        // seconds waited afterwards carry it past its end.
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            Vector3 offset = rig.CameraPosition - rest;
            AssertNear(Vector3.Zero, offset with { Y = 0f });
            // Strength 2 may move the camera by 0.4 at most; the small extra allows for rounding.
            Assert.InRange(offset.Y, -0.4f - 1e-4f, 0.4f + 1e-4f);
            Assert.Equal(rig.Cam.shakeValue, offset.Y, 4);
            largest = MathF.Max(largest, MathF.Abs(offset.Y));
        }
        // Without this a shake that never moved would pass the range check above.
        Assert.True(largest > 0.05f, $"the camera hardly shook ({largest})");
        host.Seconds(0.3);
        Assert.False(rig.Cam.onShaking);
        Assert.Equal(0f, rig.Cam.shakeValue);
        // A parked camera comes back exactly where it was, not wherever the last shake left it.
        AssertNear(rest, rig.CameraPosition);
        // Once the first shake has ended, a new one is accepted again.
        rig.Cam.Shake(1f, 0.1f);
        Assert.True(rig.Cam.onShaking);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.5f)] // in a slowed world a shake lasts its seconds of the world's time
    [InlineData(0f, 1f)]     // a shake of no time ends at the next frame
    public void A_shake_lasts_its_seconds_of_the_worlds_time_and_ends_where_it_began(float seconds, float scale)
    {
        Rig rig = Start(interactable: false);
        using HeadlessHost host = rig.Host;
        host.Game.Clock.Scale = scale;
        Vector3 rest = rig.CameraPosition;
        double start = host.Game.Clock.Now;
        rig.Cam.Shake(1f, seconds);
        int frames = 0;
        bool moved = false;
        // The cap turns an endless shake into a failure instead of a hang. Half a second at half
        // speed needs about 60 frames, well below it.
        while (rig.Cam.onShaking && frames < 500)
        {
            host.Frame();
            frames++;
            moved |= rig.CameraPosition != rest;
        }
        Assert.False(rig.Cam.onShaking, "the shake never ended");
        double lasted = host.Game.Clock.Now - start;
        // A shake can only end on a frame, so it may overrun a little: 1.5 frames of scaled time,
        // which is 0.025 seconds at full speed and 0.0125 at half.
        Assert.InRange(lasted, seconds, seconds + 1.5 * host.FrameTime * scale);
        Assert.True(frames >= 1);
        Assert.Equal(0f, rig.Cam.shakeValue);
        AssertNear(rest, rig.CameraPosition);
        // A shake of no time may end before it has moved anything, so movement is asked only of
        // the longer ones.
        if (seconds > 0f)
        {
            Assert.True(moved, "the camera never shook");
        }
    }

    [Fact]
    public void A_locked_camera_ignores_input_and_its_target_but_still_shakes()
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        Vector3 rest = rig.CameraPosition;
        // The lock is a static flag and not a field of this camera.
        GlobalConditionC.freezeCam = true;
        host.HoldAxis("Mouse X", 1f);
        rig.Player.Transform.Position = new Vector3(5f, 0f, 5f);
        host.Frames(3);
        AssertNear(rest, rig.CameraPosition);
        Assert.Equal(0f, rig.Cam.x);
        rig.Cam.Shake(3f, 1f);
        host.Frames(10);
        // X shows that the target is still ignored. Y is left out, because the shake is moving it:
        // ten frames are well within its one second.
        Assert.Equal(rest.X, rig.CameraPosition.X, 4);
        Assert.NotEqual(0f, rig.Cam.shakeValue);
    }

    [Theory]
    [InlineData("Wall", false, false, true)]      // a wall
    [InlineData("", false, false, true)]          // any fixed geometry
    [InlineData("Wall", true, false, true)]       // a wall that moves is still a wall
    [InlineData("", true, false, false)]          // a moving body (a crate, a creature) is looked through
    [InlineData("", false, true, false)]          // so is a trigger volume
    [InlineData("Wall", false, true, true)]       // unless it is tagged as a wall
    public void Something_between_player_and_camera_pulls_the_camera_in_front_of_it(string tag, bool moving, bool trigger, bool pulls)
    {
        Rig rig = Start(extra: objects =>
        {
            var wall = new SceneObject("Obstacle") { Tag = tag };
            // The slab is 0.2 thick around z = -2, so its near face is at -1.9, between the player
            // at 0 and the camera at -4. At 10 by 10 it is too large to be seen past.
            wall.Transform.LocalPosition = new Vector3(0f, 1f, -2f);
            BoxCollider box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 10f, 0.2f);
            box.IsTrigger = trigger;
            if (moving)
            {
                // A kinematic body counts as moving, yet gravity does not carry it away during the
                // test.
                Rigidbody body = wall.AddComponent<Rigidbody>();
                body.IsKinematic = true;
            }
            objects.Add(wall);
        });
        using HeadlessHost host = rig.Host;
        host.Frames(3);
        if (pulls)
        {
            // The line from the aim point (0.15, 1.2, 0) to (0.6, 1.2, -4) meets the face z = -1.9; the
            // camera stands a margin (more than its near plane) in front of it.
            Assert.Equal(-1.9f + Wildpath.Game.World.Cameras.CameraClearance.Margin, rig.CameraPosition.Z, 3);
            Assert.Equal(1.2f, rig.CameraPosition.Y, 3);
            // X is that of the point hit, 0.15 + 0.45 x 1.9 / 4 = 0.364. The margin is thus taken
            // straight off the face and not back along the slanted line, which would make X
            // smaller.
            Assert.Equal(0.15f + 0.45f * 1.9f / 4f, rig.CameraPosition.X, 3);
        }
        else
        {
            AssertNear(new Vector3(0.6f, 1.2f, -4f), rig.CameraPosition);
        }
    }

    [Fact]
    public void The_players_own_collider_does_not_pull_the_camera()
    {
        Rig rig = Start(extra: objects =>
        {
            // The first object is the player, by the order in which Start fills the list.
            SceneObject player = objects[0];
            var body = new SceneObject("Shell");
            body.SetParent(player, keepWorldPosition: false);
            // The box reaches 2 in each direction and so crosses the line to the camera. Being
            // fixed and untagged it would pull the camera in, were it not a child of the player.
            body.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        });
        using HeadlessHost host = rig.Host;
        host.Frames(3);
        AssertNear(new Vector3(0.6f, 1.2f, -4f), rig.CameraPosition);
    }

    [Fact]
    public void A_parked_camera_does_not_follow_a_moving_target()
    {
        Rig rig = Start(interactable: false);
        using HeadlessHost host = rig.Host;
        Vector3 rest = rig.CameraPosition;
        host.HoldAxis("Mouse X", 1f);
        for (int i = 0; i < 10; i++)
        {
            rig.Player.Transform.Position += new Vector3(0.5f, 0f, 0.5f);
            host.Frame();
        }
        AssertNear(rest, rig.CameraPosition);
        Assert.Equal(0f, rig.Cam.x);

        // Setting the flag back is all it takes; the next frame must catch up with the player, by
        // now at (5, 0, 5).
        rig.Cam.interactable = true;
        host.Frame();
        // Following again: the aim point over the target is the distance ahead of the camera.
        Vector3 aim = rig.CameraPosition + Vector3.Transform(new Vector3(-0.15f, 0f, 1f), rig.Cam.Transform.Rotation) * rig.Cam.distance;
        // The aim point is worked back from the camera's own position and rotation, undoing the
        // shift and the distance, so the check holds for any yaw.
        AssertNear(rig.Player.Transform.Position + new Vector3(0f, 1.2f, 0f), aim);
    }

    [Fact]
    public void Orbiting_circles_the_target_on_its_own_and_takes_the_look_input_away()
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        rig.Player.Transform.Position = new Vector3(3f, 0f, 3f);
        rig.Cam.rotateAroundTarget = true;
        // The held input must have no effect: circling switches interactable off by itself.
        host.HoldAxis("Mouse X", 1f);
        var yaws = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            Assert.False(rig.Cam.interactable);
            Vector3 offset = rig.CameraPosition - rig.Player.Transform.Position;
            Assert.Equal(2f, offset.Y, 3);
            Assert.Equal(4f, new Vector2(offset.X, offset.Z).Length(), 3);
            // It looks at the target.
            Vector3 toTarget = Vector3.Normalize(rig.Player.Transform.Position - rig.CameraPosition);
            Assert.True(Vector3.Dot(rig.Cam.Transform.Forward, toTarget) > 0.999f);
            // The offset is negated so that a camera behind the target, along -Z, has yaw 0 as in
            // the other tests.
            yaws.Add(MathF.Atan2(-offset.X, -offset.Z) * Angles.Rad2Deg);
        }
        // 20 degrees a second: half a second of frames turns it by about 10 degrees.
        float turned = Angles.DeltaAngle(yaws[0], yaws[^1]);
        // Thirty samples have 29 steps between them, hence 9.67 degrees and not 10.
        Assert.Equal(20f * 29f / 60f, turned, 1);
        // The angle follows the game clock itself and not the moment at which circling began.
        Assert.Equal(20f * (float)host.Game.Clock.Now, Angles.Wrap180(yaws[^1]), 1);

        rig.Cam.rotateAroundTarget = false;
        Vector3 parked = rig.CameraPosition;
        // Circling left interactable off and nothing switches it on again, so the camera stays
        // where it stopped.
        host.Frames(5);
        AssertNear(parked, rig.CameraPosition);
    }

    [Fact]
    public void At_time_scale_zero_the_camera_takes_no_input()
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        Vector3 rest = rig.CameraPosition;
        host.Game.Clock.Scale = 0f;
        host.HoldAxis("Mouse X", 1f);
        host.HoldAxis("Mouse Y", 1f);
        host.HoldAxis("Mouse Scroll Wheel", 1f);
        host.Frames(5);
        Assert.Equal((0f, 0f, 4f), (rig.Cam.x, rig.Cam.y, rig.Cam.distance));
        AssertNear(rest, rig.CameraPosition);

        host.Game.Clock.Scale = 1f;
        host.Frame();
        // One frame's turn of 4.17 degrees and no more: input held while time stood still has not
        // piled up.
        Assert.Equal(250f / 60f, rig.Cam.x, 3);
    }

    [Fact]
    public void The_camera_lives_on_across_scene_changes_and_waits_for_a_new_target()
    {
        Rig rig = Start();
        using HeadlessHost host = rig.Host;
        // The next scene has no player, so the old target goes with its scene while the camera is
        // kept.
        host.LoadScene("next", () => Array.Empty<SceneObject>());
        host.Frames(2);
        Assert.False(rig.Cam.IsDestroyed);
        Assert.True(rig.Cam.target == null || rig.Cam.target.IsDestroyed);
        Vector3 rest = rig.CameraPosition;
        host.HoldAxis("Mouse X", 1f);
        host.Frames(2);
        AssertNear(rest, rig.CameraPosition);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the whole vector and not each
    /// axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
