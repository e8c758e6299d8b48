/*
 * Exercises a character's combat status: hits, refusals, death, experience, healing, guarding and
 * falls. Most tests build a small scene with one character, set its fields in a callback, start
 * the scene and only then call the status directly, because starting the scene works out totals
 * from those fields. Results are read two ways, from the text a hit returns and from the health
 * left behind. Time moves only when a test advances frames or seconds, so routines such as
 * guarding can be checked just before and just after they end. The last class measures memory
 * allocated per hit.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class StatusTests
{
    /// <summary>
    /// The defences are summed and taken off first, then the percentage is applied, the fraction
    /// dropped and the result raised to 1 if lower. So 30 - (2 + 3 + 5) = 20, while (10 - 9) * 199%
    /// = 1.99 gives 1, and 5 - 10 is negative and also gives 1.
    /// </summary>
    [Theory]
    // amount, def, addDef, buffDef, element percent, expected damage
    [InlineData(25, 5, 0, 0, 100, 20)]
    [InlineData(25, 5, 0, 0, 50, 10)]
    [InlineData(5, 10, 0, 0, 100, 1)]
    [InlineData(30, 2, 3, 5, 100, 20)]
    [InlineData(30, 0, 0, 0, 150, 45)]
    [InlineData(30, 0, 0, 0, 0, 1)]
    [InlineData(10, 9, 0, 0, 199, 1)]
    public void Damage_is_amount_less_defence_scaled_by_the_element_and_at_least_one(int amount, int def, int addDef, int buffDef, int percent, int expected)
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Wolf", "Enemy", s =>
        {
            s.def = def;
            s.addDef = addDef;
            s.buffDef = buffDef;
            // Magic hits are reduced by this one field, so giving it the sum of the three physical
            // defences makes both kinds of hit return the same number.
            s.mdef = def + addDef + buffDef;
            s.elementEffective[(int)Elementala.Fire].effective = percent;
        });
        scene.Start();

        Assert.Equal(expected.ToString(), s.OnDamage(amount, (int)Elementala.Fire));
        Assert.Equal(100 - expected, s.health);
        Assert.Equal(expected.ToString(), s.OnMagicDamage(amount, (int)Elementala.Fire));
        // Both hits come off the same 100 health. The largest case takes 2 * 45 = 90, so the
        // character is still alive for the second one.
        Assert.Equal(100 - 2 * expected, s.health);
    }

    /// <summary>
    /// The combined cases fix the precedence: dodging and immortality are each reported ahead of a
    /// block. An auto guard of 100 percent refuses every hit, with the same word as a raised block.
    /// </summary>
    [Theory]
    [InlineData("dodge", "Evaded")]
    [InlineData("immortal", "Invulnerable")]
    [InlineData("block", "Guard")]
    [InlineData("autoGuard100", "Guard")]
    [InlineData("dodge+block", "Evaded")]
    [InlineData("immortal+block", "Invulnerable")]
    public void Refused_hits_say_why_and_leave_health_alone(string flags, string result)
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Bear", "Enemy", s =>
        {
            s.dodge = flags.Contains("dodge");
            s.immortal = flags.Contains("immortal");
            s.block = flags.Contains("block");
            s.hiddenStatus.autoGuard = flags.Contains("autoGuard100") ? 100 : 0;
        });
        scene.Start();

        Assert.Equal(result, s.OnDamage(50, 0));
        Assert.Equal(result, s.OnMagicDamage(50, 0));
        Assert.Equal(100, s.health);
    }

    [Fact]
    public void Without_auto_guard_no_hit_is_guarded_by_chance()
    {
        using var scene = new CharacterScene();
        // All three health fields are raised together so that 200 hits of 1 cannot kill the
        // character and starting the scene does not pull its health back to a lower total.
        StatusC s = scene.Character("Bear", "Enemy", s => s.health = s.maxHealth = s.totalMaxHealth = 100000);
        scene.Start();

        for (int i = 0; i < 200; i++)
        {
            // A chance guard would return "Guard" instead of a number, so a single one in the 200
            // hits fails the test.
            Assert.Equal("1", s.OnDamage(1, 0));
        }
    }

    /// <summary>
    /// The tag decides the outcome: an enemy's death counts towards the objective, a player's or
    /// ally's death fails the level, and an untagged death does neither.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 1, false)]
    [InlineData("Player", 0, true)]
    [InlineData("Ally", 0, true)]
    [InlineData("Untagged", 0, false)]
    public void A_death_reports_to_the_level_by_the_dead_characters_side(string tag, int completed, bool fails)
    {
        using var host = GameHost.Create();
        var level = LevelSession.Open(host, 1);
        level.PressStart();
        // The current objective is one an enemy's death completes.
        level.Level.ObjectiveName = "Enemy";
        var victim = new SceneObject("Victim") { Tag = tag };
        StatusC s = victim.AddComponent<StatusC>();
        // Exactly the damage dealt below, so the hit brings health to 0 with nothing left over and
        // shows that 0 already counts as dead.
        s.health = 20;
        host.Game.Adopt(victim);
        host.Frame();

        Assert.Equal("20", s.OnDamage(20, 0));
        // Gives the level time to react before its count and popup are read. The cases that expect
        // no reaction need the same wait, or they would pass merely by looking too early.
        host.Seconds(2.5);

        Assert.Equal(completed, level.Level.ObjectiveCompleted);
        Assert.Equal(fails, level.Hud.LevelFailPopup!.ActiveInHierarchy);
        Assert.True(s.dead);
        Assert.Equal(0, s.health);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.False(s.Enabled);
        // No death body was assigned to this victim, and that is logged rather than stopping the
        // death. The next test assigns one and expects no such line.
        Assert.True(host.Log.Contains("This Object didn't assign the Death Body"));
        // The dead take no more damage and die only once.
        Assert.Equal("35", s.OnDamage(35, 0));
        Assert.Equal(0, s.health);
        Assert.Equal(completed, level.Level.ObjectiveCompleted);
    }

    [Fact]
    public void A_death_without_a_level_controller_still_deactivates_and_leaves_the_body()
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Wolf", "Enemy", s =>
        {
            s.health = 5;
            s.sendMsgWhenDead = "OnFall";
            // An empty template is enough, since only the copy's name and position are checked.
            s.deathBody = Runtime.Templates.Template.Build("Corpse", _ => { });
        });
        MessageLog messages = s.SceneObject.AddComponent<MessageLog>();
        s.Transform.LocalPosition = new System.Numerics.Vector3(3f, 0f, 4f);
        scene.Start();

        // 99 damage against 5 health also covers a hit far larger than what is left; the death
        // message must still arrive just once.
        s.OnDamage(99, 0);
        scene.Frames(1);

        Assert.Equal(1, messages.Count("OnFall"));
        // Matched by the start of the name, so the copy may carry a suffix after the template's
        // name.
        SceneObject? corpse = scene.Host.Game.Roots.FirstOrDefault(o => o.Name.StartsWith("Corpse"));
        Assert.NotNull(corpse);
        Assert.Equal(new System.Numerics.Vector3(3f, 0f, 4f), corpse!.Transform.Position);
        Assert.False(scene.Host.Log.Contains("This Object didn't assign the Death Body"));
    }

    /// <summary>
    /// Each level takes the current bar off the experience and grows the bar by a quarter,
    /// fractions dropped: 100, 125, 156, 195, 243, 303. A gain of 260 pays 100 and then 125,
    /// leaving 35 of 156 at level 3. The 99 case stops one point short, and the last case fills
    /// five bars exactly and leaves 0.
    /// </summary>
    [Theory]
    // start maxExp, gain, level, exp, maxExp after
    [InlineData(100, 99, 1, 99, 100)]
    [InlineData(100, 100, 2, 0, 125)]
    [InlineData(100, 260, 3, 35, 156)]
    [InlineData(100, 100 + 125 + 156 + 195 + 243, 6, 0, 303)]
    public void Experience_levels_up_as_often_as_it_fills_each_growing_bar(int maxExp, int gain, int level, int exp, int maxExpAfter)
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Player", "Player", s =>
        {
            s.maxExp = maxExp;
            s.health = 10;
            s.mana = 3;
            s.addHP = 7;
        });
        scene.Start();

        s.gainEXP(gain);

        int ups = level - 1;
        Assert.Equal((level, exp, maxExpAfter), (s.level, s.exp, s.maxExp));
        Assert.Equal((5 * ups, ups), (s.statusPoint, s.skillPoint));
        Assert.Equal(100 + 20 * ups, s.maxHealth);
        // Levelling up refills health to the new maximum plus the bonus of 7, so two levels give
        // 100 + 40 + 7 = 147. With no level gained, the low starting 10 is left alone, and mana
        // follows the same pattern without a bonus.
        Assert.Equal(ups == 0 ? 10 : 107 + 20 * ups, s.health);
        Assert.Equal(ups == 0 ? 3 : 100 + 10 * ups, s.mana);
    }

    [Fact]
    public void Healing_stops_at_the_totals_and_status_is_recalculated_before_the_first_frame()
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Fox", "Player", s =>
        {
            s.characterName = "Red fox";
            s.atk = 10;
            s.buffAtk = 2;
            s.weaponAtk = 3;
            s.matk = 4;
            s.maxHealth = 80;
            s.addHP = 10;
            s.statusResist.stunResist = 5;
            s.eqResist.stunResist = 6;
        });
        scene.Start();
        scene.Frames(1);

        Assert.Equal("Red fox", s.SceneObject.Name);
        // The totals are sums of their parts: attack 10 + 2 + 3 = 15, health 80 + 10 = 90, stun
        // resistance 5 + 6 = 11. Current health starts above the new total and is cut down to 90.
        Assert.Equal((15, 4, 90, 90, 11), (s.addAtk, s.addMatk, s.totalMaxHealth, s.health, s.totalResist.stunResist));
        s.health = 50;
        s.mana = 60;
        s.Heal(30, 100);
        // Mana would reach 60 + 100 = 160 but stops at 100, while health at 50 + 30 = 80 is still
        // below its limit. The next heal would make 110 and stops at 90.
        Assert.Equal((80, 100), (s.health, s.mana));
        s.Heal(30, 0);
        Assert.Equal(90, s.health);
    }

    [Fact]
    public void A_guard_without_a_clip_lasts_three_quarters_of_a_second()
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Player", "Player");
        scene.Start();

        s.StartRoutine(s.GuardUp(""));
        // The checks at 0.7 and 0.8 seconds sit on either side of the 0.75 second end, leaving
        // some slack for the frame step.
        scene.Seconds(0.7f);
        Assert.Equal("Guard", s.OnDamage(10, 0));
        scene.Seconds(0.1f);
        Assert.False(s.block);
        Assert.Equal("10", s.OnDamage(10, 0));
    }

    [Fact]
    public void A_guard_with_a_clip_plays_it_on_the_guard_layer_of_the_model_and_lasts_its_length()
    {
        using var scene = new CharacterScene();
        SceneObject model = scene.Add("Model", Vector3.Zero);
        LegacyAnimation animation = model.AddComponent<LegacyAnimation>();
        // With automatic play off, the clip can only be playing later because the guard started
        // it.
        animation.PlayAutomatically = false;
        animation.Clips.Add(new AnimationClipData("guard", 1.5f));
        StatusC s = scene.Character("Player", "Player", s => s.mainModel = model);
        scene.Start();
        scene.Frames(1);

        s.StartRoutine(s.GuardUp("guard"));
        scene.Frames(1);
        Assert.True(animation.IsPlaying("guard"));
        Assert.Equal(10, animation["guard"]!.Layer);
        // One frame and 1.4 seconds fall short of the 1.5 second clip; another 0.2 seconds passes
        // its end.
        scene.Seconds(1.4f);
        Assert.True(s.block);
        scene.Seconds(0.2f);
        Assert.False(s.block);
    }

    /// <summary>
    /// Damage is a percentage of full health: 29% of 200 is 58, leaving 142. At 150% of 100 the
    /// damage logged is 150, but health stops at 0 instead of going to -50.
    /// </summary>
    [Theory]
    [InlineData(200, 29, 58, 142)]
    [InlineData(100, 150, 150, 0)]
    public void Falling_damage_is_a_share_of_full_health_and_can_kill(int totalMaxHealth, int percent, int damage, int left)
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Player", "Player", s =>
        {
            s.maxHealth = s.health = totalMaxHealth;
            // A defence of 1000 and a raised block would stop or shrink an ordinary hit, so the
            // full loss below shows that falls go past both.
            s.def = 1000;
            s.block = true;
        });
        scene.Start();
        scene.Frames(1);

        s.FallingDamage(percent);

        Assert.Equal(left, s.health);
        Assert.True(scene.Host.Log.Contains("Falling " + damage));
        Assert.Equal(left == 0, s.dead);
    }
}

public class StatusHitGarbageTests
{
    /// <summary>
    /// A hit's tracing lines are kept only when the log keeps debug lines; otherwise a hit (and its
    /// damage text) makes no garbage at all, so a fight in play allocates nothing.
    /// </summary>
    [Theory]
    [InlineData(Runtime.Diagnostics.LogLevel.Info, false)]
    [InlineData(Runtime.Diagnostics.LogLevel.Debug, true)]
    public void A_hit_makes_no_garbage_unless_the_log_keeps_its_tracing_lines(Runtime.Diagnostics.LogLevel level, bool traced)
    {
        using var scene = new CharacterScene();
        StatusC s = scene.Character("Wolf", "Enemy", s => s.maxHealth = s.totalMaxHealth = s.health = 1_000_000);
        scene.Start();
        scene.Host.Log.Level = level;
        // Once for the first call's one-off costs.
        s.OnDamage(30, 0);
        s.Heal(30, 0);
        // The line count is read before the allocation baseline so that reading it is not part of
        // the measurement, and after the warm-up hit so that hit's own lines are left out.
        int lines = scene.Host.Log.Lines.Count;

        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal("30", s.OnDamage(30, 0));
            // Healing the 30 straight back keeps every round the same, so the last hit leaves
            // 1,000,000 - 30 = 999970, as checked below.
            s.Heal(30, 0);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (traced)
        {
            // Two lines per hit, the name with the damage and then the health left, and none for
            // the heal: 100 * 2 = 200.
            Assert.Equal(lines + 200, scene.Host.Log.Lines.Count);
            Assert.Equal("Wolf30", scene.Host.Log.Lines[^2]);
            Assert.Equal("999970", scene.Host.Log.Lines[^1]);
        }
        else
        {
            Assert.Equal(lines, scene.Host.Log.Lines.Count);
            // Zero covers the returned "30" as well, so the hit cannot build a new string for its
            // result.
            Assert.Equal(0, allocated);
        }
    }
}
