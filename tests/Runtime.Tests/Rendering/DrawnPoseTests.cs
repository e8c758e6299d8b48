/*
 * Checks that RenderWorld draws objects moved by physics steps at a pose blended between steps,
 * while their transforms keep the true, stepped pose. The expected numbers rest on 50 physics
 * steps a second, so at 60 or 144 fps some frames contain no step at all. Walk sets up a walker
 * with a head as its child, StepWalker moves it from PhysicsTick, and the tests compare Drawn with
 * Transform.Position after each Host.Frame. Teleports, poses written between steps and disabled
 * bodies are the cases that must be drawn without blending.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Rendering;

/// <summary>Objects moved in physics steps are drawn between the last two steps, so at 60 fps they move in every frame.</summary>
public class DrawnPoseTests
{
    /// <summary>Walks its controller in the physics steps, as a character motor does.</summary>
    private sealed class StepWalker : Component
    {
        [RuntimeState]
        public Vector3 Velocity;

        /// <summary>
        /// A request made by a test: the next physics step carries it out and sets it back to null,
        /// so it happens once.
        /// </summary>
        [RuntimeState]
        public Vector3? TeleportInStep;

        [RuntimeState]
        public float DegreesPerStep;

        /// <summary>
        /// The order matters: a pending teleport comes first, so the walk of the same step starts
        /// from the new place.
        /// </summary>
        protected internal override void PhysicsTick()
        {
            if (TeleportInStep is Vector3 to)
            {
                Transform.Position = to;
                TeleportInStep = null;
            }
            if (DegreesPerStep != 0f)
            {
                Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerStep * MathF.PI / 180f);
            }
            float dt = Clock.Delta;
            // Only X and Z are scaled by the step time; the walker is pushed down by a fixed 0.3
            // per step, and Velocity.Y is not used. At 6 m/s a step of 1/50 s covers 0.12 m.
            GetComponent<CharacterController>()!.Move(new Vector3(Velocity.X * dt, -0.3f, Velocity.Z * dt));
        }
    }

    private sealed class Walk : IDisposable
    {
        public Walk(float fps)
        {
            // The host takes the length of a frame in seconds, hence 1 / fps.
            Host = new HeadlessHost(o => o.LogToFile = false, 1f / fps);
            var ground = new SceneObject("Ground");
            ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            // With its centre at y = -0.5 the top lies at y = 0. It reaches 200 m out on each
            // side, so the teleport target at x = 100, z = 40 still has ground below it.
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var walker = new SceneObject("Walker");
            walker.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            // Must be there before the first physics step, because StepWalker fetches it without a
            // null check.
            walker.AddComponent<CharacterController>();
            Walker = walker.AddComponent<StepWalker>();
            Walker.Velocity = new Vector3(6f, 0f, 0f);
            // A part of the animal one metre ahead of its feet, drawn with it.
            var head = new SceneObject("Head");
            head.SetParent(walker, keepWorldPosition: false);
            // One up and half a metre along +Z from the walker's origin. It has no X part, so head
            // and walker share their X while the walker is not turned, and the Z part makes the
            // head swing round when it is.
            head.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
            Head = head.AddComponent<MeshRenderer>();
            Host.LoadScene("walk", () => new[] { ground, walker });
            // Lets the walk get going, so the tests begin with steps already behind them to draw
            // between.
            Host.Frames(30);
        }

        public HeadlessHost Host { get; }

        public StepWalker Walker { get; }

        public MeshRenderer Head { get; }

        public RenderWorld Rendering => Host.Game.Rendering;

        /// <summary>
        /// Worked out anew on each read, so a test has to keep the old value itself to compare two
        /// frames.
        /// </summary>
        public Vector3 Drawn => Rendering.DrawnPosition(Walker.Transform);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// 60 and 144 fps give frames without a step; 30 fps gives at least one step in each frame,
    /// often two.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(30f)]
    public void A_controller_walking_in_physics_steps_is_drawn_somewhere_new_every_frame(float fps)
    {
        using var walk = new Walk(fps);
        int standingStill = 0;
        Vector3 lastTrue = walk.Walker.Transform.Position;
        Vector3 lastDrawn = walk.Drawn;
        for (int i = 0; i < 120; i++)
        {
            walk.Host.Frame();
            Vector3 truePosition = walk.Walker.Transform.Position;
            Vector3 drawn = walk.Drawn;
            // An exact comparison is right here: without a step nothing writes the position, so it
            // stays the same to the last bit.
            if (truePosition == lastTrue)
            {
                standingStill++;
            }
            // Evenly on: 6 m/s over one frame, give or take the rounding of the step share.
            float moved = drawn.X - lastDrawn.X;
            Assert.InRange(moved, 6f / fps * 0.98f, 6f / fps * 1.02f);
            // At most one step behind the simulation, never ahead of it.
            Assert.InRange(truePosition.X - drawn.X, -1e-4f, 6f / 50f + 1e-4f);
            // Its parts are drawn with it; gameplay still reads the true transform.
            Matrix4x4 head = walk.Head.DrawnMatrix;
            Assert.Equal(drawn.X, head.Translation.X, 1e-4f);
            Assert.Equal(truePosition.X, walk.Head.Transform.Position.X, 1e-4f);
            lastTrue = truePosition;
            lastDrawn = drawn;
        }
        // Above 50 fps the simulation itself stands still in some frames: that is what is drawn over.
        if (fps > 50f)
        {
            // At 60 fps a sixth of the 120 frames, 20, have no step, and at 144 fps about 78. Two
            // are allowed for where the steps happen to fall.
            Assert.True(standingStill >= 120 * (1f - 50f / fps) - 2, $"the true position stood still in {standingStill} frames");
        }
    }

    /// <summary>
    /// A jump can come from inside a physics step or from code between frames, and neither may be
    /// blended with the old position.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_teleport_is_drawn_at_once_and_not_smeared(bool insideStep)
    {
        using var walk = new Walk(60f);
        walk.Host.Frames(7);
        var far = new Vector3(100f, 0.05f, 40f);
        if (insideStep)
        {
            // Only PhysicsTick carries this out, yet the loop expects the new place from its first
            // frame on, so a step has to fall in that frame. Another frame rate or number of
            // frames beforehand can shift that.
            walk.Walker.TeleportInStep = far;
        }
        else
        {
            walk.Walker.Transform.Position = far;
        }
        for (int i = 0; i < 12; i++)
        {
            walk.Host.Frame();
            Vector3 drawn = walk.Drawn;
            // Never anywhere on the way between the old place and the new one.
            Assert.True(Vector3.Distance(drawn, walk.Walker.Transform.Position) < 0.2f, $"frame {i}: drawn at {drawn}, the walker is at {walk.Walker.Transform.Position}");
            Assert.True(drawn.X > 99f, $"frame {i}: drawn at {drawn}");
        }
        // And it is drawn between steps again afterwards.
        Vector3 before = walk.Drawn;
        walk.Host.Frame();
        // A frame at 6 m/s and 60 fps moves 0.1 m; half of that is enough to show that the walker
        // moves on.
        Assert.True(walk.Drawn.X > before.X + 0.05f);
    }

    [Fact]
    public void A_controller_turning_in_physics_steps_turns_every_frame_and_carries_its_parts_round()
    {
        using var walk = new Walk(60f);
        walk.Walker.DegreesPerStep = 3f;
        walk.Host.Frames(5);
        float lastYaw = Yaw(walk.Rendering.DrawnRotation(walk.Walker.Transform));
        for (int i = 0; i < 60; i++)
        {
            walk.Host.Frame();
            Quaternion drawn = walk.Rendering.DrawnRotation(walk.Walker.Transform);
            float turned = Yaw(drawn) - lastYaw;
            // Undoes the jump where the yaw wraps round: a difference of -357.5 becomes the 2.5
            // that was really turned.
            turned = turned < -180f ? turned + 360f : turned;
            // 150 degrees a second: 2.5 a frame.
            Assert.InRange(turned, 2.4f, 2.6f);
            lastYaw = Yaw(drawn);
            // Rebuilds the head's place from the walker's drawn position and rotation, which
            // proves that both come from the same blended pose.
            Vector3 head = walk.Rendering.DrawnPosition(walk.Walker.Transform) + Vector3.Transform(new Vector3(0f, 1f, 0.5f), drawn);
            Assert.True(Vector3.Distance(head, walk.Head.DrawnMatrix.Translation) < 1e-3f, $"frame {i}: head drawn at {walk.Head.DrawnMatrix.Translation}, expected {head}");
            // The absolute value is needed because q and -q describe the same rotation.
            Assert.True(Math.Abs(Quaternion.Dot(drawn, walk.Rendering.DrawnRotation(walk.Head.Transform))) > 0.99999f);
        }
    }

    private static float Yaw(Quaternion q) => Angles.ToEuler(q).Y;

    [Fact]
    public void Moves_and_turns_made_in_frame_hooks_are_drawn_as_they_are()
    {
        using var walk = new Walk(60f);
        // Stops the walk, so that the steps add no sideways movement to what the loop writes
        // itself.
        walk.Walker.Velocity = Vector3.Zero;
        walk.Host.Frames(3);
        for (int i = 1; i <= 10; i++)
        {
            // As a roll or a turn towards the camera does in a frame hook, between the steps.
            walk.Walker.Transform.Position += new Vector3(0f, 0f, 0.1f);
            walk.Walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
            // Compared before the next frame runs and without tolerance: a pose written between
            // steps has to show at once, on the head as well.
            Assert.Equal(walk.Walker.Transform.Position, walk.Drawn);
            Assert.Equal(walk.Walker.Transform.Rotation, walk.Rendering.DrawnRotation(walk.Walker.Transform));
            Assert.Equal(walk.Head.Transform.WorldMatrix, walk.Head.DrawnMatrix);
            walk.Host.Frame();
        }
    }

    [Fact]
    public void A_falling_body_is_drawn_between_steps_and_a_disabled_one_where_it_is()
    {
        // No ground here, so the ball falls freely for all 80 frames and its drawn height must
        // drop in each of the 60 that are checked.
        using var host = new HeadlessHost(o => o.LogToFile = false, 1f / 60f);
        var ball = new SceneObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
        ball.AddComponent<SphereCollider>();
        Rigidbody body = ball.AddComponent<Rigidbody>();
        host.LoadScene("fall", () => new[] { ball });
        host.Frames(20);
        float lastDrawn = host.Game.Rendering.DrawnPosition(ball.Transform).Y;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            float drawn = host.Game.Rendering.DrawnPosition(ball.Transform).Y;
            Assert.True(drawn < lastDrawn, $"frame {i}: drawn at {drawn}, before at {lastDrawn}");
            lastDrawn = drawn;
        }
        Assert.Equal(1, host.Game.Rendering.SteppedCount);
        body.Enabled = false;
        // No frame runs in between: disabling the body takes it off the list at once, and from
        // then on the drawn position is exactly the true one.
        Assert.Equal(0, host.Game.Rendering.SteppedCount);
        Assert.Equal(ball.Transform.Position, host.Game.Rendering.DrawnPosition(ball.Transform));
    }
}
