/*
 * Checks when overlaps with trigger volumes are reported, who hears of them, and which physics
 * queries meet a volume. The tests build a small PhysicsScene, attach PhysicsRecorder components
 * that put lines such as "Volume entered Visitor" into a shared list, run frames, and compare the
 * list with the expected text. Fixture supplies the usual pair of volume and visitor, while the
 * later tests build scenes of their own. Objects and recorders are in place before Start is
 * called, and positions written by a test show in the events once Frames runs again.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

public class TriggerVolumeTests
{
    /// <summary>
    /// The volume spans x and z from -1 to 1 and y from 0 to 2, so a visitor at the origin overlaps
    /// it and one at x = 10 is well clear.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        /// <summary>
        /// Both recorders append to this one list, so a test can assert the order of events across
        /// the two objects, not just within one.
        /// </summary>
        public readonly List<string> Events = new();
        public readonly BoxCollider Volume;
        public readonly CharacterController Visitor;

        public Fixture(int volumeLayer = 0, int visitorLayer = 0)
        {
            Volume = Scene.Box("Volume", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), layer: volumeLayer, trigger: true);
            Volume.SceneObject.AddComponent<PhysicsRecorder>().Events = Events;
            Visitor = Scene.Controller("Visitor", new Vector3(10f, 0f, 0f), visitorLayer);
            Visitor.SceneObject.AddComponent<PhysicsRecorder>().Events = Events;
            Scene.Start();
        }

        public void Inside() => Visitor.Transform.Position = Vector3.Zero;

        public void Outside() => Visitor.Transform.Position = new Vector3(10f, 0f, 0f);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Three frames inside give one "entered" and two "stayed" rounds, so this scene runs one
    /// physics step per frame. In each round the volume's line comes before the visitor's.
    /// </summary>
    [Fact]
    public void Entered_then_stayed_each_step_then_left_reach_both_objects()
    {
        using var f = new Fixture();
        f.Scene.Frames(2);
        Assert.Empty(f.Events);

        f.Inside();
        f.Scene.Frames(3);
        f.Outside();
        // The first of these frames reports the leaving; the second proves that it is not reported
        // again.
        f.Scene.Frames(2);

        Assert.Equal(new[]
        {
            "Volume entered Visitor", "Visitor entered Volume",
            "Volume stayed Visitor", "Visitor stayed Volume",
            "Volume stayed Visitor", "Visitor stayed Volume",
            "Volume left Visitor", "Visitor left Volume",
        }, f.Events);
    }

    /// <summary>
    /// The second value names who still hears "left". An object that was deactivated or destroyed
    /// hears nothing, so only its partner does; with just a collider disabled both objects are
    /// still active and both hear it.
    /// </summary>
    [Theory]
    [InlineData("deactivate visitor", "Volume")]
    [InlineData("destroy visitor", "Volume")]
    [InlineData("disable visitor collider", "Both")]
    [InlineData("deactivate volume", "Visitor")]
    [InlineData("destroy volume", "Visitor")]
    [InlineData("disable volume collider", "Both")]
    public void Going_away_ends_the_overlap_within_the_frame(string what, string hears)
    {
        using var f = new Fixture();
        f.Inside();
        f.Scene.Frames(2);
        // Drops the "entered" and "stayed" lines of the set-up, so that whatever is found below
        // was caused by the change under test.
        f.Events.Clear();

        switch (what)
        {
            case "deactivate visitor": f.Visitor.SceneObject.SetActive(false); break;
            case "destroy visitor": f.Scene.Game.Destroy(f.Visitor.SceneObject); break;
            case "disable visitor collider": f.Visitor.Enabled = false; break;
            case "deactivate volume": f.Volume.SceneObject.SetActive(false); break;
            case "destroy volume": f.Scene.Game.Destroy(f.Volume.SceneObject); break;
            case "disable volume collider": f.Volume.Enabled = false; break;
        }
        f.Scene.Frames(1);
        // Taken after exactly one frame, so a "left" that arrives later leaves this at -1 and
        // fails the test, even though more frames run before the assertions.
        int firstLeft = f.Events.FindIndex(e => e.Contains("left", StringComparison.Ordinal));
        f.Scene.Frames(3);

        string[] expected = hears switch
        {
            "Volume" => ["Volume left Visitor"],
            "Visitor" => ["Visitor left Volume"],
            _ => ["Volume left Visitor", "Visitor left Volume"],
        };
        // Left within that frame, once per side, and nothing after it.
        Assert.True(firstLeft >= 0, "no left event in the frame");
        // Skipping to the first "left" tolerates a last "stayed" before it, but the exact match
        // rejects a second "left" or a "stayed" in the three extra frames.
        Assert.Equal(expected, f.Events.Skip(firstLeft));
    }

    /// <summary>
    /// Covers both ways of switching a pair off: by layer numbers, and by the two colliders
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    public void Switched_off_pairs_raise_no_events(string switchOff)
    {
        using var f = new Fixture(volumeLayer: 11, visitorLayer: 10);
        if (switchOff == "layers")
        {
            f.Scene.Physics.IgnoreLayerCollision(10, 11);
        }
        else
        {
            f.Scene.Physics.IgnoreCollision(f.Volume, f.Visitor);
        }
        f.Inside();
        f.Scene.Frames(3);
        Assert.Empty(f.Events);

        // Switching back on lets the overlap be seen.
        if (switchOff == "layers")
        {
            f.Scene.Physics.IgnoreLayerCollision(10, 11, false);
        }
        else
        {
            f.Scene.Physics.IgnoreCollision(f.Volume, f.Visitor, false);
        }
        // The visitor has not moved since it was put inside, so this "entered" has to come from an
        // overlap that already existed when the pair was switched back on.
        f.Scene.Frames(1);
        Assert.Contains("Volume entered Visitor", f.Events);
    }

    /// <summary>Turns off whatever enters, from inside the handler.</summary>
    private sealed class Bouncer : Component
    {
        protected internal override void VolumeEntered(Collider other) => other.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Two visitors enter together and each is deactivated while its own "entered" is being
    /// delivered. The second must still be reported, and both must still get a "left" although they
    /// are inactive by then.
    /// </summary>
    [Fact]
    public void A_handler_may_deactivate_what_entered()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        BoxCollider door = scene.Box("Door", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        // Added ahead of the recorder on the same object, yet the recorder is still expected to
        // log "entered" for a visitor that Bouncer has just switched off.
        door.SceneObject.AddComponent<Bouncer>();
        door.SceneObject.AddComponent<PhysicsRecorder>().Events = events;
        CharacterController a = scene.Controller("A", new Vector3(10f, 0f, 0f));
        CharacterController b = scene.Controller("B", new Vector3(-10f, 0f, 0f));
        scene.Start();

        a.Transform.Position = new Vector3(0.5f, 0f, 0f);
        b.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        scene.Frames(2);

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        // Sorted before comparing, so the test does not depend on which of the two visitors is
        // handled first.
        Assert.Equal(new[] { "Door entered A", "Door entered B", "Door left A", "Door left B" }, events.Order().ToArray());
    }

    [Fact]
    public void Static_triggers_ignore_static_colliders_but_see_rigid_bodies_with_their_child_colliders()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        BoxCollider water = scene.Box("Water", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        water.SceneObject.AddComponent<PhysicsRecorder>().Events = events;
        // Lies wholly inside the water, so it would show up in the events if two colliders without
        // a body were paired.
        scene.Box("Rock", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        SceneObject crate = scene.Add("Crate", new Vector3(0f, 3f, 0f));
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<PhysicsRecorder>().Events = events;
        var side = new SceneObject("Side");
        side.SetParent(crate);
        // Set after SetParent so that it counts from the crate. The sphere then covers x from 0.9
        // to 1.5: inside the water, which reaches 2, and past the rock, which ends at 0.5.
        side.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        side.AddComponent<SphereCollider>().Radius = 0.3f;
        side.AddComponent<PhysicsRecorder>().Events = events;
        scene.Start();

        // Long enough for the sphere to fall from a lowest point of 2.7 to the water's surface at
        // y = 1.
        scene.Frames(60);

        Assert.DoesNotContain(events, e => e.Contains("Rock", StringComparison.Ordinal));
        Assert.Contains("Water entered Side", events);
        Assert.Contains("Side entered Water", events);
        // The crate has no collider of its own; it hears this as the owner of the rigid body that
        // its child's collider belongs to.
        Assert.Contains("Crate entered Water", events);
    }

    [Fact]
    public void Volumes_are_met_by_every_query_that_asks_for_them_and_by_a_volume_riding_a_rigid_body()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        scene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        // Covers x from 2 to 3, in front of the wall that begins at 4.5, so a query along +X meets
        // the mist first when volumes count and the wall when they do not.
        BoxCollider mist = scene.Box("Mist", new Vector3(2.5f, 0f, 0f), Vector3.One, trigger: true);
        mist.SceneObject.AddComponent<PhysicsRecorder>().Events = events;
        // A volume on a falling body, passing through a volume on its own.
        scene.Box("Pool", new Vector3(-4f, -2f, 0f), new Vector3(2f, 1f, 2f), trigger: true).SceneObject.AddComponent<PhysicsRecorder>().Events = events;
        SceneObject drop = scene.Add("Drop", new Vector3(-4f, 1f, 0f));
        drop.AddComponent<SphereCollider>().IsTrigger = true;
        drop.AddComponent<Rigidbody>();
        drop.AddComponent<PhysicsRecorder>().Events = events;
        scene.Start();
        PhysicsWorld physics = scene.Physics;
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();

        // Runs one kind of query and returns the name of the first object met, or "nothing".
        // "overlap" is handled by the last arm of the switch.
        string First(string query, bool triggers)
        {
            // Needs a value up front because only the three single-hit queries assign it; the
            // other two fill a list instead.
            RaycastHit hit = default;
            bool any = query switch
            {
                "ray" => physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, LayerMask.All, out hit, triggers),
                "sphere" => physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, out hit, 20f, includeTriggers: triggers),
                "capsule" => physics.CapsuleCast(new Vector3(0f, -0.2f, 0f), new Vector3(0f, 0.2f, 0f), 0.3f, Vector3.UnitX, out hit, 20f, includeTriggers: triggers),
                "all" => physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, hits, includeTriggers: triggers) > 0,
                _ => physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 0.4f, found, includeTriggers: triggers) > 0,
            };
            if (!any)
            {
                return "nothing";
            }
            Collider first = query == "all" ? hits[0].Collider! : query == "overlap" ? found[0] : hit.Collider!;
            return first.SceneObject.Name;
        }

        foreach (string query in new[] { "ray", "sphere", "capsule", "all", "overlap" })
        {
            // The overlap sphere reaches only from x = 2.1 to 2.9, so it cannot touch the wall and
            // finds nothing once volumes are left out.
            string without = query == "overlap" ? "nothing" : "Wall";
            Assert.True(First(query, triggers: false) == without, $"{query} without volumes met {First(query, false)}");
            Assert.True(First(query, triggers: true) == "Mist", $"{query} with volumes met {First(query, true)}");
            // No longer a volume, it blocks everything; a volume again, only what asks for volumes.
            mist.IsTrigger = false;
            // No frame runs inside this loop, so the world is synchronised by hand after each
            // change of IsTrigger and before the next query.
            physics.SyncTransforms();
            Assert.True(First(query, triggers: false) == "Mist", $"{query} past a solid mist met {First(query, false)}");
            mist.IsTrigger = true;
            physics.SyncTransforms();
            Assert.True(First(query, triggers: false) == without, $"{query} with the mist a volume again met {First(query, false)}");
        }
        physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f, hits, includeTriggers: true);
        // Checks the order, nearest first, which First relies on when it reads hits[0]. The list
        // still held earlier results when passed in, so the exact match also needs the query to
        // replace them.
        Assert.Equal(new[] { "Mist", "Wall" }, hits.Select(h => h.Collider!.SceneObject.Name));

        // The drop starts at y = 1 and the pool ends at -2.5; the frames must last until it has
        // passed right through, since "left" is expected too.
        scene.Frames(60);
        Assert.Contains("Pool entered Drop", events);
        Assert.Contains("Drop entered Pool", events);
        Assert.Contains("Pool left Drop", events);
    }
}
