/*
 * Checks that damage carriers and hit effects are reused from pools without carrying anything over
 * from their previous use. A carrier is spawned from a template, ends by hitting, by age or by its
 * flight time, is parked far below the world and is later re-armed for the next spawn of the same
 * template; effects are switched off instead. The tests compare object identity, free counts and
 * the damage dealt to a dummy. The last one covers the warm-up, which fills both pools before
 * anything is spawned. Pools are looked up by game, so the tests share no stock.
 */
using System.Numerics;
using System.Reflection;
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Combat;

public class CarrierPoolTests
{
    /// <summary>
    /// Far from the dummy, for carriers that are meant to meet no one.
    /// </summary>
    private static readonly Vector3 s_far = new(40f, 0f, 40f);

    /// <summary>
    /// The smallest carrier that can be pooled: a kinematic body that stays where it is put, a
    /// trigger sphere and the damage component. Equal minimum and maximum damage with no variance
    /// make each hit exact, so health can be compared to the point.
    /// </summary>
    private static Template Bite(string name, int damage, float lifeTime = 0.25f) => Template.Build(name, o =>
    {
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        BulletStatusC carrier = o.AddComponent<BulletStatusC>();
        carrier.damage = carrier.damageMax = damage;
        carrier.variance = 0;
        carrier.lifeTime = lifeTime;
    });

    /// <summary>
    /// A health of 1000 lets the dummy take several hits and live, and the capsule gives carriers
    /// something to touch.
    /// </summary>
    private static StatusC Dummy(CharacterScene scene, string name, Vector3 at)
    {
        StatusC s = scene.Character(name, "Enemy", s => s.maxHealth = s.totalMaxHealth = s.health = 1000);
        s.SceneObject.Transform.LocalPosition = at;
        s.SceneObject.AddComponent<CapsuleCollider>();
        return s;
    }

    private static BulletStatusC Spawn(CharacterScene scene, Template template, Vector3 at)
    {
        BulletStatusC carrier = CarrierPool.Spawn(scene.Host.Game, template, at, Quaternion.Identity).GetComponent<BulletStatusC>()!;
        // Has to follow each spawn, because re-arming puts the template's values back. The 5 is
        // added to the template's damage: a 20 bite takes 25.
        carrier.Setting(5, 0, "Player", null);
        return carrier;
    }

    /// <summary>
    /// Counts only parked carriers of this template. One still in flight is not included, so 0
    /// while it is out and 1 once it is back.
    /// </summary>
    private static int Free(CharacterScene scene, Template template) => CarrierPool.For(scene.Host.Game).FreeCount(template);

    /// <summary>
    /// Follows one carrier through two lives. The dummy's health goes 1000, 975, 975 while standing
    /// on the parked carrier, then 950 after the second spawn.
    /// </summary>
    [Fact]
    public void A_spent_bite_is_parked_and_re_armed_so_it_hits_again_while_a_parked_one_hurts_no_one()
    {
        using var scene = new CharacterScene();
        StatusC dummy = Dummy(scene, "Dummy", Vector3.Zero);
        scene.Start();
        scene.Frames(2);
        Template bite = Bite("Bite", 20);

        BulletStatusC first = Spawn(scene, bite, new Vector3(0f, 0.9f, 0f));
        scene.Frames(3);
        Assert.Equal(975, dummy.health);
        Assert.True(first.spent);
        Assert.Equal(1, Free(scene, bite));
        // Parking moves the carrier far below the scene, where characters do not normally come.
        Assert.True(first.Transform.Position.Y < -1000f);

        // The dummy walks onto the parked carrier: a spent carrier never hurts.
        dummy.SceneObject.Transform.Position = first.Transform.Position;
        scene.Frames(3);
        Assert.Equal(975, dummy.health);
        // The dummy goes back and gets two frames there, so the next spawn finds it in place.
        dummy.SceneObject.Transform.Position = Vector3.Zero;
        scene.Frames(2);

        BulletStatusC second = Spawn(scene, bite, new Vector3(0f, 0.9f, 0f));
        // The same object has to come back; a fresh copy would hit as well and prove nothing about
        // re-arming.
        Assert.Same(first, second);
        Assert.False(second.spent);
        scene.Frames(3);
        Assert.Equal(950, dummy.health);
        Assert.Equal(1, Free(scene, bite));
    }

    /// <summary>
    /// Physics reports an entry only when an overlap is new. A carrier parked and spawned again on
    /// the same spot before the next step might seem never to have left, and then its second bite
    /// would do no damage.
    /// </summary>
    [Fact]
    public void A_bite_re_armed_on_the_spot_of_its_last_hit_enters_its_victim_afresh()
    {
        using var scene = new CharacterScene();
        StatusC dummy = Dummy(scene, "Dummy", Vector3.Zero);
        scene.Start();
        scene.Frames(2);
        Template bite = Bite("Bite", 20);

        Spawn(scene, bite, new Vector3(0f, 0.9f, 0f));
        // Steps singly and stops on the very frame of the hit. A fixed count of frames would give
        // physics time to notice the parking and hide the case being tested.
        for (int i = 0; i < 5 && dummy.health == 1000; i++)
        {
            scene.Frames(1);
        }
        Assert.Equal(975, dummy.health);
        // Spawned again right after the frame of its hit, before another physics step.
        Assert.Equal(1, Free(scene, bite));
        Spawn(scene, bite, new Vector3(0f, 0.9f, 0f));
        scene.Frames(3);

        Assert.Equal(950, dummy.health);
    }

    /// <summary>
    /// The other way for a carrier to end: by age, without a hit. It must still be out at 0.1 s of
    /// its 0.2 s life and parked by 0.3 s.
    /// </summary>
    [Fact]
    public void A_bite_that_meets_no_one_returns_at_the_end_of_its_lifetime_and_keeps_the_hit_of_its_next_spawn()
    {
        using var scene = new CharacterScene();
        StatusC dummy = Dummy(scene, "Dummy", Vector3.Zero);
        scene.Start();
        scene.Frames(2);
        Template bite = Bite("Bite", 20, lifeTime: 0.2f);

        BulletStatusC missed = Spawn(scene, bite, s_far);
        scene.Seconds(0.1f);
        Assert.Equal(0, Free(scene, bite));
        scene.Seconds(0.2f);
        Assert.Equal(1, Free(scene, bite));
        Assert.True(missed.spent);
        // Parked, not destroyed: the object has to stay usable for the next spawn.
        Assert.False(missed.IsDestroyed);

        // The end by age must not leave the carrier spent, or this bite would pass through the
        // dummy.
        Spawn(scene, bite, new Vector3(0f, 0.9f, 0f));
        scene.Frames(3);
        Assert.Equal(975, dummy.health);
    }

    /// <summary>
    /// Stock is kept by template. If the weak carrier were handed out for the strong bite, the
    /// second hit would take 25 and not 95 + 5 = 100.
    /// </summary>
    [Fact]
    public void A_parked_carrier_of_one_template_never_serves_another()
    {
        using var scene = new CharacterScene();
        StatusC dummy = Dummy(scene, "Dummy", Vector3.Zero);
        scene.Start();
        scene.Frames(2);
        Template weak = Bite("Weak bite", 20);
        Template strong = Bite("Strong bite", 95);

        BulletStatusC first = Spawn(scene, weak, new Vector3(0f, 0.9f, 0f));
        scene.Frames(3);
        Assert.Equal(1, Free(scene, weak));

        // Spawned while the weak carrier lies free, so there is something wrong to pick.
        BulletStatusC other = Spawn(scene, strong, new Vector3(0f, 0.9f, 0f));
        Assert.NotSame(first, other);
        scene.Frames(3);
        Assert.Equal(1000 - 25 - 100, dummy.health);
        Assert.Equal(1, Free(scene, weak));
        Assert.Equal(1, Free(scene, strong));
    }

    /// <summary>
    /// Goes through the setting fields by reflection, so a field added to the carrier later is
    /// covered here without a change to the test.
    /// </summary>
    [Fact]
    public void A_re_armed_carrier_has_every_setting_of_its_template_whatever_its_last_life_changed()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        Template bite = Bite("Bite", 20);
        // The template's prototype is the reference for what a re-armed carrier must look like.
        BulletStatusC prototype = bite.Prototype.GetComponent<BulletStatusC>()!;

        BulletStatusC carrier = Spawn(scene, bite, s_far);
        // Its last life changes every setting it has, records included.
        foreach (FieldInfo f in SettingFields.Of(typeof(BulletStatusC)))
        {
            f.SetValue(carrier, Changed(f.FieldType, f.GetValue(carrier)));
        }
        // The record was replaced by a new one in the loop above; its members now get values that
        // differ from the prototype's, so the later comparison has something to find.
        carrier.bombHitSetting.enable = !prototype.bombHitSetting.enable;
        carrier.bombHitSetting.bombRadius = 1f;
        carrier.bombHitSetting.bombEffect = bite;
        carrier.End();
        scene.Frames(1);

        // Calls the pool directly. The Spawn helper would apply Setting on top and blur the
        // comparison with the template.
        BulletStatusC again = CarrierPool.Spawn(scene.Host.Game, bite, s_far, Quaternion.Identity).GetComponent<BulletStatusC>()!;
        Assert.Same(carrier, again);
        foreach (FieldInfo f in SettingFields.Of(typeof(BulletStatusC)))
        {
            // The record is compared by its members, so it makes no difference whether the carrier
            // holds its own copy.
            if (f.FieldType == typeof(BombHit))
            {
                Assert.Equal(prototype.bombHitSetting.enable, again.bombHitSetting.enable);
                Assert.Equal(prototype.bombHitSetting.bombRadius, again.bombHitSetting.bombRadius);
                Assert.Equal(prototype.bombHitSetting.bombEffect, again.bombHitSetting.bombEffect);
                continue;
            }
            Assert.True(Equals(f.GetValue(prototype), f.GetValue(again)), $"{f.Name} is not re-armed");
        }
        Assert.False(again.spent);
    }

    /// <summary>
    /// Gives a value different from the one passed in: 20 becomes 27, true becomes false, an enum
    /// moves on by one. Object and template fields are matched by their declared type, because
    /// their value may be null. A type without an arm comes back as it was, so a new kind of
    /// setting needs its own arm here to be really tested.
    /// </summary>
    private static object? Changed(Type type, object? value) => value switch
    {
        int i => i + 7,
        float x => x + 0.5f,
        bool b => !b,
        string s => s + "x",
        Enum e => Enum.ToObject(type, Convert.ToInt32(e) + 1),
        BombHit => new BombHit(),
        _ when type == typeof(SceneObject) => new SceneObject("Someone"),
        _ when type == typeof(Template) => Template.Build("Other", _ => { }),
        _ => value,
    };

    /// <summary>
    /// The extra movement component makes this template unfit for reuse, as its state would not be
    /// re-armed. Such a carrier is destroyed at the end of its life and the free count stays at 0.
    /// </summary>
    [Fact]
    public void Only_plain_carriers_are_pooled_and_a_template_with_more_is_copied_each_time()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        Template shot = Template.Build("Delayed shot", o =>
        {
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<BulletStatusC>().lifeTime = 0.1f;
            o.AddComponent<DelayBulletMove>();
        });

        SceneObject first = CarrierPool.Spawn(scene.Host.Game, shot, s_far, Quaternion.Identity);
        // Three times the carrier's lifetime, so the first is surely over before the second is
        // spawned.
        scene.Seconds(0.3f);
        SceneObject second = CarrierPool.Spawn(scene.Host.Game, shot, s_far, Quaternion.Identity);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Equal(0, Free(scene, shot));
    }

    /// <summary>
    /// Three throws of one stone. The first hits, the second is turned round and misses, the third
    /// must fly forward again, which shows that flight time and direction start anew with each
    /// spawn.
    /// </summary>
    [Fact]
    public void A_re_armed_stone_flies_again_from_its_new_spot_and_hits_while_a_parked_one_stays_put()
    {
        using var scene = new CharacterScene();
        StatusC dummy = Dummy(scene, "Dummy", new Vector3(0f, 0f, 6f));
        scene.Start();
        scene.Frames(2);
        Template stone = Template.Build("Stone", o =>
        {
            Rigidbody body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            o.AddComponent<SphereCollider>().IsTrigger = true;
            BulletStatusC carrier = o.AddComponent<BulletStatusC>();
            carrier.damage = carrier.damageMax = 20;
            carrier.variance = 0;
            carrier.lifeTime = 2f;
            BulletShotC shot = o.AddComponent<BulletShotC>();
            // At speed 20 the dummy 6 away is reached in about 0.3 s. The flight of 1 s is shorter
            // than the lifetime of 2 s, so a miss is ended by the flight.
            shot.Speed = 20f;
            shot.duration = 1f;
        });

        BulletStatusC first = Spawn(scene, stone, new Vector3(0f, 0.9f, 0f));
        scene.Seconds(0.6f);
        Assert.Equal(975, dummy.health);
        Assert.Equal(1, Free(scene, stone));
        Vector3 parked = first.Transform.Position;
        // The shot component must stop moving the stone once it is parked; otherwise the stone
        // would drift on out of the park.
        scene.Seconds(0.2f);
        Assert.Equal(parked, first.Transform.Position);

        // Thrown the other way, it misses and comes back when its flight's second is over.
        BulletStatusC second = Spawn(scene, stone, new Vector3(0f, 0.9f, 0f));
        // Turned after the spawn, so the flight has to follow the stone's current rotation. Half a
        // turn sends it toward -Z, away from the dummy.
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Same(first, second);
        scene.Seconds(0.5f);
        Assert.True(second.Transform.Position.Z < -5f);
        Assert.Equal(0, Free(scene, stone));
        // Now 1.1 s after the throw: past the flight's 1 s but well short of the 2 s lifetime.
        scene.Seconds(0.6f);
        Assert.Equal(1, Free(scene, stone));
        Assert.Equal(975, dummy.health);

        // Spawned without a turn, so the half turn of the last throw must be gone for this one to
        // hit.
        Spawn(scene, stone, new Vector3(0f, 0.9f, 0f));
        scene.Seconds(0.6f);
        Assert.Equal(950, dummy.health);
    }

    /// <summary>
    /// Effects wait switched off where carriers are moved away. The spark ends through its Bullet
    /// component and the popup through its own duration, both after 0.2 s.
    /// </summary>
    [Fact]
    public void A_spark_and_a_popup_are_switched_off_when_their_time_is_over_and_start_afresh_at_the_next_hit()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        Template spark = Template.Build("Spark", o =>
        {
            ParticleEffect p = o.AddComponent<ParticleEffect>();
            p.Burst = 6;
            // No steady stream, only the burst, so the particle count is exactly 6 at the start.
            p.Rate = 0f;
            p.Lifetime = 0.3f;
            o.AddComponent<Bullet>().lifeTime = 0.2f;
        });
        Template popup = Template.Build("Popup", o => o.AddComponent<DamagePopupC>().Duration = 0.2f);
        EffectPool pool = EffectPool.For(scene.Host.Game);

        SceneObject s1 = EffectPool.Spawn(scene.Host.Game, spark, s_far, Quaternion.Identity);
        SceneObject p1 = EffectPool.Spawn(scene.Host.Game, popup, s_far, Quaternion.Identity);
        // Gives the first life a text that the second must not show.
        p1.GetComponent<DamagePopupC>()!.Show("25", Color.White);
        scene.Seconds(0.4f);
        Assert.False(s1.ActiveSelf);
        Assert.False(p1.ActiveSelf);
        Assert.False(s1.IsDestroyed);
        Assert.Equal(1, pool.FreeCount(spark));
        Assert.Equal(1, pool.FreeCount(popup));

        SceneObject s2 = EffectPool.Spawn(scene.Host.Game, spark, Vector3.Zero, Quaternion.Identity);
        SceneObject p2 = EffectPool.Spawn(scene.Host.Game, popup, Vector3.Zero, Quaternion.Identity);
        Assert.Same(s1, s2);
        Assert.Same(p1, p2);
        Assert.True(s2.ActiveSelf);
        // The burst has to fire again at the spawn itself, without waiting for a frame.
        Assert.Equal(6, s2.GetComponent<ParticleEffect>()!.Particles.Length);
        Assert.Equal("", p2.GetComponent<DamagePopupC>()!.Damage);
        scene.Seconds(0.1f);
        // Each life is as long as the first: the popup's age starts again.
        Assert.True(s2.ActiveSelf);
        Assert.True(p2.ActiveSelf);
        // Now 0.3 s into the second life, past its 0.2 s. Had the age run on from the first life,
        // the popup would already have failed the check at 0.1 s.
        scene.Seconds(0.2f);
        Assert.False(s2.ActiveSelf);
        Assert.False(p2.ActiveSelf);
    }

    /// <summary>
    /// Here the particles sit on a child of the carrier, so parking and re-arming must reach the
    /// children too.
    /// </summary>
    [Fact]
    public void A_charge_with_a_dust_trail_is_pooled_its_dust_cleared_in_the_park_and_raised_again_where_it_next_starts()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        Template charge = Template.Build("Charge", o =>
        {
            Rigidbody body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<BulletStatusC>().lifeTime = 0.3f;
            var dust = new SceneObject("Dust");
            ParticleEffect p = dust.AddComponent<ParticleEffect>();
            p.Burst = 4;
            p.Rate = 20f;
            p.Duration = 0.3f;
            // Grains live 2 s and the carrier only 0.3 s. An empty trail after parking therefore
            // means it was cleared, not that the grains died by themselves.
            p.Lifetime = 2f;
            // Keeps the local position, so the dust starts at the carrier wherever that is
            // spawned.
            dust.SetParent(o, keepWorldPosition: false);
        });

        SceneObject first = CarrierPool.Spawn(scene.Host.Game, charge, s_far, Quaternion.Identity);
        ParticleEffect dust = first.Children[0].GetComponent<ParticleEffect>()!;
        scene.Seconds(0.1f);
        // Four from the burst at once, and more from the steady rate as time passes, hence "at
        // least".
        Assert.True(dust.Particles.Length >= 4, "the dust never rose");
        scene.Seconds(0.4f);
        Assert.Equal(1, Free(scene, charge));
        Assert.Equal(0, dust.Particles.Length);
        Assert.False(dust.IsPlaying);

        SceneObject second = CarrierPool.Spawn(scene.Host.Game, charge, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(dust.IsPlaying);
        // Exactly the burst: nothing left over from the last life and nothing yet from the steady
        // rate.
        Assert.Equal(4, dust.Particles.Length);
        foreach (Particle particle in dust.Particles)
        {
            // Grains must rise at the new start. If the effect were started before the carrier was
            // moved, they would appear in the park.
            Assert.True(particle.Position.Length() < 0.01f, $"a grain of dust rose at {particle.Position}, not at the charge's new start");
        }
    }

    // A roar: a ring with its own cry and burst on the carrier itself.
    private static Template Roar(float lifeTime = 0.3f) => Template.Build("Roar", o =>
    {
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        BulletStatusC carrier = o.AddComponent<BulletStatusC>();
        carrier.lifeTime = lifeTime;
        carrier.penetrate = true;
        AudioSource cry = o.AddComponent<AudioSource>();
        // 44100 samples at 44100 a second make a cry of one second, and the burst lives as long.
        // Both outlast the default lifetime of 0.3 s, so silence after parking has to come from
        // the pool.
        cry.Clip = new AudioClip("Roar", new float[44100], 1, 44100);
        ParticleEffect burst = o.AddComponent<ParticleEffect>();
        burst.Burst = 7;
        burst.Rate = 0f;
        burst.Lifetime = 1f;
    });

    /// <summary>
    /// The first cast is a fresh copy and the next two come from the pool; the same checks on all
    /// three show that a reused roar cannot be told from a new one.
    /// </summary>
    [Fact]
    public void A_roar_with_its_cry_and_burst_is_pooled_silenced_in_the_park_and_plays_again_at_its_next_cast()
    {
        using var scene = new CharacterScene();
        scene.Start();
        scene.Frames(2);
        Template roar = Roar();

        for (int cast = 0; cast < 3; cast++)
        {
            SceneObject o = CarrierPool.Spawn(scene.Host.Game, roar, s_far, Quaternion.Identity);
            AudioSource cry = o.GetComponent<AudioSource>()!;
            ParticleEffect burst = o.GetComponent<ParticleEffect>()!;
            Assert.True(cry.IsPlaying, $"cast {cast}: the roar is not heard");
            Assert.Equal(7, burst.Particles.Length);
            // The roar is out, so the pool must be empty, also on the later casts that took their
            // carrier from it.
            Assert.Equal(0, Free(scene, roar));
            foreach (Particle particle in burst.Particles)
            {
                Assert.True(Vector3.Distance(particle.Position, s_far) < 0.01f, $"cast {cast}: the burst rose at {particle.Position}, not where the roar is");
            }

            // It ends with its lifetime as a copy would: quiet, its burst gone, parked.
            scene.Seconds(0.5f);
            Assert.Equal(1, Free(scene, roar));
            Assert.False(cry.IsPlaying, $"cast {cast}: the parked roar is still heard");
            Assert.Equal(0, burst.Particles.Length);
            Assert.True(o.Transform.Position.Y < -1000f);
        }
    }

    // Something in the scene that can spawn carriers, as a monster names its claw.
    private sealed class Thrower : Component
    {
        /// <summary>
        /// A plain field and a list: the two shapes in which the warm-up has to discover templates
        /// on a component it knows nothing about.
        /// </summary>
        public Template? Carrier;
        public List<Template> More = new();
    }

    /// <summary>
    /// Stocking builds real objects with sounds and bursts, so the danger is that they are heard or
    /// seen while being made. The test first checks the delay, then the stock, then the silence,
    /// and last that stocked objects work when taken.
    /// </summary>
    [Fact]
    public void The_warm_up_stocks_the_pools_with_what_the_scene_can_spawn_and_shows_and_sounds_nothing_before_use()
    {
        using var scene = new CharacterScene();
        Template spark = Template.Build("Spark", o =>
        {
            ParticleEffect p = o.AddComponent<ParticleEffect>();
            p.Burst = 6;
            p.Rate = 0f;
            AudioSource hit = o.AddComponent<AudioSource>();
            hit.Clip = new AudioClip("Hit", new float[4410], 1, 44100);
            o.AddComponent<Bullet>().lifeTime = 0.2f;
        });
        Template popup = Template.Build("Popup", o => o.AddComponent<DamagePopupC>().Duration = 0.2f);
        Template claw = Template.Build("Claw", o =>
        {
            Rigidbody body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            o.AddComponent<SphereCollider>().IsTrigger = true;
            BulletStatusC c = o.AddComponent<BulletStatusC>();
            // The claw leads on to the spark and the popup. No thrower names the spark directly,
            // so its stock shows that the search follows a carrier's own templates.
            c.hitEffect = spark;
            c.Popup = popup;
        });
        Template roar = Roar();
        // Two throwers of the claw, one of them also roars; a stray list entry is no carrier.
        scene.Add("Lynx", Vector3.Zero).AddComponent<Thrower>().Carrier = claw;
        Thrower boss = scene.Add("Boss", Vector3.Zero).AddComponent<Thrower>();
        boss.Carrier = claw;
        boss.More.Add(roar);
        boss.More.Add(popup);
        PoolWarmup warmup = scene.Add("Warm-up", Vector3.Zero).AddComponent<PoolWarmup>();
        // Limits how much is built in one frame, so the work is spread and Done turns true only
        // some frames after the start delay.
        warmup.PerFrame = 3;
        warmup.StartAfter = 0.5f;
        warmup.StockCarriers = true;
        var started = new List<AudioVoice>();
        // Listening begins before the scene starts, so even a sound cut off at once during
        // stocking is recorded.
        scene.Host.Game.Audio.VoiceStarted += started.Add;
        scene.Start();
        scene.Frames(20);
        // It waits its half second: the level's opening frames are left alone.
        Assert.False(warmup.Done);
        Assert.Equal(0, CarrierPool.For(scene.Host.Game).FreeCount(claw));
        scene.Frames(40);

        Assert.True(warmup.Done);
        CarrierPool carriers = CarrierPool.For(scene.Host.Game);
        EffectPool effects = EffectPool.For(scene.Host.Game);
        // The claw is named by two throwers and stocked twice; the roar is named once and stocked
        // once.
        Assert.Equal(2, carriers.FreeCount(claw));
        Assert.Equal(1, carriers.FreeCount(roar));
        Assert.Equal(4, effects.FreeCount(spark));
        Assert.Equal(6, effects.FreeCount(popup));
        // Nothing of the stock is seen or heard: no voice started, no particle, no popup switched on,
        // every carrier parked out of the world and spent, so none hurts.
        Assert.Empty(started);
        foreach (SceneObject root in scene.Host.Game.Roots)
        {
            foreach (ParticleEffect p in root.GetComponentsInChildren<ParticleEffect>())
            {
                Assert.Equal(0, p.Particles.Length);
                Assert.False(p.IsPlaying);
            }
            if (root.GetComponent<BulletStatusC>() is BulletStatusC parked)
            {
                Assert.True(parked.spent);
                Assert.True(root.Transform.Position.Y < -1000f, $"a stocked carrier waits at {root.Transform.Position}");
            }
            // Stocked effects wait switched off, unlike carriers, which wait in the park.
            if (root.GetComponent<Bullet>() != null || root.GetComponent<DamagePopupC>() != null)
            {
                Assert.False(root.ActiveSelf);
            }
        }

        // The first spawns take the stock and play as a fresh copy would.
        SceneObject taken = CarrierPool.Spawn(scene.Host.Game, roar, s_far, Quaternion.Identity);
        // The count falls from 1 to 0, which proves that the spawn used the stock and did not make
        // a copy.
        Assert.Equal(0, carriers.FreeCount(roar));
        Assert.True(taken.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(7, taken.GetComponent<ParticleEffect>()!.Particles.Length);
        Assert.False(taken.GetComponent<BulletStatusC>()!.spent);
        SceneObject hit = EffectPool.Spawn(scene.Host.Game, spark, s_far, Quaternion.Identity);
        Assert.Equal(3, effects.FreeCount(spark));
        Assert.True(hit.ActiveSelf);
        Assert.Equal(6, hit.GetComponent<ParticleEffect>()!.Particles.Length);
        Assert.True(hit.GetComponent<AudioSource>()!.IsPlaying);
        // One voice for the roar and one for the spark's hit sound, and still none from the
        // stocking.
        Assert.Equal(2, started.Count);
    }
}
