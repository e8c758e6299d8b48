/*
 * Moves a character controller through small worlds of boxes and checks where it ends up, which
 * collision flags and velocity it reports, and which contacts and trigger events arrive. Tests
 * build the colliders first, call Start and then move the controller, either by single Move calls
 * or through PhysicsScene.Walk, which takes a velocity and a time. Many moves carry a small
 * downward part that presses the controller onto the ground. Expected positions follow from the
 * box faces, less the controller's radius and, where it matters, its skin width.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A ramp rising towards +X from x = 0, with flat ground before it.</summary>
    private static void Ramp(PhysicsScene scene, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        // The box's centre is set back half its thickness along the normal, so its upper face
        // starts exactly at the origin. At 30 degrees the centre is about (8.91, 4.57) and the
        // middle of the upper face (8.66, 5).
        scene.Box("Ramp", along * 10f - normal * 0.5f, new Vector3(20f, 1f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_within_the_limit_only(float degrees, bool climbs)
    {
        using var scene = new PhysicsScene();
        // Ends at x = 0 with its top at y = 0, so it meets the foot of the ramp without a gap or a
        // lip.
        scene.Box("Ground", new Vector3(-10f, -0.5f, 0f), new Vector3(20f, 1f, 10f));
        Ramp(scene, degrees);
        CharacterController cc = scene.Controller("Walker", new Vector3(-3f, 0.1f, 0f));
        scene.Start();

        // Asks for 12 m from x = -3. The 2.5 m of height wanted below is reached at about x = 4.3
        // on the 30 degree ramp, which leaves a wide margin for speed lost on the slope.
        PhysicsScene.Walk(cc, new Vector3(4f, 0f, 0f), 3f);

        Vector3 p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 2.5f, $"climbed only to {p}");
            // Standing on the ramp, not floating above or sunk into it.
            float surface = p.X * MathF.Tan(degrees * MathF.PI / 180f);
            // The rounded foot touches the slope to one side of its lowest point, so the position
            // sits somewhat above the surface even in full contact.
            Assert.InRange(p.Y - surface, 0f, 0.6f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.5f, $"climbed a {degrees} degree slope to {p}");
            Assert.True(p.X < 0.5f, $"went into the slope to {p}");
        }
    }

    [Theory]
    // request along the slope (+ is uphill), each step pressed down by the step offset
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void Pressed_onto_ground_steeper_than_the_limit_it_does_not_slide_or_climb_on_its_own(float uphill)
    {
        using var scene = new PhysicsScene();
        Ramp(scene, 60f);
        float a = 60f * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        // Dropped onto the face 10 m up: falling, it slides down the face until it stands on it.
        Vector3 drop = along * 10f + new Vector3(0f, 0.5f, 0f);
        CharacterController cc = scene.Controller("Slider", drop);
        scene.Start();
        cc.Move(new Vector3(0f, -1f, 0f));
        Assert.True(cc.IsGrounded);
        // The face is just 0.5 m below the drop point, so sinking by more than 0.55 m is possible
        // only by sliding down along it.
        Assert.True(cc.Transform.Position.Y < drop.Y - 0.55f, $"stopped falling at {cc.Transform.Position}");
        Vector3 standing = cc.Transform.Position;

        // Standing, the press only keeps the contact (going down the face is the caller's: the motor's
        // sliding); walking into the face does not walk it up, and walking off it goes downhill.
        PhysicsScene.Walk(cc, new Vector3(uphill, 0f, 0f), 1f);

        Vector3 p = cc.Transform.Position;
        // Holds for all three requests: pushing into the face must not gain height, and neither
        // may the repeated press.
        Assert.True(p.Y <= standing.Y + 0.01f, $"crept up the face from {standing} to {p}");
        if (uphill == 0f)
        {
            Assert.True(Vector3.Distance(p, standing) < 0.05f, $"slid from {standing} to {p}");
        }
        else if (uphill < 0f)
        {
            // One second at 4 m/s asks for 4 m; at least 3.5 m of it must be covered.
            Assert.True(p.X < standing.X - 3.5f, $"did not move off the face: {p}");
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void It_steps_onto_low_ledges_and_stops_at_high_ones(float height, bool stepsUp)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Spans x = 1 to 5 and rests on the ground, so its height is the step to climb. The walk
        // of 6 m from x = -2 would end at x = 4, on top of it.
        scene.Box("Ledge", new Vector3(3f, height / 2f, 0f), new Vector3(4f, height, 4f));
        CharacterController cc = scene.Controller("Walker", new Vector3(-2f, 0.1f, 0f));
        scene.Start();

        PhysicsScene.Walk(cc, new Vector3(3f, 0f, 0f), 2f);

        Vector3 p = cc.Transform.Position;
        if (stepsUp)
        {
            Assert.True(p.X > 2f, $"did not get onto the ledge: {p}");
            Assert.InRange(p.Y, height, height + 0.12f);
        }
        else
        {
            Assert.True(p.X < 1f - cc.Radius + 0.01f, $"got past the ledge face: {p}");
            Assert.InRange(p.Y, 0f, 0.12f);
            // Compares the whole value, so a stray Above flag fails too.
            Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
        }
    }

    /// <summary>
    /// The distance asked for equals the speed: 10 m in one move, 10 m in fifty moves of 0.2 m, and
    /// 250 m in one move. Every one of these steps is longer than the wall is thick, so testing
    /// just the end position for overlap could miss it.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(10f, 50)]
    [InlineData(250f, 1)]
    public void It_never_passes_through_a_thin_wall(float speed, int movesPerSecond)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Box("Wall", new Vector3(2f, 1.5f, 0f), new Vector3(0.1f, 3f, 6f));
        CharacterController cc = scene.Controller("Runner", new Vector3(0f, 0.1f, 0f));
        scene.Start();

        for (int i = 0; i < movesPerSecond; i++)
        {
            CollisionFlags flags = cc.Move(new Vector3(speed / movesPerSecond, -0.3f, 0f));
            // The near face is at x = 1.95, and the controller's middle must stay a radius short
            // of it after each move, not merely after the last.
            Assert.True(cc.Transform.Position.X < 2f - 0.05f - cc.Radius + 0.01f, $"through the wall at move {i}: {cc.Transform.Position}");
            if (i == movesPerSecond - 1)
            {
                Assert.True((flags & CollisionFlags.Sides) != 0);
            }
        }
        // It must also get close: the gap left may be the skin width plus 2 cm at most, so
        // stopping far too early fails as well.
        Assert.InRange(cc.Transform.Position.X, 2f - 0.05f - cc.Radius - cc.SkinWidth - 0.02f, 2f - 0.05f - cc.Radius);
    }

    [Fact]
    public void A_ceiling_stops_it_rising_and_reports_above()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The underside is at y = 2.5, which is the upper limit for the head below.
        scene.Box("Ceiling", new Vector3(0f, 2.75f, 0f), new Vector3(6f, 0.5f, 6f));
        CharacterController cc = scene.Controller("Jumper", new Vector3(0f, 0.1f, 0f));
        scene.Start();

        CollisionFlags flags = cc.Move(new Vector3(0.2f, 3f, 0f));

        Assert.Equal(CollisionFlags.Above, flags & CollisionFlags.Above);
        float head = cc.Transform.Position.Y + cc.Center.Y + cc.Height / 2f;
        // The position is at the feet, so the top of the capsule is found from the centre offset
        // and half the height. The lower bound shows that it did rise before it was stopped.
        Assert.InRange(head, 2f, 2.5f);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Walls_make_it_slide_along_them()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Box("Wall", new Vector3(1.5f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
        CharacterController cc = scene.Controller("Runner", new Vector3(0f, 0.1f, 0f));
        scene.Start();

        // Diagonally into the wall: the sideways part carries on.
        PhysicsScene.Walk(cc, new Vector3(3f, 0f, 3f), 1f);

        Vector3 p = cc.Transform.Position;
        Assert.True(p.X < 1f - cc.Radius + 0.01f);
        // The free way along z would be 3 m; more than 2.5 m shows that the wall takes away just
        // the part of the motion that points into it.
        Assert.True(p.Z > 2.5f, $"stuck on the wall at {p}");
        // The last argument is a tolerance of 0.3 m/s, not a number of decimals.
        Assert.Equal(3f, cc.Velocity.Z, 0.3f);
    }

    [Fact]
    public void Triggers_do_not_block_but_see_it_pass()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        scene.Ground();
        BoxCollider volume = scene.Box("Volume", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: true);
        // The recorder sits on the volume's object, so the events are those the trigger receives
        // about the controller.
        volume.SceneObject.AddComponent<PhysicsRecorder>().Events = events;
        CharacterController cc = scene.Controller("Walker", new Vector3(0f, 0.1f, 0f));
        scene.Start();

        for (int i = 0; i < 50; i++)
        {
            cc.Move(new Vector3(0.1f, -0.3f, 0f));
            // A frame follows each move so that the overlap is noticed step by step; moving all
            // the way first would skip over the volume without a stay.
            scene.Frames(1);
        }

        // Fifty moves of 0.1 m add up to 5 m, so hardly any way may be lost in the volume.
        Assert.True(cc.Transform.Position.X > 4.5f);
        Assert.Equal("Volume entered Walker", events[0]);
        Assert.Equal("Volume left Walker", events[^1]);
        Assert.Single(events, e => e.Contains("entered", StringComparison.Ordinal));
        Assert.All(events.Skip(1).SkipLast(1), e => Assert.Equal("Volume stayed Walker", e));
    }

    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    [InlineData("none")]
    public void Both_switches_let_it_walk_through_a_wall(string switchOff)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        BoxCollider wall = scene.Box("Wall", new Vector3(2f, 1.5f, 0f), new Vector3(0.5f, 3f, 6f), layer: 11);
        CharacterController cc = scene.Controller("Player", new Vector3(0f, 0.1f, 0f), layer: 10);
        scene.Start();
        // Both switches are thrown after Start, so they have to work on colliders already in the
        // world. The "none" case is the control: without it, a wall that never blocks would go
        // unnoticed.
        if (switchOff == "layers")
        {
            scene.Physics.IgnoreLayerCollision(10, 11);
        }
        else if (switchOff == "pair")
        {
            scene.Physics.IgnoreCollision(cc, wall);
        }

        PhysicsScene.Walk(cc, new Vector3(4f, 0f, 0f), 1.5f);

        bool passed = cc.Transform.Position.X > 4f;
        Assert.Equal(switchOff != "none", passed);
    }

    [Fact]
    public void Setting_its_position_teleports_it_without_sweeping_the_way()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Box("Wall", new Vector3(5f, 1.5f, 0f), new Vector3(0.5f, 3f, 6f));
        CharacterController cc = scene.Controller("Player", new Vector3(0f, 0.1f, 0f));
        scene.Start();
        // Settles the controller on the ground at its old place first, so the jump starts from a
        // state left by real moves.
        PhysicsScene.Walk(cc, Vector3.Zero, 0.1f);

        cc.Transform.Position = new Vector3(10f, 0.1f, 0f);
        // Sweeping from the old place would end at the wall near x = 4.75. Reaching 10.1 shows
        // that the move starts from the position just set.
        cc.Move(new Vector3(0.1f, -0.3f, 0f));

        Vector3 p = cc.Transform.Position;
        Assert.Equal(10.1f, p.X, 0.01f);
        Assert.True(cc.IsGrounded);
        // Ten metres within one step would give a speed far above this limit, so velocity must
        // come from the move alone.
        Assert.True(cc.Velocity.Length() < 6f, $"the teleport counted as speed: {cc.Velocity}");
        // Queries see it at the new place too.
        Assert.True(scene.Physics.Raycast(new Vector3(10.1f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out RaycastHit hit));
        // No frame runs between the move and the ray, so Move itself has to bring the collider
        // that queries see up to date.
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void Contacts_reach_its_object_with_point_normal_and_direction()
    {
        using var scene = new PhysicsScene();
        var hits = new List<ControllerHit>();
        scene.Ground();
        scene.Box("Wall", new Vector3(1.5f, 1.5f, 0f), new Vector3(1f, 3f, 6f));
        CharacterController cc = scene.Controller("Player", new Vector3(0f, 0.1f, 0f));
        cc.SceneObject.AddComponent<HitCatcher>().Hits = hits;
        scene.Start();

        cc.Move(new Vector3(1f, -0.3f, 0f));

        // Single also checks that the wall is reported once in this move, and hands back that
        // report.
        ControllerHit wall = Assert.Single(hits, h => h.Collider.SceneObject.Name == "Wall");
        Assert.Equal(-1f, wall.Normal.X, 0.01f);
        Assert.Equal(1f, wall.Point.X, 0.02f);
        // The sideways and downward parts are reported as separate motions. The combined request
        // would have a direction of about 0.96 in x and a length of 1.04, both outside the
        // tolerance.
        Assert.Equal(1f, wall.MoveDirection.X, 0.01f);
        Assert.Equal(1f, wall.MoveLength, 0.01f);
        ControllerHit ground = Assert.Single(hits, h => h.Collider.SceneObject.Name == "Ground");
        Assert.Equal(1f, ground.Normal.Y, 0.01f);
        Assert.Equal(-1f, ground.MoveDirection.Y, 0.01f);
    }

    /// <summary>
    /// Must sit on the controller's own object to receive its contacts. While Hits is null,
    /// contacts are ignored.
    /// </summary>
    private sealed class HitCatcher : Scenes.Component
    {
        [Scenes.RuntimeState]
        public List<ControllerHit>? Hits;

        protected internal override void ControllerHit(ControllerHit hit) => Hits?.Add(hit);
    }
}
