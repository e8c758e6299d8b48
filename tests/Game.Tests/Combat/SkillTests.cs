/*
 * Checks casting from key press to carrier: mana cost, refusals, cool-down, aiming at the ground,
 * and movement during a cast. Skills sets up a fight with slot 0 cast from the player and slot 1
 * cast at an aimed point, under a camera looking down. Cast presses a key, waits a second and
 * counts the new carriers, which works because their lifetime of 0 keeps earlier ones in the
 * scene. Aimed skills take two steps instead: the slot's key opens the aim and left Ctrl casts.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Combat;

public class SkillTests
{
    private static Template CarrierTemplate(string name) => Template.Build(name, o =>
    {
        o.AddComponent<SphereCollider>().IsTrigger = true;
        BulletStatusC c = o.AddComponent<BulletStatusC>();
        c.damage = c.damageMax = 10;
        c.variance = 0;
        c.lifeTime = 0f; // kept, so the casts can be counted
    });

    /// <summary>Slot 0 casts from the player, slot 1 at the aimed point; a camera looks straight down at <paramref name="aimX"/>.</summary>
    private static FightScene Skills(Action<AttackTriggerC>? more = null, float aimX = 10f)
    {
        var fight = new FightScene(a =>
        {
            // The first bite's clip doubles as the skills' animation, since a slot without a clip
            // refuses to cast.
            AnimationClipData clip = a.attackCombo[0]!;
            a.skill[0] = new SkillSetting { skillName = "Pounce", skillPrefab = CarrierTemplate("Pounce"), skillAnimation = clip, coolDown = 3 };
            a.skill[1] = new SkillSetting { skillName = "Thorns", skillPrefab = CarrierTemplate("Thorns"), skillAnimation = clip, skillSpawn = BSpawnType.AtMouse };
            a.skillAimProjector = Template.Build("Aim", o =>
            {
                // A quarter turn about X swings the forward axis, +Z, to point straight down; the
                // camera below is turned the same way.
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                o.AddComponent<DecalProjector>().Material = new Material("aim", Color.White);
            });
            // Runs last, so a test can alter or copy the slots filled above.
            more?.Invoke(a);
        });
        SceneObject eye = fight.Scene.Add("Eye", new Vector3(aimX, 20f, 0f), Tags.MainCamera);
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        eye.AddComponent<Wildpath.Runtime.Rendering.Camera>();
        return fight;
    }

    /// <summary>
    /// Returns the number of carriers this press added. A second of game time passes even when the
    /// cast is refused, and a running cool-down goes on during it.
    /// </summary>
    private static int Cast(FightScene fight, Key key)
    {
        int before = fight.Carriers();
        fight.Host.TapKey(key);
        fight.Scene.Seconds(1f);
        return fight.Carriers() - before;
    }

    /// <summary>
    /// The reduction is a percentage, and the cost left over is rounded down: 25 less 1% is 24.75,
    /// spent as 24. From 100% up the cast is free, and 150% does not give mana back.
    /// </summary>
    [Theory]
    // mana cost, mpReduce, mana spent
    [InlineData(10, 0, 10)]
    [InlineData(10, 30, 7)]
    [InlineData(10, 100, 0)]
    [InlineData(10, 150, 0)]
    [InlineData(25, 1, 24)]
    public void The_hidden_cost_reduction_takes_its_share_off_every_cast(int cost, int reduce, int spent)
    {
        using FightScene fight = Skills(a => a.skill[0].manaCost = cost);
        fight.Start();
        fight.Status.hiddenStatus.mpReduce = reduce;

        Assert.Equal(1, Cast(fight, Key.Alpha1));
        Assert.Equal(100 - spent, fight.Status.mana);
    }

    [Theory]
    [InlineData("silenced")]
    [InlineData("no clip")]
    [InlineData("too little mana")]
    [InlineData("wrong weapon")]
    public void A_cast_that_cannot_happen_spends_nothing(string why)
    {
        using FightScene fight = Skills(a =>
        {
            if (why == "no clip")
            {
                a.skill[0].skillAnimation = null;
            }
            if (why == "wrong weapon")
            {
                a.skill[0].requireWeapon = true;
                a.skill[0].requireWeaponType = 2;
            }
        });
        fight.Start();
        fight.Status.silence = why == "silenced";
        if (why == "too little mana")
        {
            // One short of the default cost of 10.
            fight.Status.mana = 9;
        }
        // Read after the set-up above, so the comparison also holds for the case that starts with
        // 9.
        int mana = fight.Status.mana;

        Assert.Equal(0, Cast(fight, Key.Alpha1));
        Assert.Equal(mana, fight.Status.mana);
        // A refused cast must not start the cool-down either, or the player would wait for
        // nothing.
        Assert.Equal(0, fight.Attack.skillCoolDown[0]);
        if (why == "no clip")
        {
            Assert.Contains(AttackTriggerC.MissingSkillClip, fight.Host.Log.Lines);
        }
        if (why == "wrong weapon")
        {
            Assert.Contains(AttackTriggerC.WrongWeapon, fight.Host.Log.Lines);
        }
    }

    [Fact]
    public void A_cool_down_counts_whole_seconds_of_game_time_and_holds_while_time_stands_still()
    {
        using FightScene fight = Skills();
        fight.Start();

        Assert.Equal(1, Cast(fight, Key.Alpha1));
        // A second has passed inside Cast, so the count of 3 may already have dropped to 2.
        Assert.InRange(fight.Attack.skillCoolDown[0], 2, 3);
        Assert.Equal(0, Cast(fight, Key.Alpha1));

        // With the clock's scale at 0, stepping 5 s of frames advances no game time, so the count
        // must not move and the skill stays blocked.
        fight.Host.Game.Clock.Scale = 0f;
        int held = fight.Attack.skillCoolDown[0];
        fight.Scene.Seconds(5f);
        Assert.Equal(held, fight.Attack.skillCoolDown[0]);
        Assert.Equal(0, Cast(fight, Key.Alpha1));

        fight.Host.Game.Clock.Scale = 1f;
        // 3.2 s exceeds the whole cool-down of 3, so it must have run out whatever was left when
        // time stopped.
        fight.Scene.Seconds(3.2f);
        Assert.Equal(0, fight.Attack.skillCoolDown[0]);
        Assert.Equal(1, Cast(fight, Key.Alpha1));
    }

    [Theory]
    [InlineData(25.0f, true)]
    [InlineData(25.1f, false)]
    public void An_aimed_skill_casts_within_its_range_and_beyond_it_spends_nothing(float distance, bool casts)
    {
        using FightScene fight = Skills(aimX: 0f);
        fight.Start();
        // The eye looks straight down at the point that far from the animal.
        Vector3 player = fight.Player.Transform.Position;
        // The range is measured in space, so the player's height is taken out by Pythagoras to
        // find the matching x on the ground. This relies on the player standing at x 0 and z 0.
        // The millimetre of margin keeps rounding from deciding the case at exactly 25.
        float x = MathF.Sqrt(distance * distance - player.Y * player.Y) - (casts ? 1e-3f : -1e-3f);
        fight.Host.Game.FindWithTag(Tags.MainCamera)!.Transform.Position = new Vector3(x, 20f, 0f);

        fight.Host.TapKey(Key.Alpha2);
        fight.Host.Frames(2);
        Assert.True(fight.Attack.skillAim);
        Assert.True(fight.Attack.skillAimProj!.ActiveSelf);
        Material aim = fight.Attack.skillAimProj.GetComponent<DecalProjector>()!.Material!;
        // Green at 1 marks a point within reach; 0.2 marks one too far away.
        Assert.Equal(casts ? 1f : 0.2f, aim.Color.G, 2);
        fight.Host.TapKey(Key.LeftCtrl);
        fight.Scene.Seconds(1f);

        // Ctrl closes the aim whether the cast succeeds or is refused.
        Assert.False(fight.Attack.skillAim);
        Assert.False(fight.Attack.skillAimProj.ActiveSelf);
        Assert.Equal(casts ? 90 : 100, fight.Status.mana);
        Assert.Equal(casts ? 1 : 0, fight.Carriers());
    }

    [Fact]
    public void The_aim_passes_through_the_animal_and_casts_nothing_where_it_finds_no_ground()
    {
        using FightScene fight = Skills(aimX: 0f);
        fight.Start();

        // Straight down onto the animal: the ray goes past it to the ground at its feet.
        fight.Host.TapKey(Key.Alpha2);
        fight.Host.Frames(2);
        // A ray stopped by the animal's body would give a point well above the ground.
        Assert.True(fight.Attack.skillSpawnPos.Y < 0.05f, $"aimed at {fight.Attack.skillSpawnPos}");
        Assert.True(fight.Attack.dist < 0.5f);

        // Turned to the sky, the eye finds nothing: the cast is refused, not made at the old point.
        fight.Host.Game.FindWithTag(Tags.MainCamera)!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        fight.Host.Frames(2);
        fight.Host.TapKey(Key.LeftCtrl);
        fight.Scene.Seconds(1f);
        // The valid point found earlier is still a tempting fallback, so both the carriers and the
        // mana are checked.
        Assert.Equal(0, fight.Carriers());
        Assert.Equal(100, fight.Status.mana);
    }

    [Fact]
    public void Every_projector_tints_its_own_material()
    {
        using FightScene fight = Skills(aimX: 40f);
        fight.Start();
        // Every projector made from the template would share this material if it were not copied.
        // At 40 m the aim is out of range and gets tinted, so a tint leaking into the shared one
        // would show as a colour other than white.
        Material shared = fight.Attack.skillAimProjector!.Prototype.GetComponent<DecalProjector>()!.Material!;

        fight.Host.TapKey(Key.Alpha2);
        fight.Host.Frames(3);

        Assert.NotSame(shared, fight.Attack.skillAimProj!.GetComponent<DecalProjector>()!.Material);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Aiming_keys_toggle_and_select_and_tab_cancels()
    {
        using FightScene fight = Skills(a =>
        {
            // Slot 2 borrows slot 1's template and clip, giving two aimed slots to switch between.
            a.skill[2] = new SkillSetting { skillPrefab = a.skill[1].skillPrefab, skillAnimation = a.skill[1].skillAnimation, skillSpawn = BSpawnType.AtMouse };
        });
        fight.Start();

        fight.Host.TapKey(Key.Alpha2);
        fight.Host.Frames(2);
        Assert.True(fight.Attack.skillAim);
        // Pressing another slot's key during an aim closes the aim and selects that slot, counted
        // from 0; a second press is needed to aim with it.
        fight.Host.TapKey(Key.Alpha3);
        fight.Host.Frames(2);
        Assert.False(fight.Attack.skillAim);
        Assert.Equal(2, fight.Attack.skSelect);
        fight.Host.TapKey(Key.Alpha3);
        fight.Host.Frames(2);
        Assert.True(fight.Attack.skillAim);
        fight.Host.TapKey(Key.Tab);
        fight.Host.Frames(2);
        Assert.False(fight.Attack.skillAim);
        Assert.Equal(100, fight.Status.mana);
    }

    [Fact]
    public void A_skill_between_two_bites_starts_the_combo_again()
    {
        using FightScene fight = Skills();
        fight.Start();
        HeadlessHost host = fight.Host;

        host.PressMouse();
        host.Frames(2);
        host.ReleaseMouse();
        fight.Scene.Seconds(0.3f);
        // The value must leave 0 first, or finding 0 after the skill would prove nothing.
        Assert.Equal(1, fight.Attack.c);
        Cast(fight, Key.Alpha1);
        Assert.Equal(0, fight.Attack.c);
    }

    [Fact]
    public void A_lunging_skill_carries_the_animal_forward_for_the_whole_cast()
    {
        using FightScene fight = Skills(a => a.skill[0].whileAttack = whileAtk.MeleeFwd);
        fight.Start();
        Vector3 from = fight.Player.Transform.Position;

        Cast(fight, Key.Alpha1);

        // 0.5 s of cast and 0.3 s after the carrier at 5 m/s.
        Assert.Equal(4f, fight.Player.Transform.Position.Z - from.Z, 0.3f);
        // Cast waits 1 s, a little longer than the 0.8 s lunge, so control must be back by now.
        Assert.True(fight.Status.canControl);
        Assert.False(fight.Attack.meleefwd);
    }

    /// <summary>
    /// Code 7 has no rule of its own and falls back to MeleeFwd, as 0 does.
    /// </summary>
    [Theory]
    [InlineData(2, whileAtk.WalkFree)]
    [InlineData(1, whileAtk.Immobile)]
    [InlineData(0, whileAtk.MeleeFwd)]
    [InlineData(7, whileAtk.MeleeFwd)]
    public void A_weapon_sets_how_the_animal_moves_while_it_attacks(int code, whileAtk rule)
    {
        using FightScene fight = Skills();
        fight.Start();
        // Starts from a rule other than the expected one, so a call that changes nothing fails.
        fight.Attack.whileAttack = whileAtk.Immobile == rule ? whileAtk.WalkFree : whileAtk.Immobile;

        fight.Attack.WhileAttackSet(code);

        Assert.Equal(rule, fight.Attack.whileAttack);
    }
}
