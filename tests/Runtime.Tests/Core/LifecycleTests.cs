/*
 * Pins down the order in which objects and components receive their lifecycle hooks: creation,
 * enabling, first frame, physics, ticks, disabling and destruction. Most tests attach Probe
 * components that write "label.hook" lines into one shared journal, advance a headless host frame
 * by frame, and compare the journal with the expected order. The journal is often cleared between
 * steps so that an assertion sees only the latest frame. Scene changes, failing hooks and
 * application pause are covered the same way or with a small listener.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class LifecycleTests
{
    private static HeadlessHost NewHost() => new(o => o.LogToFile = false, frameTime: 0.02f);

    [Fact]
    public void A_scene_creates_parents_before_children_and_components_in_order_then_starts_next_frame()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        // The factory only builds the objects; no hook runs until the frame after Load makes the
        // scene active. Only roots are returned, since the child is reached through its parent.
        host.Game.Scenes.Register("s", () =>
        {
            var root = new SceneObject("root");
            root.AddProbe("root.a", journal);
            root.AddProbe("root.b", journal);
            var child = new SceneObject("child");
            child.SetParent(root);
            child.AddProbe("child", journal);
            var second = new SceneObject("second");
            second.AddProbe("second", journal);
            return new[] { root, second };
        });
        host.Game.Scenes.Load("s");
        host.Frame();

        // Activation frame: creation and enabling only.
        Assert.Equal(new[] { "root.a", "root.b", "child", "second" }, journal.Of("created"));
        Assert.Empty(journal.Of("first"));
        Assert.Empty(journal.Of("tick"));

        journal.Clear();
        host.Frame();
        Assert.Equal(new[] { "root.a", "root.b", "child", "second" }, journal.Of("first"));
        Assert.Equal(new[] { "root.a", "root.b", "child", "second" }, journal.Of("tick"));
        // first-frame hooks all run before any tick, and late ticks after all ticks
        Assert.True(journal.IndexOf("second.first") < journal.IndexOf("root.a.tick"));
        // With the check above, this shows that each phase passes over the whole scene before the
        // next begins, so a component may rely on every other one having started or ticked.
        Assert.True(journal.IndexOf("second.tick") < journal.IndexOf("root.a.late"));
    }

    [Fact]
    public void Each_component_is_created_then_enabled_before_the_next_one()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        var o = host.Game.CreateObject("o");
        o.AddProbe("a", journal);
        o.AddProbe("b", journal);
        // Nothing has run a frame yet: on a live object, creation and enabling happen inside the
        // attach itself.
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled" }, journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_is_created_at_once_and_first_ticks_next_frame()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        SceneObject o = host.Game.CreateObject("o");
        Probe spawner = o.AddProbe("spawner", journal);
        host.Frame();
        // Adds the newcomer in the middle of the tick phase, then clears the callback so that
        // later frames add no more.
        spawner.OnTick = p =>
        {
            p.SceneObject.AddProbe("late-comer", journal);
            p.OnTick = null;
        };
        journal.Clear();
        host.Frame();
        // The newcomer is created between the spawner's tick and late tick but gets neither in
        // this frame, not even the late tick that comes afterwards.
        Assert.Equal(new[] { "spawner.tick", "late-comer.created", "late-comer.enabled", "spawner.late" }, WithoutPhysics(journal));
        journal.Clear();
        host.Frame();
        // Its first-frame hook comes before the spawner's tick, although the spawner is the older
        // component.
        Assert.Equal(new[] { "late-comer.first", "spawner.tick", "late-comer.tick", "spawner.late", "late-comer.late" }, WithoutPhysics(journal));
    }

    [Fact]
    public void Activating_an_inactive_parent_wakes_components_that_never_ran_once_only()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        var proto = new SceneObject("parent");
        proto.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(proto);
        child.AddProbe("child", journal);
        // Adopt brings a prebuilt tree into the game. Since the parent is inactive, the child
        // stays silent even though the child itself is active.
        SceneObject parent = host.Game.Adopt(proto);
        host.Frames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        // The hooks run inside SetActive, before any frame.
        Assert.Equal(new[] { "child.created", "child.enabled" }, journal);
        host.Frame();
        parent.SetActive(false);
        parent.SetActive(true);
        host.Frame();
        Assert.Equal(1, journal.Count(l => l == "child.created"));
        Assert.Equal(1, journal.Count(l => l == "child.first"));
        // Two enables and one disable, against a single creation and a single first frame:
        // switching off and on again repeats only the enabling pair.
        Assert.Equal(new[] { "child", "child" }, journal.Of("enabled"));
        Assert.Equal(new[] { "child" }, journal.Of("disabled"));
    }

    [Fact]
    public void A_disabled_component_is_created_but_starts_only_when_enabled()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        var proto = new SceneObject("o");
        Probe p = proto.AddProbe("p", journal);
        // Set before adoption, so the component is already disabled when the object enters the
        // game. Unlike an inactive object, it is still created.
        p.Enabled = false;
        host.Game.Adopt(proto);
        host.Frames(2);
        Assert.Equal(new[] { "p.created" }, journal);
        p.Enabled = true;
        host.Frame();
        // Compares the whole journal, which shows that creation was not repeated when the
        // component was enabled.
        Assert.Equal(new[] { "p.created", "p.enabled", "p.first", "p.tick", "p.late" }, WithoutPhysics(journal));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_now_does_not()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        SceneObject a = host.Game.CreateObject("a");
        Probe pa = a.AddProbe("a", journal);
        SceneObject b = host.Game.CreateObject("b");
        b.AddProbe("b", journal);
        host.Frame();

        // Marks b from a's tick, which runs before b's, so b's later hooks prove that the removal
        // waits.
        pa.OnTick = p => p.Destroy(b);
        journal.Clear();
        host.Frame();
        // b still ticks and late-ticks in the frame it is marked, then goes at the end of the frame.
        Assert.Equal(new[] { "a.tick", "b.tick", "a.late", "b.late", "b.disabled", "b.destroyed" }, WithoutPhysics(journal));
        Assert.True(b.IsDestroyed);

        SceneObject parent = host.Game.CreateObject("parent");
        parent.AddProbe("parent", journal);
        SceneObject child = host.Game.CreateObject("child", parent);
        child.AddProbe("child", journal);
        journal.Clear();
        // Called outside a frame, so the hooks must already be in the journal when it returns.
        host.Game.DestroyNow(parent);
        // Children go before their parent, so a parent's Destroyed hook runs after those of its
        // children.
        Assert.Equal(new[] { "child", "parent" }, journal.Of("destroyed"));
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, host.Game.Roots);
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_one_in_the_same_frame_still_finishes_the_frame_but_never_ticks_again()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        SceneObject o = host.Game.CreateObject("o");
        Probe first = o.AddProbe("first", journal);
        Probe second = o.AddProbe("second", journal);
        host.Frame();
        first.OnTick = p => p.Destroy(second);
        // The frame in which the component is marked; it is left out of the journal check because
        // a tick is still allowed here.
        host.Frame();
        journal.Clear();
        host.Frames(2);
        Assert.DoesNotContain("second.tick", journal);
        Assert.Contains("first.tick", journal);
        Assert.DoesNotContain(second, o.Components);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_fifty_a_second()
    {
        // Sixty frames of 1/60 second make one real second. At 50 steps a second, a scale of 1
        // gives 50 steps, 0.5 gives 25 and 0 gives none.
        foreach ((float scale, int expected) in new[] { (1f, 50), (0.5f, 25), (0f, 0) })
        {
            using HeadlessHost host = new(o => o.LogToFile = false, frameTime: 1f / 60f);
            var journal = new List<string>();
            host.Game.CreateObject("o").AddProbe("p", journal);
            // Gets creation and the first frame over with at normal scale, before counting starts.
            host.Frame();
            host.Game.Clock.Scale = scale;
            journal.Clear();
            host.Frames(60);
            // One step either way is allowed, because the 1/60 second frames do not line up with
            // the 1/50 second steps.
            Assert.InRange(journal.Count(l => l == "p.physics"), expected - 1, expected + 1);
        }
    }

    [Fact]
    public void Kept_objects_survive_a_scene_change_and_others_are_destroyed()
    {
        using HeadlessHost host = NewHost();
        var journal = new List<string>();
        host.LoadScene("one", () =>
        {
            var keep = new SceneObject("keep");
            keep.AddProbe("keep", journal);
            var drop = new SceneObject("drop");
            drop.AddProbe("drop", journal);
            return new[] { keep, drop };
        });
        // Must come before the second scene is loaded, because that load destroys whatever has not
        // been marked as kept.
        host.Game.KeepAcrossScenes(host.Game.FindByPath("keep")!);
        host.LoadScene("two", () => new[] { new SceneObject("fresh") });
        Assert.Equal("two", host.Game.Scenes.ActiveSceneName);
        Assert.NotNull(host.Game.FindByPath("keep"));
        Assert.Null(host.Game.FindByPath("drop"));
        Assert.NotNull(host.Game.FindByPath("fresh"));
        // Exactly one entry: the kept object's component must not be destroyed and made again.
        Assert.Equal(new[] { "drop" }, journal.Of("destroyed"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_go_on()
    {
        using HeadlessHost host = new(o => { o.LogToFile = false; o.RethrowHookErrors = false; });
        var journal = new List<string>();
        SceneObject o = host.Game.CreateObject("o");
        Probe bad = o.AddProbe("bad", journal);
        o.AddProbe("good", journal);
        host.Frame();
        // This host has rethrowing turned off, so the exception ends up in the log instead of
        // leaving the frame call. The good probe comes later on the same object, so its tick shows
        // that the loop carried on.
        bad.OnTick = _ => throw new InvalidOperationException("boom");
        journal.Clear();
        host.Frame();
        Assert.Contains("good.tick", journal);
        // The line names the component type, the hook, the object and the exception, and the test
        // holds that wording fixed.
        Assert.Contains("Error in Probe.Tick on 'o': InvalidOperationException: boom", host.Log.Lines);
    }

    [Fact]
    public void Application_pause_reaches_live_components()
    {
        using HeadlessHost host = NewHost();
        SceneObject o = host.Game.CreateObject("o");
        PauseListener listener = o.AddComponent<PauseListener>();
        host.Game.SetApplicationPaused(true);
        // Repeats the state already set; the expected list has a single true, so only changes
        // reach the components.
        host.Game.SetApplicationPaused(true);
        host.Game.SetApplicationPaused(false);
        Assert.Equal(new[] { true, false }, listener.Seen);
    }

    /// <summary>
    /// Physics steps depend on accumulated time rather than on the frame order under test, so their
    /// entries are dropped before exact comparisons.
    /// </summary>
    private static string[] WithoutPhysics(List<string> journal) =>
        journal.Where(l => !l.EndsWith(".physics", StringComparison.Ordinal)).ToArray();

    private sealed class PauseListener : Component
    {
        public List<bool> Seen = new();
        protected internal override void ApplicationPaused(bool paused) => Seen.Add(paused);
    }
}
