/*
 * Checks what spawning from a template copies, shares and leaves at its defaults. BulletTemplate
 * builds a prototype whose Carrier component holds one case of each kind: references inside the
 * template, a reference outside it, nested data, an array and a private field. Each test spawns
 * copies through the game and reads their Carrier. The Created hook has run by the time Spawn
 * returns, while BeforeFirstFrame waits for the next frame, and that gap is where a spawner can
 * adjust the copy.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Holds a list as well as a number, so a shallow copy would be noticed: two spawned objects
    /// would share the same tags.
    /// </summary>
    [Serializable]
    public sealed class Setting
    {
        public int Damage = 10;
        public List<string> Tags = new();
    }

    private sealed class Carrier : Component
    {
        public Setting Settings = new();
        public SceneObject? Muzzle;
        public Carrier? Self;
        public SceneObject? Outside;
        public int[] Combo = { 1, 2, 3 };
        /// <summary>
        /// Stays at -1 until BeforeFirstFrame runs, so a hook that was not called cannot be
        /// mistaken for a damage value.
        /// </summary>
        public int DamageSeenAtStart = -1;
        public bool CreatedDuringSpawn;
        /// <summary>
        /// Private and without a serialization attribute, so a spawn leaves it at 7 whatever the
        /// prototype holds.
        /// </summary>
        private int _secret = 7;

        public int Secret => _secret;
        public void SetSecret(int v) => _secret = v;

        protected internal override void Created() => CreatedDuringSpawn = true;
        protected internal override void BeforeFirstFrame() => DamageSeenAtStart = Settings.Damage;
    }

    /// <summary>
    /// The caller passes in an object that is not part of the template, so that copies can be
    /// checked for still pointing at that same object.
    /// </summary>
    private static Template BulletTemplate(SceneObject outside)
    {
        return Template.Build("bullet", root =>
        {
            var muzzle = new SceneObject("muzzle");
            muzzle.SetParent(root);
            var c = root.AddComponent<Carrier>();
            c.Muzzle = muzzle;
            c.Self = c;
            c.Outside = outside;
            c.Settings.Tags.Add("fire");
            // Changes the prototype alone. A copy that reported 99 would show that private state
            // had been carried over.
            c.SetSecret(99);
            root.Tag = "Bullet";
        });
    }

    [Fact]
    public void A_spawn_copies_deeply_repoints_inner_references_and_shares_outer_ones()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject world = host.Game.CreateObject("world");
        Template t = BulletTemplate(world);

        SceneObject a = host.Game.Spawn(t, new Vector3(1, 2, 3), Quaternion.Identity);
        SceneObject b = host.Game.Spawn(t, Vector3.Zero, Quaternion.Identity);
        Carrier ca = a.GetComponent<Carrier>()!;
        Carrier cb = b.GetComponent<Carrier>()!;

        Assert.Same(a.FindChild("muzzle"), ca.Muzzle);
        Assert.Same(ca, ca.Self);
        Assert.Same(world, ca.Outside);
        Assert.NotSame(ca.Settings, cb.Settings);
        Assert.NotSame(ca.Combo, cb.Combo);
        ca.Settings.Tags.Add("ice");
        // The list was changed through the first copy, so the second one still holding just "fire"
        // proves that the copy reaches into nested objects.
        Assert.Equal(new[] { "fire" }, cb.Settings.Tags);
        Assert.Equal(7, ca.Secret); // run-time state starts fresh
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal("Bullet", a.Tag);
        Assert.True(t.Prototype.IsPrototype);
        // Building the prototype must not run its lifecycle hooks; those belong to spawned copies.
        Assert.False(t.Prototype.GetComponent<Carrier>()!.CreatedDuringSpawn);
    }

    [Fact]
    public void The_spawner_can_set_up_the_copy_before_its_first_frame()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        Template t = BulletTemplate(host.Game.CreateObject("world"));
        SceneObject copy = host.Game.Spawn(t, Vector3.Zero, Quaternion.Identity);
        Carrier c = copy.GetComponent<Carrier>()!;
        Assert.True(c.CreatedDuringSpawn);
        // Written after Created but before BeforeFirstFrame, so the hook must see 42 and not the
        // default 10.
        c.Settings.Damage = 42;
        host.Frame();
        Assert.Equal(42, c.DamageSeenAtStart);
    }

    [Fact]
    public void Spawning_under_a_parent_places_the_copy_in_world_space()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject parent = host.Game.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        Template t = BulletTemplate(parent);
        SceneObject copy = host.Game.Spawn(t, new Vector3(6, 0, 0), Quaternion.Identity, parent);
        Assert.Same(parent, copy.Parent);
        // The spawn position is in world space: 6 in the world under a parent at 5 leaves a local
        // offset of 1.
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
    }
}
