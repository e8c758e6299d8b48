/*
 * Checks the damage a BulletStatusC carrier rolls and deals: critical hits, piercing, sides, life
 * drain and bombs. The collision tests place their characters, start the scene and let it settle,
 * then create a trigger sphere among them, call Setting with the attack, side and shooter, and
 * step three frames so the overlap can deliver the hit. Damage is then read from the health that
 * is left. The last test needs no collision and samples the roll that Setting makes.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class DamageCarrierTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void A_critical_hit_doubles_the_damage_and_shakes_the_main_camera(int criticalChance, bool critical)
    {
        using var scene = new CharacterScene();
        SceneObject cameraObject = scene.Add("Main Camera", new Vector3(0f, 2f, -6f), "MainCamera");
        cameraObject.AddComponent<Wildpath.Runtime.Rendering.Camera>();
        ARPGcameraC orbit = cameraObject.AddComponent<ARPGcameraC>();
        StatusC enemy = scene.Character("Bear", "Enemy", s => s.def = 0);
        enemy.SceneObject.AddComponent<CharacterController>();
        scene.Start();
        scene.Frames(2);

        SceneObject carrier = scene.Host.Game.CreateObject("Bite");
        carrier.AddComponent<SphereCollider>().IsTrigger = true;
        BulletStatusC bite = carrier.AddComponent<BulletStatusC>();
        // Equal bounds and no variance take the chance out of the roll, leaving the critical
        // chance as the one thing that differs between the cases.
        bite.damage = bite.damageMax = 20;
        bite.variance = 0;
        bite.criticalChance = criticalChance;
        bite.Setting(5, 0, "Player", null);
        scene.Frames(3);

        // Attack 5 plus the carrier's 20 makes 25, and a critical hit doubles it to 50.
        int expected = critical ? 50 : 25;
        Assert.Equal(100 - expected, enemy.health);
        Assert.Equal(critical, orbit.onShaking);
    }

    private static BulletStatusC Carrier(CharacterScene scene, string side, SceneObject? shooter, Action<BulletStatusC>? setUp = null)
    {
        SceneObject carrier = scene.Host.Game.CreateObject("Bite");
        carrier.AddComponent<SphereCollider>().IsTrigger = true;
        BulletStatusC bite = carrier.AddComponent<BulletStatusC>();
        bite.damage = bite.damageMax = 20;
        bite.variance = 0;
        // The changes go in before Setting, which works out the total damage from the carrier's
        // values.
        setUp?.Invoke(bite);
        bite.Setting(5, 0, side, shooter);
        return bite;
    }

    private static StatusC Victim(CharacterScene scene, string name, string tag, Vector3 at, Action<StatusC>? setUp = null)
    {
        StatusC s = scene.Character(name, tag, s =>
        {
            // 1000 health survives several doubled hits, and raising both maxima leaves room to
            // heal. The caller's setup runs afterwards, so it can still lower the health.
            s.maxHealth = s.totalMaxHealth = s.health = 1000;
            setUp?.Invoke(s);
        });
        s.SceneObject.Transform.LocalPosition = at;
        s.SceneObject.AddComponent<CharacterController>();
        return s;
    }

    [Fact]
    public void A_penetrating_sure_critical_doubles_its_damage_before_each_of_its_hits()
    {
        using var scene = new CharacterScene();
        StatusC[] enemies =
        {
            Victim(scene, "Wolf", "Enemy", new Vector3(0.1f, 0f, 0f)),
            Victim(scene, "Bear", "Enemy", new Vector3(-0.1f, 0f, 0f)),
            Victim(scene, "Boar", "Enemy", new Vector3(0f, 0f, 0.1f)),
        };
        scene.Start();
        scene.Frames(2);

        BulletStatusC bite = Carrier(scene, "Player", null, b =>
        {
            b.penetrate = true;
            b.criticalChance = 100;
        });
        scene.Frames(3);

        // Each doubling is kept in the carrier's total: 25 becomes 50, then 100, then 200. The
        // losses are sorted because the test does not rely on which enemy is struck first.
        int[] taken = enemies.Select(e => 1000 - e.health).Order().ToArray();
        Assert.Equal(new[] { 50, 100, 200 }, taken);
        Assert.Equal(200, bite.totalDamage);
        // A penetrating carrier must outlive its hits, or it could not reach the next enemy.
        Assert.False(bite.IsDestroyed);
    }

    [Theory]
    // carrier side, victim tag, victim guards, victim health after, shooter health after
    [InlineData("Enemy", "Enemy", false, 1000, 500)]
    [InlineData("Player", "Player", false, 1000, 500)]
    [InlineData("Player", "Ally", false, 1000, 500)]
    [InlineData("Enemy", "Ally", false, 975, 512)]
    [InlineData("Player", "Enemy", false, 975, 512)]
    [InlineData("Player", "Enemy", true, 1000, 500)]
    public void Only_the_other_side_is_hurt_and_life_drain_heals_only_from_dealt_damage(string side, string tag, bool guards, int victimHealth, int shooterHealth)
    {
        using var scene = new CharacterScene();
        StatusC victim = Victim(scene, "Target", tag, Vector3.Zero, s => s.block = guards);
        // The shooter stands 30 m away, out of the carrier's reach, so its health can change
        // through the drain alone.
        StatusC shooter = Victim(scene, "Shooter", "Untagged", new Vector3(30f, 0f, 0f), s => s.health = 500);
        scene.Start();
        scene.Frames(2);

        // Half of the 25 dealt is 12.5, cut to 12, which takes the shooter from 500 to 512. A
        // guarded or same-side hit deals nothing and so heals nothing.
        Carrier(scene, side, shooter.SceneObject, b => b.drainHp = 50);
        scene.Frames(3);

        Assert.Equal(victimHealth, victim.health);
        Assert.Equal(shooterHealth, shooter.health);
    }

    [Fact]
    public void A_bomb_carrier_hits_every_opponent_in_its_radius_once_more_and_explodes_only_once()
    {
        using var scene = new CharacterScene();
        StatusC struck = Victim(scene, "Wolf", "Enemy", Vector3.Zero);
        StatusC near = Victim(scene, "Bear", "Enemy", new Vector3(3f, 0f, 0f));
        StatusC far = Victim(scene, "Boar", "Enemy", new Vector3(12f, 0f, 0f));
        StatusC friend = Victim(scene, "Pup", "Ally", new Vector3(0f, 0f, 3f));
        scene.Start();
        scene.Frames(2);

        BulletStatusC bite = Carrier(scene, "Player", null, b =>
        {
            b.bombHitSetting.enable = true;
            b.bombHitSetting.bombRadius = 5f;
        });
        scene.Frames(3);

        // The struck enemy pays twice, 25 for the hit and 25 for the blast. The one 3 m away takes
        // the blast alone, the one at 12 m is outside the 5 m radius, and the ally is spared
        // although it is inside.
        Assert.Equal(950, struck.health);
        Assert.Equal(975, near.health);
        Assert.Equal(1000, far.health);
        Assert.Equal(1000, friend.health);
        // The carrier switches its own bomb off once it has exploded, which keeps later contacts
        // from setting it off again.
        Assert.False(bite.bombHitSetting.enable);
    }

    [Fact]
    public void Set_up_damage_spans_the_attack_plus_the_own_range_times_the_spread_with_exclusive_upper_bounds()
    {
        using var scene = new CharacterScene();
        scene.Start();
        SceneObject carrier = scene.Host.Game.CreateObject("Bite");
        BulletStatusC bite = carrier.AddComponent<BulletStatusC>();
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            // Setting rolls afresh on the same carrier, which keeps its default damage range and
            // variance. If a call built on the previous total, the values would soon climb past
            // 55.
            bite.Setting(30, 0, "Player", null);
            seen.Add(bite.totalDamage);
        }

        Assert.Equal(30, bite.playerAttack);
        Assert.Equal(34, seen.Min());
        Assert.Equal(55, seen.Max());
    }
}
