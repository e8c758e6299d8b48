/*
 * Checks how a companion follows its master, is brought back when far off or stuck, picks enemies,
 * times its combos and dies with its master. Each test builds a CompanionFixture, adds the walls
 * or enemies it needs, starts the scene and steps simulated time before reading the companion's
 * position, state or bites. Bites are counted as carrier objects in the scene, so the timing tests
 * wait for that count to change and measure on from that moment.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Combat;

/// <summary>
/// A companion made in code beside its master on flat ground. Its bites have no trigger and live long,
/// so the test counts every one the combo spawned.
/// </summary>
internal sealed class CompanionFixture : IDisposable
{
    public readonly CharacterScene Scene = new();
    public readonly AIfriendC Pet;
    public readonly StatusC PetStatus;
    public readonly SceneObject Master;

    public CompanionFixture(Vector3 pet, bool withMaster = true, Action<AIfriendC>? setUp = null, Vector3? master = null)
    {
        Scene.Ground();
        // This object is the prototype behind the template; spawned carriers are recognised by the
        // start of their name. Its 60 s life outlasts the tests, so none is spent before it is
        // counted unless a test shortens it.
        var bite = new SceneObject("PetBite");
        BulletStatusC carrier = bite.AddComponent<BulletStatusC>();
        carrier.lifeTime = 60f;

        Master = Scene.Add("Animal", master ?? Vector3.Zero, Tags.Player);
        Master.AddComponent<CharacterController>();
        Master.AddComponent<StatusC>();

        SceneObject p = Scene.Add("Pup", pet);
        p.AddComponent<CharacterController>();
        p.AddComponent<AudioSource>();
        PetStatus = p.AddComponent<StatusC>();
        Pet = p.AddComponent<AIfriendC>();
        Pet.attackPrefab = new Template("PetBite", bite);
        // The length of the array sets the hits in a combo, here three; the entries can stay null.
        Pet.attackAnimation = new AnimationClipData?[3];
        if (withMaster)
        {
            Pet.master = Master.Transform;
        }
        // Runs last, so a test can override the prefab and clips set above, yet still before the
        // scene starts.
        setUp?.Invoke(Pet);
    }

    public StatusC Enemy(Vector3 at, string name = "Boar")
    {
        SceneObject e = Scene.Add(name, at, Tags.Enemy);
        e.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        return e.AddComponent<StatusC>();
    }

    /// <summary>
    /// Counts carrier objects that exist, not bites made: one that is put away and used again still
    /// counts once.
    /// </summary>
    public int Bites => Scene.Host.Game.FindAllWithTag("Untagged").Count(o => o.Name.StartsWith("PetBite", StringComparison.Ordinal));

    public void Dispose() => Scene.Dispose();
}

public class CompanionTests
{
    [Fact]
    public void A_companion_with_no_master_follows_the_player_and_says_so()
    {
        using var f = new CompanionFixture(new Vector3(20f, 0f, 0f), withMaster: false);
        f.Scene.Start();
        f.Scene.Seconds(2f);
        Assert.Same(f.Master.Transform, f.Pet.master);
        Assert.True(f.Scene.Host.Log.Contains(AIfriendC.NoMaster));
        Assert.Equal(Tags.Ally, f.Pet.SceneObject.Tag);
        Assert.InRange(f.Pet.Transform.Position.X, 10f, 13f); // 8 m of the 13 walked at 4 m/s
    }

    [Fact]
    public void A_companion_200_m_away_is_put_1_7_m_above_its_master_the_next_frame()
    {
        // The master stands 3 m off the origin, so a companion put at the world's centre instead
        // would miss the 0.05 m limit.
        using var f = new CompanionFixture(new Vector3(200f, 0f, 0f), master: new Vector3(0f, 0f, 3f));
        f.Scene.Start();
        f.Scene.Frames(2);
        Vector3 expected = f.Master.Transform.Position + new Vector3(0f, AIfriendC.JumpHeight, 0f);
        Assert.True(Vector3.Distance(expected, f.Pet.Transform.Position) < 0.05f, $"at {f.Pet.Transform.Position}, not {expected}");
    }

    [Fact]
    public void A_companion_stuck_behind_a_wall_30_m_away_is_brought_to_its_master_after_3_s()
    {
        using var f = new CompanionFixture(new Vector3(30f, 0f, 0f));
        f.Scene.Box("Rock", new Vector3(28.5f, 2f, 0f), new Vector3(1f, 4f, 10f));
        f.Scene.Start();
        f.Scene.Seconds(2f);
        Assert.True(f.Pet.Transform.Position.X > 28f, "the wall should hold it for now");
        f.Scene.Seconds(2f);
        // Walking cannot explain this: 2 s at 4 m/s covers 8 m, which from x = 28 leaves 20 m to
        // go. The 3 s limit falls between the two checks.
        Assert.True(Vector3.Distance(f.Pet.Transform.Position, f.Master.Transform.Position) < 8f, $"still at {f.Pet.Transform.Position}");
    }

    [Theory]
    // an enemy 5 m above, inside the detection range, is ignored; the same enemy on the level is taken on
    [InlineData(5f, false)]
    [InlineData(0f, true)]
    public void An_idle_companion_takes_on_enemies_on_its_level_only(float above, bool takesOn)
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f));
        // The enemy is 8 m away on the level and about 9.4 m away when 5 m up.
        f.Enemy(new Vector3(10f, above, 0f));
        f.Scene.Start();
        f.Scene.Seconds(2f);
        // Both states count as fighting, since at this moment it may be closing in or waiting
        // between bites.
        Assert.Equal(takesOn, f.Pet.followState is AIStatef.Moving or AIStatef.Pausing);
        Assert.Equal(takesOn, f.Bites > 0);
    }

    [Fact]
    public void A_flinch_in_the_wind_up_of_hit_2_ends_the_combo_and_it_acts_again_after_the_attack_delay()
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f));
        f.Enemy(new Vector3(4f, 0f, 0f));
        f.Scene.Start();
        Assert.True(f.Scene.Host.RunUntil(() => f.Bites == 1, 3), "the first bite never came");
        // The first hit's pause (0.8 s) then hit 2 winds up (0.5 s): hit it in the middle of the wind-up.
        f.Scene.Seconds(1.0f);
        f.Pet.Flinch(Vector3.Zero);
        // No carrier for hit 2, and no new combo while the cancelled one recovers (its attack delay, 1 s).
        f.Scene.Seconds(1.2f);
        // Hit 2 was due 0.8 + 0.5 = 1.3 s after the first bite and 2.2 s have passed, so a count
        // of one means it was cancelled, not late.
        Assert.Equal(1, f.Bites);
        Assert.True(f.Pet.freeze, "the companion must stay held through its recovery");
        Assert.Equal(AIStatef.Moving, f.Pet.followState);
        Assert.True(f.Scene.Host.RunUntil(() => f.Bites == 2, 2), "no new combo after the recovery");
    }

    [Fact]
    public void With_the_target_still_in_reach_the_next_combo_follows_the_attack_delay()
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f), setUp: p => p.attackAnimation = new AnimationClipData?[1]);
        f.Enemy(new Vector3(4f, 0f, 0f));
        f.Scene.Start();
        Assert.True(f.Scene.Host.RunUntil(() => f.Bites == 1, 3));
        // One hit: cast 0.5, pause 0.8, delay 1 s, so the next bite comes 2.3 s after the first.
        f.Scene.Seconds(2.6f);
        // 2.6 s lies between the second bite at 2.3 s and a third at 4.6 s, so the count must be
        // exactly two.
        Assert.Equal(2, f.Bites);
    }

    [Fact]
    public void A_spent_bite_is_kept_and_bitten_again_so_a_long_fight_makes_no_new_carriers()
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f), setUp: p =>
        {
            p.attackAnimation = new AnimationClipData?[1];
            // Shortens the life on the prototype before the scene starts, so the carriers spawned
            // from it are spent after 0.2 s.
            p.attackPrefab!.Prototype.GetComponent<BulletStatusC>()!.lifeTime = 0.2f;
        });
        f.Enemy(new Vector3(4f, 0f, 0f));
        f.Scene.Start();
        Assert.True(f.Scene.Host.RunUntil(() => f.Bites == 1, 3));
        SceneObject first = f.Scene.Host.Game.FindAllWithTag("Untagged").First(o => o.Name.StartsWith("PetBite", StringComparison.Ordinal));
        // A spent carrier is moved far below the ground rather than destroyed, so its height tells
        // whether it is put away or in use.
        Assert.True(f.Scene.Host.RunUntil(() => first.Transform.Position.Y < -1000f, 1), "the spent bite was not put away");
        // The next combo (2.3 s after the first) bites with the same carrier, back at the companion.
        Assert.True(f.Scene.Host.RunUntil(() => first.Transform.Position.Y > -1000f, 3), "the next combo did not use the kept bite");
        // The count includes carriers put away, so one means that no second carrier was made.
        Assert.Equal(1, f.Bites);
        Assert.True(Vector3.Distance(first.Transform.Position, f.Pet.Transform.Position) < 2f);
    }

    [Theory]
    // the target dies mid-fight: with no other enemy the companion goes idle; with one it takes that on
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_target_is_dropped(bool another)
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f));
        StatusC first = f.Enemy(new Vector3(4f, 0f, 0f));
        StatusC? second = another ? f.Enemy(new Vector3(2f, 0f, 8f), "Lynx") : null;
        f.Scene.Start();
        Assert.True(f.Scene.Host.RunUntil(() => f.Bites == 1, 3));
        // The death is staged by hand, with the flag set and the object switched off, so it does
        // not depend on bite damage.
        first.dead = true;
        first.SceneObject.SetActive(false);
        f.Scene.Seconds(4f);
        if (second == null)
        {
            Assert.Null(f.Pet.followTarget);
            Assert.Equal(AIStatef.Idle, f.Pet.followState);
        }
        else
        {
            Assert.Same(second.Transform, f.Pet.followTarget);
            // The second enemy stands 8 m from where the companion began, so being within 3.5 m
            // shows that it walked over and did not merely switch targets.
            Assert.True(Vector3.Distance(f.Pet.Transform.Position, second.Transform.Position) < 3.5f);
        }
    }

    [Fact]
    public void A_destroyed_master_kills_the_companion()
    {
        using var f = new CompanionFixture(new Vector3(2f, 0f, 0f));
        f.Scene.Start();
        f.Scene.Frames(5);
        f.Scene.Host.Game.Destroy(f.Master);
        f.Scene.Frames(3);
        Assert.False(f.Pet.SceneObject.ActiveInHierarchy);
        // The fixture assigns no death body, so this message shows that the companion went through
        // its death code and was not just switched off.
        Assert.True(f.Scene.Host.Log.Contains("This Object didn't assign the Death Body"));
    }
}
