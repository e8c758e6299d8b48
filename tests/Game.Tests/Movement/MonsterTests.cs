/*
 * Runs a monster's AI in a small simulated scene and checks how it finds, chases, bites, drops and
 * gives up a target. The fixture puts the monster at the origin and one target at a chosen place.
 * Each test adjusts them before Scene.Start, since stepping frames then lets the AI act on what it
 * finds. Results are read from followState, followTarget, attacking and the target's health.
 * GlobalConditionC.freezeAll is static and outlives a scene, so Dispose clears it and the tests
 * hold each fixture in a using.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Game.World;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Movement;

/// <summary>A monster made in code beside a target on flat ground; its carrier is a plain bite.</summary>
internal sealed class MonsterFixture : IDisposable
{
    public readonly CharacterScene Scene = new();
    public readonly AIsetC Ai;
    public readonly StatusC Status;
    public readonly StatusC Target;
    /// <summary>
    /// Serves as the monster's ordinary attack, and again as a skill's carrier in the skill test.
    /// </summary>
    public readonly Template Bite;

    /// <summary>
    /// Builds the monster first and the target last. setUp runs in between, so it can change the AI
    /// but not Target, which is still null then. Passing ground: false leaves the floor out, for a
    /// ramp or for a target in the air.
    /// </summary>
    public MonsterFixture(Vector3 target, Action<AIsetC>? setUp = null, bool ground = true)
    {
        if (ground)
        {
            Scene.Ground();
        }
        var bite = new SceneObject("MonsterBite");
        SphereCollider reach = bite.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.8f;
        bite.AddComponent<Rigidbody>().IsKinematic = true;
        BulletStatusC carrier = bite.AddComponent<BulletStatusC>();
        // Equal bounds and no variance, together with the target's def of 0, keep the size of a
        // hit from varying between runs.
        carrier.damage = carrier.damageMax = 5;
        carrier.variance = 0;
        carrier.lifeTime = 0.2f;
        Bite = new Template("MonsterBite", bite);

        SceneObject m = Scene.Add("Boar", Vector3.Zero);
        m.AddComponent<CharacterController>();
        m.AddComponent<AudioSource>();
        Status = m.AddComponent<StatusC>();
        Status.def = 0;
        Ai = m.AddComponent<AIsetC>();
        Ai.bulletPrefab = Bite;
        var mouth = new SceneObject("Mouth");
        // As a child, the attack point moves and turns with the monster. At 1.4 m ahead, a sphere
        // of radius 0.8 there covers about 0.6 to 2.2 m in front, which takes in the 1.2 m targets
        // used below.
        mouth.SetParent(m, keepWorldPosition: false);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.8f, 1.4f);
        Ai.attackPoint = mouth.Transform;
        setUp?.Invoke(Ai);

        SceneObject t = Scene.Add("Animal", target, Tags.Player);
        t.AddComponent<CharacterController>();
        Target = t.AddComponent<StatusC>();
        Target.def = 0;
        // Bites must cost health here, because many tests read a hit from health below 100. The
        // skill test turns this back on.
        Target.immortal = false;
    }

    public int Bites => Scene.Host.Game.FindAllWithTag("Untagged").Count(o => o.Name.StartsWith("MonsterBite", StringComparison.Ordinal));

    public void Dispose()
    {
        // Runs even when an assertion throws, so a test that fails while the world is frozen does
        // not freeze the next one.
        GlobalConditionC.freezeAll = false;
        Scene.Dispose();
    }
}

public class MonsterTests
{
    [Theory]
    // a target 5 m above at 1 m stays unseen while the monster is whole, and is chased once it is hurt
    [InlineData(1f, 5f, false, false)]
    [InlineData(1f, 5f, true, true)]
    // within the detection range on the level, it wakes; beyond it, not until hurt
    [InlineData(10f, 0f, false, true)]
    [InlineData(20f, 0f, false, false)]
    // hurt, it searches detectRange + lostSight + 3 = 118 m, but never wakes at the give-up distance
    [InlineData(60f, 0f, true, true)]
    [InlineData(110f, 0f, true, false)]
    public void Detection(float ahead, float above, bool hurt, bool chases)
    {
        // The raised target is sqrt(1 + 25), about 5.1 m away, well inside the 15 m range, so
        // distance alone cannot explain why a whole monster leaves it alone.
        using var f = new MonsterFixture(new Vector3(0f, above, ahead), ground: above == 0f);
        if (above > 0f)
        {
            // A switched-off controller does not hide the target: the hurt row still expects a
            // chase.
            f.Target.SceneObject.GetComponent<CharacterController>()!.Enabled = false;
        }
        if (hurt)
        {
            f.Status.health = 90;
        }
        f.Scene.Start();
        f.Scene.Frames(5);
        // Anything but Idle counts as a chase, since a monster already in reach may be Pausing
        // instead of Moving.
        Assert.Equal(chases, f.Ai.followState != AIState.Idle);
    }

    /// <summary>
    /// At 110 m the target lies past the 100 m give-up distance but inside the 118 m search. If
    /// waking ignored the give-up distance, the monster would wake and give up in turn.
    /// </summary>
    [Fact]
    public void A_hurt_monster_whose_target_is_between_give_up_and_search_distance_stays_idle_instead_of_flipping()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 110f));
        f.Status.health = 50;
        f.Scene.Start();
        var states = new HashSet<AIState>();
        for (int i = 0; i < 20; i++)
        {
            // The state is sampled after each frame, because a single look could land on the idle
            // half of a flip.
            f.Scene.Frames(1);
            states.Add(f.Ai.followState);
        }
        Assert.Equal(new[] { AIState.Idle }, states);
    }

    [Theory]
    // whole, it looks 15 m round; hurt, detectRange + lostSight + 3 = 118 m
    [InlineData(14f, false, true)]
    [InlineData(20f, false, false)]
    [InlineData(117f, true, true)]
    [InlineData(120f, true, false)]
    public void The_search_reaches_farther_once_the_monster_is_hurt(float away, bool hurt, bool found)
    {
        // The factors 0.6 and 0.8 make a direction of length 1, so the target is exactly that far
        // away: 117 gives (70.2, 0, 93.6). Zero speed keeps the monster from shortening the
        // distance.
        using var f = new MonsterFixture(new Vector3(away * 0.6f, 0f, away * 0.8f), ai => ai.speed = 0f);
        if (hurt)
        {
            f.Status.health = 90;
        }
        f.Scene.Start();
        f.Scene.Frames(2);
        // The target is checked, not the state: at 117 m one is found, though it is too far off to
        // be chased.
        Assert.Equal(found, f.Ai.followTarget != null);
    }

    [Theory]
    // a chase goes on just short of the give-up distance and ends at it
    [InlineData(99.5f, AIState.Moving)]
    [InlineData(100.5f, AIState.Idle)]
    public void A_chase_is_given_up_only_at_the_give_up_distance(float away, AIState after)
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 10f));
        f.Scene.Start();
        f.Scene.Seconds(0.5f);
        Assert.Equal(AIState.Moving, f.Ai.followState);
        // The monster has already moved, so the new distance is measured from where it stands now,
        // not from the origin. The half metre on either side of 100 leaves room for the ground it
        // covers in the next two frames.
        Vector3 at = f.Ai.Transform.Position;
        f.Target.Transform.Position = new Vector3(at.X + away * 0.6f, 0f, at.Z + away * 0.8f);
        f.Scene.Frames(2);
        Assert.Equal(after, f.Ai.followState);
    }

    [Fact]
    public void It_chases_the_animal_over_the_ground_stops_in_reach_and_bites_it()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 10f));
        f.Scene.Start();
        f.Scene.Seconds(1f);
        Assert.Equal(AIState.Moving, f.Ai.followState);
        Assert.True(f.Ai.Transform.Position.Z > 2f, "the monster did not move towards its target");
        // The height shows that it runs on the floor, neither sinking into it nor lifting off.
        Assert.InRange(f.Ai.Transform.Position.Y, -0.05f, 0.1f);
        f.Scene.Seconds(3f);
        Assert.True(f.Target.health < 100, "the target was never bitten");
    }

    [Fact]
    public void It_walks_down_a_slope_on_the_ground_instead_of_floating_off_it()
    {
        using var f = new MonsterFixture(new Vector3(-12f, 0f, 0f), ground: false);
        f.Scene.Ramp(20f);
        // The slope's height at x is x * tan(20°), so at 10 m it is about 3.64 m, and the monster
        // starts 5 cm above it.
        f.Ai.Transform.LocalPosition = new Vector3(10f, 10f * MathF.Tan(20f * MathF.PI / 180f) + 0.05f, 0f);
        f.Target.SceneObject.GetComponent<CharacterController>()!.Enabled = false;
        // The target is about 22 m away, outside the 15 m that a whole monster looks, so it must
        // be hurt to come.
        f.Status.health = 50;
        f.Scene.Start();
        f.Scene.Seconds(1.5f);
        Vector3 p = f.Ai.Transform.Position;
        float ground = MathF.Max(0f, p.X) * MathF.Tan(20f * MathF.PI / 180f);
        Assert.True(p.X < 8f, "it did not move");
        // Walking level from x = 10 to x = 8 would leave it about 0.73 m above the slope, far over
        // the 0.3 m allowed.
        Assert.InRange(p.Y - ground, -0.1f, 0.3f);
    }

    [Fact]
    public void Right_after_an_attack_a_target_still_in_reach_is_attacked_again_at_once()
    {
        // Without a carrier the attack runs its full timing but does not touch the target, so the
        // rhythm is tested alone.
        using var f = new MonsterFixture(new Vector3(0f, 0f, 1f), ai => ai.bulletPrefab = null);
        f.Scene.Start();
        f.Scene.Frames(2);
        Assert.True(f.Ai.attacking);
        // attackCast 0.3 + attackDelay 0.5: the next attack starts in the frame the first ends.
        f.Scene.Seconds(0.8f);
        f.Scene.Frames(1);
        Assert.True(f.Ai.attacking);
        // Moving here would mean that it had gone back to the chase between the two attacks.
        Assert.Equal(AIState.Pausing, f.Ai.followState);
    }

    [Theory]
    [InlineData(false, 0.1f, true)]   // a flinch in the wind-up calls the bite off
    [InlineData(true, 0.1f, false)]   // a steady monster is never cancelled
    [InlineData(false, 0.5f, false)]  // after the bite has left, a flinch changes nothing already done
    public void A_flinch_in_the_wind_up_fires_no_carrier(bool stability, float flinchAt, bool cancelled)
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 1.2f), ai => ai.stability = stability);
        f.Scene.Start();
        f.Scene.Frames(2);
        Assert.True(f.Ai.attacking);
        f.Scene.Seconds(flinchAt);
        // The wind-up lasts 0.3 s, so a flinch at 0.1 s comes before the bite leaves and one at
        // 0.5 s after it.
        f.Ai.SceneObject.SendMessage("Flinch", Vector3.UnitZ);
        // The flag follows stability alone: in the late row it is raised although the bite has
        // already been made.
        Assert.Equal(!stability, f.Ai.flinch);
        // In the 0.1 s rows this reaches 0.5 s, past the wind-up, so a bite that was not called
        // off has shown in the target's health.
        f.Scene.Seconds(0.4f);
        Assert.Equal(cancelled, f.Target.health == 100);
    }

    [Fact]
    public void A_dead_or_removed_target_is_dropped_and_the_monster_looks_again()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 3f));
        SceneObject other = f.Scene.Add("Pet", new Vector3(0f, 0f, -6f), Tags.Ally);
        other.AddComponent<CharacterController>();
        other.AddComponent<StatusC>();
        f.Scene.Start();
        f.Scene.Frames(3);
        Assert.Equal(f.Target.Transform, f.Ai.followTarget);

        // Setting the flag is enough, without a call to Death. The pet, twice as far away, is
        // taken in the next frame.
        f.Target.dead = true;
        f.Scene.Frames(1);
        Assert.Equal(other.Transform, f.Ai.followTarget);

        f.Scene.Host.Game.DestroyNow(other);
        f.Scene.Frames(2);
        // The dead animal is still in the scene, so this also shows that it is not picked up
        // again.
        Assert.Null(f.Ai.followTarget);
        Assert.Equal(AIState.Idle, f.Ai.followState);
    }

    [Fact]
    public void Nearer_candidates_that_cannot_be_fought_do_not_hide_a_farther_one()
    {
        // The player (at 2 m) is dead; an ally at 3 m has no collider; one at 4 m is switched off; one at 5 m is fit.
        using var f = new MonsterFixture(new Vector3(0f, 0f, 2f));
        SceneObject bare = f.Scene.Add("Bare", new Vector3(0f, 0f, -3f), Tags.Ally);
        bare.AddComponent<StatusC>();
        SceneObject off = f.Scene.Add("Off", new Vector3(4f, 0f, 0f), Tags.Ally);
        off.AddComponent<CharacterController>();
        off.AddComponent<StatusC>();
        SceneObject fit = f.Scene.Add("Fit", new Vector3(-5f, 0f, 0f), Tags.Ally);
        fit.AddComponent<CharacterController>();
        fit.AddComponent<StatusC>();
        // A second fit ally at 8 m shows that the nearest usable one wins, not just whichever is
        // left.
        SceneObject farther = f.Scene.Add("Farther", new Vector3(0f, 0f, 8f), Tags.Ally);
        farther.AddComponent<CharacterController>();
        farther.AddComponent<StatusC>();
        f.Target.dead = true;
        off.SetActive(false);
        f.Scene.Start();
        f.Scene.Frames(2);
        Assert.Equal(fit.Transform, f.Ai.followTarget);
    }

    [Fact]
    public void The_search_by_tag_finds_what_an_overlap_sphere_finds()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 12f));
        // A fixed seed gives the same layout on each run. The half-metre offsets keep the objects
        // off the origin, where the monster stands.
        var rng = new Random(3);
        for (int i = 0; i < 30; i++)
        {
            SceneObject o = f.Scene.Add("Thing" + i, new Vector3(rng.Next(-30, 30) + 0.5f, 0f, rng.Next(-30, 30) + 0.5f), i % 3 == 0 ? Tags.Ally : "Untagged");
            // An overlap sphere tests surfaces and not centres, so a radius of 1 cm keeps that
            // difference negligible for these objects.
            o.AddComponent<SphereCollider>().Radius = 0.01f;
        }
        f.Scene.Start();
        f.Scene.Frames(2);
        var found = new List<Collider>();
        f.Scene.Host.Game.Physics.OverlapSphere(f.Ai.Transform.Position, f.Ai.SearchRadius, found);
        Transform? nearest = found.Where(c => c.CompareTag(Tags.Player) || c.CompareTag(Tags.Ally))
            .OrderBy(c => Vector3.Distance(c.Transform.Position, f.Ai.Transform.Position)).FirstOrDefault()?.Transform;
        // Without this check, two searches that both found nothing would agree and pass.
        Assert.NotNull(nearest);
        Assert.Equal(nearest, f.Ai.followTarget);
    }

    [Fact]
    public void Under_a_frozen_world_it_stands_idle_and_a_bite_winding_up_is_called_off()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 1.2f));
        f.Scene.Start();
        f.Scene.Frames(2);
        Assert.True(f.Ai.attacking);
        GlobalConditionC.freezeAll = true;
        // Longer than the 0.8 s that an attack takes, so a bite that was merely running on would
        // have landed.
        f.Scene.Seconds(1f);
        Assert.Equal(100, f.Target.health);
        Assert.Equal(AIState.Idle, f.Ai.followState);
        GlobalConditionC.freezeAll = false;
        f.Scene.Seconds(2f);
        Assert.True(f.Target.health < 100);
    }

    [Theory]
    [InlineData(4.5f, false)]
    [InlineData(3f, true)]
    public void A_skill_is_cast_only_closer_than_its_distance_but_its_glow_shows_either_way(float at, bool cast)
    {
        // A short approach distance, no speed and no ordinary carrier keep the monster at the
        // given distance and leave the skill as the thing under test. The rows put the casting
        // distance between 3 and 4.5 m.
        using var f = new MonsterFixture(new Vector3(0f, 0f, at), ai => { ai.approachDistance = 0.5f; ai.speed = 0f; ai.bulletPrefab = null; });
        MonsterSkillC skills = f.Ai.SceneObject.AddComponent<MonsterSkillC>();
        skills.delay = 0.1f;
        skills.skillSet[0].skillPrefab = f.Bite;
        skills.skillSet[0].castEffect = new Template("Glow", new SceneObject("Glow"));
        f.Target.immortal = true;
        f.Scene.Start();
        bool glowed = false, casted = false;
        for (int i = 0; i < 50 * 3; i++)
        {
            f.Scene.Frames(1);
            // The glow and the cast come and go, so each frame is added to what was seen before; a
            // look at the end could miss both.
            glowed |= skills.eff != null;
            casted |= f.Ai.castSkill;
        }
        Assert.True(glowed);
        Assert.Equal(cast, casted);
    }

    [Fact]
    public void Round_a_wall_on_the_nav_grid_and_home_again_when_there_is_no_way()
    {
        using var f = new MonsterFixture(new Vector3(0f, 0f, 8f));
        f.Scene.Box("Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.5f));
        f.Status.health = 90; // hurt: it comes whatever the wall
        var grid = new Wildpath.Runtime.Navigation.NavGrid(new Vector2(-20f, -20f), 80, 80, 0.5f);
        grid.SetArea(new Vector2(-20f, -20f), new Vector2(20f, 20f), walkable: true);
        // The wall spans x from -3 to 3 and z from 3.75 to 4.25. Half a metre more is blocked on
        // each side, so that the path leaves room for the monster's body.
        grid.SetArea(new Vector2(-3.5f, 3.25f), new Vector2(3.5f, 4.75f), walkable: false);
        f.Scene.Start();
        f.Scene.Host.Game.Navigation.Grid = grid;
        f.Scene.Seconds(8f);
        Assert.True(f.Target.health < 100, "the monster never got round the wall");

        // This scene has no grid, and its wall is 30 m wide, so the monster walks straight at the
        // target and gets stuck.
        using var g = new MonsterFixture(new Vector3(0f, 0f, 8f));
        g.Scene.Box("Wall", new Vector3(0f, 1f, 4f), new Vector3(30f, 2f, 0.5f));
        g.Status.health = 90;
        g.Scene.Start();
        g.Scene.Seconds(4f);
        Assert.True(g.Ai.Transform.Position.Z > 2f, "it did not try");
        g.Scene.Seconds(6f);
        // After ten seconds it may be on its way or already home, so either passes. Four seconds
        // later it must be within 0.6 m of the origin.
        Assert.True(g.Ai.returningHome || new Vector2(g.Ai.Transform.Position.X, g.Ai.Transform.Position.Z).Length() < 0.6f,
            $"it still pushes at the wall at {g.Ai.Transform.Position}");
        g.Scene.Seconds(4f);
        Assert.InRange(new Vector2(g.Ai.Transform.Position.X, g.Ai.Transform.Position.Z).Length(), 0f, 0.6f);
        // The target still stands 8 m away, within range, so Idle also shows that the monster has
        // not set off again.
        Assert.Equal(AIState.Idle, g.Ai.followState);
        Assert.Equal(100, g.Target.health);
    }
}
