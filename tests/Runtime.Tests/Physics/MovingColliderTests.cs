using System.Numerics;
using Jitter2.LinearMath;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>
/// Colliders moved by their transform every step (thrown and swung carriers) hold a fattened box in
/// the tree and are moved there only now and then; what they touch must still be exactly where they are.
/// </summary>
public class MovingColliderTests
{
    /// <summary>Moves its object to the next of its places at each physics step.</summary>
    private sealed class Mover : Component
    {
        [RuntimeState]
        public Func<int, (Vector3 Position, Quaternion Rotation)>? Pose;

        private int _step;

        protected internal override void PhysicsTick()
        {
            (Vector3 p, Quaternion q) = Pose!(_step++);
            Transform.Position = p;
            Transform.Rotation = q;
        }
    }

    public static TheoryData<string> Flights => new() { "sphere", "box", "turning box", "offset sphere" };

    /// <summary>
    /// A trigger passes a standing character in small steps (or turns onto it): it enters in the first
    /// step the shapes overlap and leaves in the first step they do not, step for step as worked out here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void A_trigger_moved_in_small_steps_enters_and_leaves_in_the_steps_it_really_overlaps(string flight)
    {
        using var scene = new PhysicsScene();
        // The character's capsule: radius 0.5 around the Y axis, from y 0 to 2.
        scene.Controller("Visitor", Vector3.Zero);
        var events = new List<string>();
        SceneObject carrier = scene.Add("Carrier", new Vector3(-3f, 1f, 0f));
        Func<int, (Vector3, Quaternion)> pose;
        Func<int, bool> overlaps;
        switch (flight)
        {
            case "sphere":
            {
                SphereCollider ball = carrier.AddComponent<SphereCollider>();
                ball.Radius = 0.3f;
                ball.IsTrigger = true;
                pose = i => (new Vector3(-3f + 0.07f * i, 1f, 0f), Quaternion.Identity);
                overlaps = i => MathF.Abs(-3f + 0.07f * i) < 0.8f;
                break;
            }
            case "box":
            {
                BoxCollider box = carrier.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.4f, 0.4f, 0.4f);
                box.IsTrigger = true;
                pose = i => (new Vector3(-3f + 0.07f * i, 1f, 0f), Quaternion.Identity);
                overlaps = i => MathF.Abs(-3f + 0.07f * i) < 0.7f;
                break;
            }
            case "turning box":
            {
                // A long thin box beside the character, turned onto it and past it a few degrees a step.
                BoxCollider box = carrier.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.1f, 0.1f, 3f);
                box.IsTrigger = true;
                Quaternion Turn(int i) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * i * MathF.PI / 180f);
                pose = i => (new Vector3(1.2f, 1f, 0f), Turn(i));
                // The box's end sweeps a circle of 1.5 m round (1.2, 0): it reaches the capsule once its
                // direction points within the capsule's reach of the centre.
                overlaps = i =>
                {
                    Vector3 axis = Vector3.Transform(Vector3.UnitZ, Turn(i));
                    Vector3 toCentre = new(-1.2f, 0f, 0f);
                    float along = Math.Clamp(Vector3.Dot(toCentre, axis), -1.5f, 1.5f);
                    return (toCentre - axis * along).Length() < 0.5f + 0.05f;
                };
                break;
            }
            default:
            {
                // A sphere 2 m off its object's centre, carried round by the turn alone.
                SphereCollider ball = carrier.AddComponent<SphereCollider>();
                ball.Radius = 0.3f;
                ball.Center = new Vector3(2f, 0f, 0f);
                ball.IsTrigger = true;
                Quaternion Turn(int i) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 4f * i * MathF.PI / 180f);
                pose = i => (new Vector3(2f, 1f, 0f), Turn(i));
                overlaps = i => (new Vector3(2f, 0f, 0f) + Vector3.Transform(new Vector3(2f, 0f, 0f), Turn(i))) is var c
                    && new Vector2(c.X, c.Z).Length() < 0.8f;
                break;
            }
        }
        carrier.Transform.Position = pose(0).Item1;
        carrier.Transform.Rotation = pose(0).Item2;
        carrier.AddComponent<Mover>().Pose = pose;
        carrier.AddComponent<PhysicsRecorder>().Events = events;
        scene.Start();

        var expected = new List<string>();
        var seen = new List<string>();
        bool inside = false;
        for (int step = 0; step < 90; step++)
        {
            events.Clear();
            scene.Frames(1);
            // The mover ran with this step's number before the world looked.
            bool now = overlaps(step);
            if (now != inside)
            {
                expected.Add($"{step}: {(now ? "entered" : "left")}");
                inside = now;
            }
            foreach (string e in events)
            {
                if (e.Contains("entered", StringComparison.Ordinal) || e.Contains("left", StringComparison.Ordinal))
                {
                    seen.Add($"{step}: {(e.Contains("entered", StringComparison.Ordinal) ? "entered" : "left")}");
                }
            }
        }
        Assert.Equal(2, expected.Count);
        Assert.Equal(expected, seen);
    }

    /// <summary>Small moves leave the tree's box alone; a query still finds the collider where it is now.</summary>
    [Fact]
    public void A_collider_moved_a_little_keeps_its_tree_box_and_is_found_where_it_now_is()
    {
        using var scene = new PhysicsScene();
        BoxCollider box = scene.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Start();
        scene.Frames(1);
        box.Transform.Position = new Vector3(0.1f, 1f, 0f);
        scene.Frames(1);
        JBoundingBox held = box.Shapes[0].WorldBoundingBox;
        for (int i = 2; i <= 4; i++)
        {
            box.Transform.Position = new Vector3(0.1f * i, 1f, 0f);
            scene.Frames(1);
            Assert.Equal(held.Min, box.Shapes[0].WorldBoundingBox.Min);
            Assert.Equal(held.Max, box.Shapes[0].WorldBoundingBox.Max);
        }
        // Now at x 0.4, half a width 0.25: a ray down at x 0.6 hits, one at x -0.1 (where it was) does not.
        Assert.True(scene.Physics.Raycast(new Vector3(0.6f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        Assert.False(scene.Physics.Raycast(new Vector3(-0.1f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
        Assert.Equal(0.15f, box.Bounds.Min.X, 3);
        Assert.Equal(0.65f, box.Bounds.Max.X, 3);
    }

    /// <summary>
    /// A trigger on its own body looks for what moves sorted along X: a long body whose low end lies far
    /// to the trigger's left, with shorter movers between, still reaches it; one that does not reach it is not seen.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(6f, false)]
    public void A_trigger_sees_a_long_body_reaching_it_from_far_along_X(float length, bool reaches)
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        SceneObject volume = scene.Add("Volume", new Vector3(4f, 1f, 0f));
        SphereCollider ball = volume.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ball.IsTrigger = true;
        volume.AddComponent<PhysicsRecorder>().Events = events;
        // The walkers stand between the beam's left end and the trigger along X, off to the side.
        SceneObject beam = scene.Add("Beam", new Vector3(-5f + length / 2f, 1f, 0f));
        beam.AddComponent<Rigidbody>().IsKinematic = true;
        beam.AddComponent<BoxCollider>().Size = new Vector3(length, 0.5f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            scene.Controller("Walker" + i, new Vector3(-3f + 1.5f * i, 0f, 6f));
        }
        scene.Start();
        scene.Frames(3);
        // The beam runs from x -5 to -5 + length; the trigger's sphere from 3.5 to 4.5.
        Assert.Equal(reaches, events.Contains("Volume entered Beam"));
    }
}
