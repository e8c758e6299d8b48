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
        bite.damage = bite.damageMax = 20;
        bite.variance = 0;
        bite.criticalChance = criticalChance;
        bite.Setting(5, 0, "Player", null);
        scene.Frames(3);

        int expected = critical ? 50 : 25;
        Assert.Equal(100 - expected, enemy.health);
        Assert.Equal(critical, orbit.onShaking);
    }
}
