/*
 * Tests the monster AI in AIsetAdvanceC, together with its mode switch and its skills, on flat
 * ground built in code. Advanced sets up the monster at the origin and a Player-tagged target, and
 * returns before the scene starts so that a test can still change settings. Attacks and skills are
 * observed through HitClock: each copy of a carrier template writes its creation time into a list
 * the test holds. Tests then run frames or seconds and read that list, the AI's fields or the
 * transforms.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Movement;

public class AdvancedMonsterTests
{
    /// <summary>
    /// Builds the scene without starting it. The callback runs once the monster has its clips and
    /// carrier but before the target exists, so it can add components that must be there from the
    /// first frame. The caller owns the returned scene and has to dispose it, which is why each
    /// test takes it into a using variable.
    /// </summary>
    private static (CharacterScene Scene, AIsetAdvanceC Ai, List<double> Hits) Advanced(Vector3 target, Action<SceneObject>? more = null)
    {
        var scene = new CharacterScene();
        scene.Ground();
        SceneObject m = scene.Add("Beast", Vector3.Zero);
        m.AddComponent<CharacterController>();
        m.AddComponent<StatusC>();
        AIsetAdvanceC ai = m.AddComponent<AIsetAdvanceC>();
        ai.attackAnimation = new List<AnimationClipData?> { new("a1", 0.3f), new("a2", 0.3f), new("a3", 0.3f) };
        var hits = new List<double>();
        var carrier = new SceneObject("Swipe");
        carrier.AddComponent<HitClock>().Hits = hits;
        ai.bulletPrefab = new Wildpath.Runtime.Templates.Template("Swipe", carrier);
        more?.Invoke(m);
        SceneObject t = scene.Add("Animal", target, Tags.Player);
        t.AddComponent<CharacterController>();
        t.AddComponent<StatusC>();
        return (scene, ai, hits);
    }

    [Fact]
    public void A_three_clip_combo_hits_with_short_pauses_and_a_longer_one_after_the_last()
    {
        (CharacterScene scene, AIsetAdvanceC ai, List<double> hits) = Advanced(new Vector3(0f, 0f, 1.5f));
        using CharacterScene owned = scene;
        scene.Start();
        scene.Seconds(4f);
        // Three gaps need four hits. They span about 0.6 + 0.6 + 0.8 = 2 s after the first hit, so
        // 4 s leaves room for them.
        Assert.True(hits.Count >= 4);
        // each hit after its own 0.3 s wind-up: 0.3 + 0.3, 0.3 + 0.3, then 0.5 + 0.3
        // (each wait ends on the first 50 Hz frame after it, so a gap may run up to two frames long)
        double[] gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).Take(3).ToArray();
        double[] expected = { 0.6, 0.6, 0.8 };
        for (int i = 0; i < 3; i++)
        {
            // 0.041 is two frames of 0.02 s plus a little for rounding.
            Assert.InRange(gaps[i], expected[i] - 1e-6, expected[i] + 0.041);
        }
    }

    /// <summary>
    /// The switch line lies above 5.4 m and no higher than 5.5 m: a target at exactly 5.5 m already
    /// gives mode 1, the long range set.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 1)]
    [InlineData(5.4f, 0)]
    public void The_mode_follows_the_distance_from_the_first_frame(float at, int mode)
    {
        SceneObject? rockMesh = null;
        AiAdvanceSwitchModeC? sw = null;
        (CharacterScene scene, AIsetAdvanceC ai, List<double> unused) = Advanced(new Vector3(0f, 0f, at), m =>
        {
            sw = m.AddComponent<AiAdvanceSwitchModeC>();
            sw.closeRangeSet.approachDistance = 3f;
            sw.longRangeSet.approachDistance = 16f;
            rockMesh = new SceneObject("Rock");
            rockMesh.SetParent(m, keepWorldPosition: false);
            sw.longRangeweaponMesh = rockMesh;
        });
        using CharacterScene owned = scene;
        Template? own = ai.bulletPrefab;
        scene.Start();
        scene.Frames(3);
        Assert.Equal(mode, sw!.m);
        // The active set's approach distance is copied into the AI, and the rock is shown only in
        // long range mode.
        Assert.Equal(mode == 1 ? 16f : 3f, ai.approachDistance);
        Assert.Equal(mode == 1, rockMesh!.ActiveSelf);
        // a set without its own carrier, attack point or clips keeps the monster's
        Assert.Same(own, ai.bulletPrefab);
        Assert.Same(ai.Transform, ai.attackPoint);
        Assert.Equal(3, ai.attackAnimation.Count);
    }

    [Fact]
    public void A_target_on_the_switch_line_does_not_flicker_the_mode()
    {
        AiAdvanceSwitchModeC? sw = null;
        (CharacterScene scene, AIsetAdvanceC ai, List<double> unused) = Advanced(new Vector3(0f, 0f, 5.5f), m => sw = m.AddComponent<AiAdvanceSwitchModeC>());
        using CharacterScene owned = scene;
        // A monster that stays at the origin keeps the distance equal to the target's z, so only
        // the test moves it across the line.
        ai.speed = 0f;
        scene.Start();
        scene.Frames(2);
        SceneObject animal = scene.Host.Game.FindWithTag(Tags.Player)!;
        var modes = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            // The target hops 1 cm to either side of 5.5 m on every frame. A bare comparison with
            // the line would give both modes, so a single recorded mode shows that the switch
            // needs a margin.
            animal.Transform.Position = new Vector3(0f, 0f, i % 2 == 0 ? 5.49f : 5.51f);
            scene.Frames(1);
            modes.Add(sw!.m);
        }
        Assert.Single(modes);
    }

    [Fact]
    public void The_skills_drive_the_advanced_monster_too()
    {
        var roars = new List<double>();
        (CharacterScene scene, AIsetAdvanceC ai, List<double> unused) = Advanced(new Vector3(0f, 0f, 3f), m =>
        {
            MonsterSkillC skills = m.AddComponent<MonsterSkillC>();
            var roar = new SceneObject("Roar");
            // The roar has its own list, so ordinary attack hits cannot satisfy the assertion at
            // the end.
            roar.AddComponent<HitClock>().Hits = roars;
            skills.skillSet[0].skillPrefab = new Wildpath.Runtime.Templates.Template("Roar", roar);
            skills.delay = 0.5f;
        });
        using CharacterScene owned = scene;
        // With the target 3 m away, an approach distance of 1 m and no speed, the monster stays
        // outside its approach distance for the whole run.
        ai.approachDistance = 1f;
        ai.speed = 0f;
        scene.Start();
        scene.Seconds(4f);
        Assert.NotEmpty(roars);
    }

    [Fact]
    public void A_flinching_hit_pushes_it_back_and_giving_up_heals_it()
    {
        (CharacterScene scene, AIsetAdvanceC ai, List<double> unused) = Advanced(new Vector3(0f, 0f, 10f));
        using CharacterScene owned = scene;
        scene.Start();
        scene.Frames(5);
        float z = ai.Transform.Position.Z;
        ai.SceneObject.SendMessage("Flinch", Vector3.UnitZ);
        scene.Seconds(0.2f);
        // The push goes against the vector sent: +Z moves the monster towards -Z, by 1.0 to 1.4 m
        // in 0.2 s.
        Assert.InRange(z - ai.Transform.Position.Z, 1.0f, 1.4f);

        StatusC s = ai.SceneObject.GetComponent<StatusC>()!;
        s.health = 40;
        ai.lostSight = 12f;
        // 60 m is far beyond the 12 m sight limit, so the monster must give up, go idle and return
        // from 40 to full health within a second.
        scene.Host.Game.FindWithTag(Tags.Player)!.Transform.Position = new Vector3(0f, 0f, 60f);
        scene.Seconds(1f);
        Assert.Equal(s.maxHealth, s.health);
        Assert.Equal(AIState.Idle, ai.followState);
    }
}

/// <summary>Writes down the game time at which each copy of its carrier came into the game.</summary>
internal sealed class HitClock : Component
{
    // A plain object is shared by every copy, where a list would be copied with the template.
    public HitTimes Times = new();

    /// <summary>
    /// Wraps the caller's list in a new holder, so what the template's copies record ends up in the
    /// list the test reads. It has to be set before the carrier is made into a template.
    /// </summary>
    public List<double> Hits { set => Times = new HitTimes(value); }

    protected override void Created() => Times.List.Add(Clock.Now);
}

internal sealed class HitTimes(List<double>? list = null)
{
    /// <summary>
    /// The given list is kept by reference, not copied; without one, a fresh list is used.
    /// </summary>
    public List<double> List { get; } = list ?? new();
}
