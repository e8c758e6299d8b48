/*
 * Checks the enemy health bar a player sees: its width for a given health and maximum, and how
 * long it stays up after a hit. The first test calls GetHP directly, while the second lets a bite
 * carrier with the player as its shooter trigger the display.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class EnemyHealthDisplayTests
{
    [Theory]
    [InlineData(100, 100, 180f)]
    [InlineData(55, 100, 99f)]
    [InlineData(1, 150, 0f)]
    [InlineData(10, 0, 0f)]   // a maximum of 0 shows an empty bar instead of failing
    public void The_bar_is_whole_percent_of_the_maximum_times_one_point_eight(int hp, int max, float width)
    {
        using var scene = new CharacterScene();
        SceneObject player = scene.Add("Player", Vector3.Zero, Tags.Player);
        ShowEnemyHealthC display = player.AddComponent<ShowEnemyHealthC>();
        StatusC enemy = scene.Character("Wolf", Tags.Enemy, s => s.health = hp);
        scene.Start();
        scene.Frames(1);
        // The maximum is passed in, but the current health is read from the enemy's own status.
        display.GetHP(max, enemy.SceneObject, "Wolf");
        scene.Frames(2);
        // The percent is cut to a whole number before scaling: 1 of 150 is 0.67 %, which becomes 0
        // and an empty bar.
        Assert.Equal(width, display.BarWidth);
        Assert.Equal(180f, display.hpBarWidth);
    }

    [Fact]
    public void A_bite_shows_the_enemy_for_seven_seconds_and_a_new_hit_starts_them_again()
    {
        using var scene = new CharacterScene();
        SceneObject player = scene.Add("Player", Vector3.Zero, Tags.Player);
        ShowEnemyHealthC display = player.AddComponent<ShowEnemyHealthC>();
        StatusC enemy = scene.Character("Lynx", Tags.Enemy, s => s.def = 0);
        enemy.SceneObject.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        enemy.SceneObject.AddComponent<Wildpath.Runtime.Physics.CapsuleCollider>();
        scene.Start();
        scene.Frames(2);

        void Bite()
        {
            SceneObject o = scene.Host.Game.CreateObject("Bite");
            o.Transform.Position = new Vector3(0f, 1f, 1f);
            o.AddComponent<Wildpath.Runtime.Physics.SphereCollider>().IsTrigger = true;
            // The enemy has only a capsule here, so the carrier brings the rigid body; being
            // kinematic, it does not fall.
            o.AddComponent<Wildpath.Runtime.Physics.Rigidbody>().IsKinematic = true;
            BulletStatusC c = o.AddComponent<BulletStatusC>();
            c.damage = c.damageMax = 20;
            c.variance = 0;
            c.Setting(0, 0, Tags.Player, player);
        }

        Bite();
        scene.Frames(3);
        Assert.True(display.show);
        Assert.Equal("Lynx", display.enemyName);
        // With attack 0 the bite deals its own 20, leaving 80 of 100.
        Assert.Equal(80, display.hp);
        scene.Seconds(5f);
        Bite();
        scene.Seconds(5f);
        // About 10 s after the first bite the display would be gone had the second, at 5 s, not
        // restarted it. The new seven seconds end near 12 s, so it is hidden at 12.5 s.
        Assert.True(display.show);
        scene.Seconds(2.5f);
        Assert.False(display.show);
    }
}
