/*
 * Drops, pushes and moves rigid bodies, steps the scene with Frames and compares where they end up
 * with simple mechanics. One frame is 0.02 s, so 50 frames make a second. Bodies are set up before
 * Start; forces, velocities and moves are applied after it. Collisions are gathered by
 * CollisionCatcher, a component that writes into a list the test owns.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

public class RigidbodyTests
{
    private sealed class CollisionCatcher : Component
    {
        /// <summary>
        /// While this is null, collisions are dropped; a test sets its own list here to receive
        /// them.
        /// </summary>
        [RuntimeState]
        public List<Collision>? Seen;

        protected internal override void Collided(Collision collision) => Seen?.Add(collision);
    }

    [Fact]
    public void A_body_falls_under_gravity_onto_a_box_and_both_hear_the_collision()
    {
        using var scene = new PhysicsScene();
        var onBall = new List<Collision>();
        var onFloor = new List<Collision>();
        BoxCollider floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        floor.SceneObject.AddComponent<CollisionCatcher>().Seen = onFloor;
        SceneObject ball = scene.Add("Ball", new Vector3(0f, 5f, 0f));
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<CollisionCatcher>().Seen = onBall;
        scene.Start();

        scene.Frames(25);
        // Half a second of free fall: about g t^2 / 2 = 1.2 m.
        Assert.InRange(ball.Transform.Position.Y, 3.5f, 4f);
        // After 0.5 s the speed is about 9.81 x 0.5 = 4.9 m/s downwards.
        Assert.InRange(body.Velocity.Y, -5.5f, -4f);
        Assert.Empty(onBall);

        // The ball falls 4.5 m before it touches, which takes about 0.96 s, so these 3 s leave it
        // time to settle with its centre one radius above the floor's top at y = 0.
        scene.Frames(150);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        // Exactly one event: lying on the floor afterwards must not report the collision again.
        Collision hit = Assert.Single(onBall);
        Assert.Same(floor, hit.Collider);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        // The speed at impact is about sqrt(2 x 9.81 x 4.5) = 9.4 m/s, so the event must carry the
        // velocity from before the contact stopped the ball.
        Assert.True(hit.RelativeVelocity.Y < -8f, $"relative velocity {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Collision seenByFloor = Assert.Single(onFloor);
        Assert.Equal("Ball", seenByFloor.Collider.SceneObject.Name);
        // Each side gets the normal that points towards itself from the other: up for the ball,
        // down for the floor.
        Assert.True(seenByFloor.Normal.Y < -0.9f);
    }

    [Theory]
    [InlineData("layers")]
    [InlineData("kinematic")]
    [InlineData("no gravity")]
    public void Switches_and_settings_change_how_a_body_falls(string setting)
    {
        using var scene = new PhysicsScene();
        BoxCollider floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 11);
        SceneObject ball = scene.Add("Ball", new Vector3(0f, 2f, 0f), layer: 10);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = setting == "kinematic";
        body.UseGravity = setting != "no gravity";
        scene.Start();
        if (setting == "layers")
        {
            scene.Physics.IgnoreLayerCollision(10, 11);
        }

        // In 2 s a free body drops almost 20 m, far below the -5 checked for "layers". With no
        // setting changed the ball would come to rest at 0.5, so staying at 2 shows that it did
        // not fall at all.
        scene.Frames(100);

        float y = ball.Transform.Position.Y;
        if (setting == "layers")
        {
            Assert.True(y < -5f, $"stopped at {y}");
        }
        else
        {
            Assert.Equal(2f, y, 0.01f);
        }
    }

    [Fact]
    public void Pushes_and_frozen_rotation()
    {
        using var scene = new PhysicsScene();
        SceneObject crate = scene.Add("Crate", new Vector3(0f, 10f, 0f));
        crate.AddComponent<BoxCollider>();
        Rigidbody body = crate.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.FreezeRotation = true;
        scene.Start();

        // An impulse is divided by the mass: 4 / 2 = 2 m/s. VelocityChange below ignores the mass
        // and adds the full 3 m/s.
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 0.01f);
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Z, 0.01f);
        // Without the freeze this would turn the crate by about 5 radians in the second that
        // follows.
        body.AngularVelocity = new Vector3(0f, 5f, 0f);
        scene.Frames(50);

        Assert.Equal(2f, crate.Transform.Position.X, 0.1f);
        Assert.Equal(3f, crate.Transform.Position.Z, 0.1f);
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about 5 degrees.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.999f, "a frozen body turned");
    }

    [Fact]
    public void Moving_the_object_moves_the_body()
    {
        using var scene = new PhysicsScene();
        SceneObject crate = scene.Add("Crate", new Vector3(0f, 10f, 0f));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().UseGravity = false;
        scene.Start();

        // The body must take over the new position; if its old pose won, the crate would jump back
        // to y = 10 on the next step.
        crate.Transform.Position = new Vector3(5f, 1f, 0f);
        scene.Frames(2);

        Assert.Equal(new Vector3(5f, 1f, 0f), crate.Transform.Position, new Vector3Comparer(0.01f));
        Assert.True(scene.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out RaycastHit hit));
        // The crate's top is at 1 + 0.5 = 1.5, and 5 - 1.5 = 3.5, so the collider has moved along
        // with the object.
        Assert.Equal(3.5f, hit.Distance, 0.02f);
    }
}
