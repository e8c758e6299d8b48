/*
 * Checks damage carriers, their movers and hazards in a running scene, with real colliders and
 * simulated time. Enemy adds targets before the scene starts, while Carrier creates a shot in the
 * running game, so tests call Start and step some frames before firing. Outcomes are read from the
 * targets' remaining health, out of 100 unless a test sets more, and from whether the carrier was
 * destroyed.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class ProjectileTests
{
    private static StatusC Enemy(CharacterScene scene, string name, Vector3 at)
    {
        // Defence 0 lets a carrier's 20 damage land whole, so 80 health means exactly one hit.
        StatusC s = scene.Character(name, Tags.Enemy, s => s.def = 0);
        s.SceneObject.Transform.LocalPosition = at;
        s.SceneObject.AddComponent<CharacterController>();
        return s;
    }

    /// <summary>A carrier of 20 damage for the player's side, made in the running game.</summary>
    private static BulletStatusC Carrier(CharacterScene scene, Vector3 at, Action<SceneObject>? movers = null, float radius = 0.5f)
    {
        // Setting comes last, once the collider, damage and movers are in place. Lifetime or bomb
        // values set by a test on the returned carrier are still in time, because no frame has run
        // yet.
        SceneObject o = scene.Host.Game.CreateObject("Carrier");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        o.GetComponent<SphereCollider>()!.Radius = radius;
        BulletStatusC carrier = o.AddComponent<BulletStatusC>();
        // Equal bounds and no variance fix the damage at 20, so tests can compare exact health.
        carrier.damage = carrier.damageMax = 20;
        carrier.variance = 0;
        movers?.Invoke(o);
        carrier.Setting(0, 0, Tags.Player, null);
        return carrier;
    }

    [Fact]
    public void A_carrier_that_hits_two_enemies_in_one_step_hurts_only_the_first()
    {
        using var scene = new CharacterScene();
        StatusC wolf = Enemy(scene, "Wolf", new Vector3(0.2f, 0f, 0f));
        StatusC boar = Enemy(scene, "Boar", new Vector3(-0.2f, 0f, 0f));
        scene.Start();
        scene.Frames(2);

        // The sphere of radius 0.5 sits between the two animals, 0.2 to either side, so it
        // overlaps both at once.
        Carrier(scene, new Vector3(0f, 0.8f, 0f));
        scene.Frames(3);

        // Two animals of 100 health make 200. The sum allows either one to be the victim but rules
        // out both being hurt.
        Assert.Equal(20, 200 - wolf.health - boar.health);
    }

    [Fact]
    public void A_carrier_that_finds_nobody_is_gone_after_its_lifetime()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);

        BulletStatusC carrier = Carrier(scene, new Vector3(0f, 5f, 0f));
        // The two checks bracket the 0.5 s lifetime: still there at 0.4 s, gone by 0.6 s.
        carrier.lifeTime = 0.5f;
        scene.Seconds(0.4f);
        Assert.False(carrier.IsDestroyed);
        scene.Seconds(0.2f);
        Assert.True(carrier.IsDestroyed);
    }

    /// <summary>
    /// At 60 frames a second this shot would move 1 m a frame, five times the wall's 0.2 m
    /// thickness, so testing for overlap only at each frame's end could miss it. An untagged
    /// obstacle must stop it as the Wall tag does.
    /// </summary>
    [Theory]
    [InlineData("Wall")]
    [InlineData("Untagged")]
    public void A_shot_at_sixty_metres_a_second_stops_at_a_thin_wall_or_rock_and_spares_who_stands_behind(string tag)
    {
        using var scene = new CharacterScene();
        scene.Ground();
        scene.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.2f)).SceneObject.Tag = tag;
        StatusC behind = Enemy(scene, "Bear", new Vector3(0f, 0f, 8f));
        scene.Start();
        scene.Frames(2);

        BulletStatusC shot = Carrier(scene, new Vector3(0f, 1f, 0f), o =>
        {
            o.AddComponent<BulletShotC>().Speed = 60f;
            // A duration of 2 outlasts the 0.5 s simulated, so it does not explain the shot being
            // gone.
            o.GetComponent<BulletShotC>()!.duration = 2f;
        }, radius: 0.1f);
        scene.Seconds(0.5f);

        Assert.Equal(100, behind.health);
        Assert.True(shot.IsDestroyed, $"the shot is at {shot.Transform.Position}");
    }

    [Fact]
    public void A_shot_hits_the_enemy_in_its_path_however_fast_it_flies()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        StatusC bear = Enemy(scene, "Bear", new Vector3(0f, 0f, 6f));
        scene.Start();
        scene.Frames(2);

        // At 120 m/s the shot covers 60 m in the simulated half second, far past the bear at 6 m;
        // it has to strike on the way through.
        Carrier(scene, new Vector3(0f, 1f, 0f), o => o.AddComponent<BulletShotC>().Speed = 120f, radius: 0.1f);
        scene.Seconds(0.5f);

        Assert.Equal(80, bear.health);
    }

    [Fact]
    public void A_delayed_shot_stands_then_flies_and_is_gone_after_both_times()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        var start = new Vector3(0f, 30f, 0f);

        BulletStatusC shot = Carrier(scene, start, o => o.AddComponent<DelayBulletMove>());
        // A lifetime of 0 keeps the carrier from expiring by itself, which leaves its end to the
        // mover.
        shot.lifeTime = 0f;
        DelayBulletMove mover = shot.SceneObject.GetComponent<DelayBulletMove>()!;
        scene.Seconds(0.9f);
        Assert.Equal(start, shot.Transform.Position);
        Assert.False(mover.moving);
        scene.Seconds(0.6f);
        Assert.True(mover.moving);
        // The ranges fit a wait of 1 s and then 20 m/s: about 10 m at 1.5 s and 19 m at 1.95 s.
        // The shot is gone by 2.1 s.
        Assert.InRange(shot.Transform.Position.Z, 8f, 12f);
        scene.Seconds(0.45f);
        Assert.InRange(shot.Transform.Position.Z, 17f, 20.5f);
        scene.Seconds(0.15f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_carrier_that_goes_with_its_shooter_keeps_its_place_beside_him()
    {
        using var scene = new CharacterScene();
        SceneObject shooter = scene.Add("Shooter", new Vector3(10f, 0f, 10f));
        scene.Start();
        scene.Frames(2);

        var offset = new Vector3(0.5f, 1f, 2f);
        SceneObject o = scene.Host.Game.CreateObject("Breath");
        o.Transform.Position = shooter.Transform.Position + offset;
        BulletStatusC breath = o.AddComponent<BulletStatusC>();
        o.AddComponent<BulletSetParentC>().duration = 3f;
        // The shooter passed here is what the breath becomes a child of, as the Parent check below
        // shows.
        breath.Setting(0, 0, Tags.Player, shooter);
        scene.Frames(2);
        shooter.Transform.Position += new Vector3(0f, 0f, 5f);
        scene.Frames(1);

        Assert.Same(shooter, o.Parent);
        // The offset must survive the parenting as a world distance. Had the old world position
        // (10.5, 1, 12) been kept as a local one, the breath would stand about 10 m off on both x
        // and z.
        Assert.True(Vector3.Distance(shooter.Transform.Position + offset, o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
    }

    /// <summary>
    /// The shot meets the wall's near face at z 3.85, roughly 2 m from the wolf and the boar, so
    /// both are inside the radius of 4. The boar stands behind the wall and is hurt all the same:
    /// the wall does not shield from the blast. A health of 80 shows one hit, not one per frame or
    /// collider.
    /// </summary>
    [Fact]
    public void A_bomb_shot_that_meets_a_wall_hits_each_enemy_in_its_radius_once()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        scene.Box("Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 4f, 0.3f)).SceneObject.Tag = Tags.Wall;
        StatusC near = Enemy(scene, "Wolf", new Vector3(1.5f, 0f, 3f));
        StatusC beyond = Enemy(scene, "Boar", new Vector3(-1.5f, 0f, 5f));
        StatusC far = Enemy(scene, "Bear", new Vector3(20f, 0f, 3f));
        scene.Start();
        scene.Frames(2);

        BulletStatusC shot = Carrier(scene, new Vector3(0f, 1f, 0f), o => o.AddComponent<BulletShotC>().Speed = 30f, radius: 0.1f);
        shot.bombHitSetting.enable = true;
        shot.bombHitSetting.bombRadius = 4f;
        scene.Seconds(0.6f);

        Assert.Equal(80, near.health);
        Assert.Equal(80, beyond.health);
        Assert.Equal(100, far.health);
    }

    [Fact]
    public void Each_step_into_a_hazard_hurts_and_standing_in_it_does_not()
    {
        using var scene = new CharacterScene();
        scene.Ground();
        SceneObject thorns = scene.Add("Thorns", new Vector3(0f, 0.5f, 4f));
        thorns.AddComponent<BoxCollider>().IsTrigger = true;
        thorns.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 1f, 2f);
        thorns.AddComponent<DamageAreaC>();
        CharacterMotorLessWalker walker = new(scene);
        scene.Start();
        scene.Frames(2);

        // The thorns span z 3 to 5. The walker enters, stands there for a second, leaves to the
        // origin and enters again, which makes two entries.
        walker.MoveTo(new Vector3(0f, 0f, 4f));
        scene.Seconds(1f);
        walker.MoveTo(Vector3.Zero);
        walker.MoveTo(new Vector3(0f, 0f, 4f));

        // Each entry costs 50 less the defence of 3, so two cost 94 and leave 906.
        Assert.Equal(1000 - 2 * (50 - 3), walker.Status.health);
    }

    /// <summary>The player as a bare character controller moved by hand, with some defence.</summary>
    private sealed class CharacterMotorLessWalker
    {
        private readonly CharacterScene _scene;

        public CharacterMotorLessWalker(CharacterScene scene)
        {
            _scene = scene;
            Status = scene.Character("Player", Tags.Player, s =>
            {
                s.def = 3;
                s.maxHealth = s.totalMaxHealth = s.health = 1000;
            });
            Controller = Status.SceneObject.AddComponent<CharacterController>();
        }

        public StatusC Status { get; }
        public CharacterController Controller { get; }

        public void MoveTo(Vector3 place)
        {
            // The position is written directly, without walking the path between; the three frames
            // give the physics time to notice the trigger being entered or left.
            Controller.Transform.Position = place;
            _scene.Frames(3);
        }
    }
}
