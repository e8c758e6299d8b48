/*
 * Checks the components that tie gameplay scripts to animation: the animator bridge, the guard
 * routine, the upper-body mix and the clip speed setter. Each test hands a build callback to
 * Scene, which loads it into a headless host and runs one frame, so assertions see components that
 * have already started. The callback stores its objects in captured variables, which are null
 * until Scene has run it. The animator tests then drive the bridge or its scripts and advance
 * frames, while the clip tests pose the model through LegacyAnimal, where a LegacyAnimation
 * replaces the animator.
 */
using System.Numerics;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Combat;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Animation;

public class AnimationHelperTests
{
    /// <summary>
    /// Passes the callback to LoadScene and runs one frame, so that start-up work such as finding a
    /// model is done before the test looks. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Scene(Func<IEnumerable<SceneObject>> build)
    {
        HeadlessHost host = GameHost.Create();
        host.LoadScene("helpers", build);
        host.Frame();
        return host;
    }

    /// <summary>The female animal posed by clip animation instead of its animator, with every clip.</summary>
    private static SceneObject LegacyAnimal(out LegacyAnimation animation)
    {
        SceneObject animal = AnimalModel.Build(AnimalGender.Female);
        // Both components would pose the same parts, so the animator is switched off and the clip
        // animation alone moves the model.
        animal.GetComponent<Animator>()!.Enabled = false;
        animation = animal.AddComponent<LegacyAnimation>();
        // Nothing plays until a test calls Play, which lets it set layers first and know which
        // clips are running.
        animation.PlayAutomatically = false;
        foreach (AnimationClipData clip in AnimalAnimations.CreateClips().Values)
        {
            animation.Clips.Add(clip);
        }
        return animal;
    }

    /// <summary>
    /// The rows give the order of preference: the bridge's own model, then the attack controller's,
    /// then the player itself. The first row sets both models, which shows that the bridge's own
    /// one wins.
    /// </summary>
    [Theory]
    [InlineData(true, true, "own")]
    [InlineData(false, true, "attack")]
    [InlineData(false, false, "self")]
    public void The_bridge_finds_its_model_and_tells_the_attack_controller_to_use_the_animator(bool ownModel, bool attackModel, string expected)
    {
        SceneObject? player = null, own = null, attack = null;
        using HeadlessHost host = Scene(() =>
        {
            player = new SceneObject("Player");
            own = new SceneObject("Own model");
            own.AddComponent<Animator>();
            attack = new SceneObject("Attack model");
            attack.AddComponent<Animator>();
            // The player carries an Animator too, so the "self" row has one to find when neither
            // model is set.
            player.AddComponent<Animator>();
            AttackTriggerC trigger = player.AddComponent<AttackTriggerC>();
            trigger.mainModel = attackModel ? attack : null;
            player.AddComponent<PlayerMecanimAnimationC>().mainModel = ownModel ? own : null;
            return new[] { player, own, attack };
        });
        PlayerMecanimAnimationC bridge = player!.GetComponent<PlayerMecanimAnimationC>()!;
        SceneObject expectedModel = expected switch { "own" => own!, "attack" => attack!, _ => player };
        Assert.Same(expectedModel, bridge.mainModel);
        Assert.Same(expectedModel.GetComponent<Animator>(), bridge.animator);
        Assert.Same(player, bridge.player);
        // The flag must be set in all three rows, whichever model the bridge settled on.
        Assert.True(player.GetComponent<AttackTriggerC>()!.useMecanim);
    }

    [Fact]
    public void Combo_steps_play_at_once_and_skills_end_a_jump_in_the_air()
    {
        SceneObject? player = null;
        using HeadlessHost host = Scene(() =>
        {
            // No Animator is added by hand here, yet the player has one once the scene has
            // started; the test fetches it below.
            player = new SceneObject("Player");
            player.AddComponent<AttackTriggerC>();
            player.AddComponent<AnimalModelC>().gender = AnimalGender.Male;
            player.AddComponent<PlayerMecanimAnimationC>();
            return new[] { player };
        });
        PlayerMecanimAnimationC bridge = player!.GetComponent<PlayerMecanimAnimationC>()!;
        Animator animator = player.GetComponent<Animator>()!;

        foreach (string step in new[] { "attack1", "attack2", "attack3" })
        {
            bridge.PlayAnim(step);
            // State and time are read before another frame runs, so PlayAnim has to switch at
            // once, at time 0, and not blend in through a transition.
            Assert.Equal(step, animator.GetCurrentStateInfo(0).Name);
            Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
            Assert.True(host.Log.Contains(step));
            // Three more frames show that the state machine does not leave the step straight after
            // it was forced.
            host.Frames(3);
            Assert.Equal(step, animator.GetCurrentStateInfo(0).Name);
        }

        // In the air: jumping, then a skill (a roll here) cuts in.
        animator.SetBool("jump", true);
        // The wait has a limit, so the assertion after it is what proves that the jump was
        // reached.
        host.RunUntil(() => animator.GetCurrentStateInfo(0).Name == "jump", 2);
        Assert.Equal("jump", animator.GetCurrentStateInfo(0).Name);
        bridge.AttackAnimation("roll_front");
        // The flag must already be down when AttackAnimation returns. Left up, it could pull the
        // state machine back into the jump after the skill.
        Assert.False(animator.GetBool("jump"));
        // Unlike a combo step, the skill is not required to show at once, so ten frames pass
        // before the state is read.
        host.Frames(10);
        Assert.Equal("roll_front", animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.GetBool("jump"));
    }

    [Fact]
    public void A_guard_through_the_animator_plays_its_state_and_lasts_as_long_as_its_clip()
    {
        SceneObject? player = null;
        using HeadlessHost host = Scene(() =>
        {
            player = new SceneObject("Player");
            player.AddComponent<AnimalModelC>().gender = AnimalGender.Male;
            player.AddComponent<StatusC>();
            player.AddComponent<AttackTriggerC>();
            player.AddComponent<PlayerMecanimAnimationC>();
            return new[] { player };
        });
        StatusC status = player!.GetComponent<StatusC>()!;
        Animator animator = player.GetComponent<Animator>()!;
        // Extra frames let the status component learn that an animator is in use before the guard
        // starts.
        host.Frames(2);
        Assert.True(status.useMecanim);

        status.StartRoutine(status.GuardUp("attack1"));
        // No frame runs between starting the routine and this check, so GuardUp must play the
        // state before its first wait.
        Assert.Equal("attack1", animator.GetCurrentStateInfo(0).Name);
        // The clip is 0.5 s long; the number of clips playing is no length.
        host.Seconds(0.4f);
        // At 0.4 s the 0.5 s clip is still running, so the hit of 10 is answered with "Guard".
        Assert.Equal("Guard", status.OnDamage(10, 0));
        // This brings the total to 0.6 s, past the clip's 0.5 s, so the block must have ended.
        host.Seconds(0.2f);
        Assert.False(status.block);
    }

    [Fact]
    public void The_bridge_mirrors_the_attacking_and_flinch_flags_every_frame()
    {
        SceneObject? player = null;
        using HeadlessHost host = Scene(() =>
        {
            player = new SceneObject("Player");
            player.AddComponent<Animator>();
            player.AddComponent<AttackTriggerC>();
            player.AddComponent<PlayerMecanimAnimationC>();
            return new[] { player };
        });
        AttackTriggerC trigger = player!.GetComponent<AttackTriggerC>()!;
        PlayerMecanimAnimationC bridge = player.GetComponent<PlayerMecanimAnimationC>()!;
        // Each pair differs from the one before in exactly one flag, so swapped or stuck flags
        // would show. One frame must be enough to copy a change in either direction, set or
        // cleared.
        foreach ((bool attacking, bool flinch) in new[] { (true, false), (true, true), (false, true), (false, false) })
        {
            trigger.onAttacking = attacking;
            trigger.flinch = flinch;
            host.Frame();
            Assert.Equal((attacking, flinch), (bridge.attacking, bridge.flinch));
        }
    }

    [Fact]
    public void Upper_body_clips_play_over_the_legs_and_the_list_stops_at_its_first_empty_entry()
    {
        SceneObject? player = null, animal = null;
        LegacyAnimation? animation = null;
        Dictionary<string, AnimationClipData> clips = AnimalAnimations.CreateClips();
        using HeadlessHost host = Scene(() =>
        {
            player = new SceneObject("Player");
            animal = LegacyAnimal(out animation);
            animal.SetParent(player, keepWorldPosition: false);
            // The mix gets no model of its own here; the model is set on the status component
            // instead, and the mix has to work from that.
            player.AddComponent<StatusC>().mainModel = animal;
            UpperBodyAnimationMixC mix = player.AddComponent<UpperBodyAnimationMixC>();
            mix.upperBody = animal.FindChild("Rig/Body/Head")!.Transform;
            // The gap sits between two real clips: "attack1" before it must be mixed, "attack3"
            // after it must be left alone.
            mix.animationFile = new List<AnimationClipData?> { clips["attack1"], null, clips["attack3"] };
            return new[] { player };
        });
        Transform head = animal!.FindChild("Rig/Body/Head")!.Transform;
        Assert.Equal(new[] { (head, true) }, animation!["attack1"]!.MixingTransforms);
        Assert.Empty(animation["attack3"]!.MixingTransforms);

        // The legs walk while the head bites.
        animation["walk"]!.Layer = 0;
        // The bite needs the higher layer to win on the head, while its mixing transform keeps it
        // off the legs, which stay with the walk on layer 0.
        animation["attack1"]!.Layer = 1;
        animation.Play("walk");
        animation.Play("attack1");
        host.Seconds(0.25);
        Transform leg = animal.FindChild("Rig/Body/LegFL")!.Transform;
        float t = animation["walk"]!.Time;
        // The expected pose is read from the clip's own curve at the time the state has reached,
        // so the check does not depend on how many frames were run.
        Vector3 walkLeg = clips["walk"].Track("LegFL").Rotation!.Evaluate(t);
        Assert.True(Angles.Between(Angles.Euler(walkLeg), leg.LocalRotation) < 1f, "the legs should keep walking under the bite");
        Vector3 biteHead = clips["attack1"].Track("Head").Rotation!.Evaluate(animation["attack1"]!.Time);
        Assert.True(Angles.Between(Angles.Euler(biteHead), head.LocalRotation) < 1f, "the head should follow the bite");
    }

    [Fact]
    public void With_its_default_empty_entry_the_upper_body_mix_changes_nothing()
    {
        SceneObject? animal = null;
        LegacyAnimation? animation = null;
        using HeadlessHost host = Scene(() =>
        {
            var player = new SceneObject("Player");
            animal = LegacyAnimal(out animation);
            animal.SetParent(player, keepWorldPosition: false);
            UpperBodyAnimationMixC mix = player.AddComponent<UpperBodyAnimationMixC>();
            // Model and upper body are both set, which leaves the untouched clip list as the
            // reason why nothing is mixed.
            mix.mainModel = animal;
            mix.upperBody = animal.FindChild("Rig/Body/Head")!.Transform;
            return new[] { player };
        });
        Assert.All(animation!.States, s => Assert.Empty(s.MixingTransforms));
    }

    [Fact]
    public void Animation_speed_is_set_on_the_listed_clips_only()
    {
        SceneObject? animal = null;
        LegacyAnimation? animation = null;
        Dictionary<string, AnimationClipData> clips = AnimalAnimations.CreateClips();
        using HeadlessHost host = Scene(() =>
        {
            animal = LegacyAnimal(out animation);
            SetAnimationSpeedC speed = animal.AddComponent<SetAnimationSpeedC>();
            speed.model = animal;
            speed.animations = new List<AnimationClipData?> { clips["run"], clips["attack2"] };
            speed.speed = 2.5f;
            return new[] { animal };
        });
        Assert.Equal(2.5f, animation!["run"]!.Speed);
        Assert.Equal(2.5f, animation["attack2"]!.Speed);
        // The clips that were not listed must keep the normal speed of 1.
        Assert.Equal(1f, animation["walk"]!.Speed);
        Assert.Equal(1f, animation["attack1"]!.Speed);
        Assert.False(host.Log.Contains("Please assign the model"));
    }

    [Fact]
    public void Animation_speed_without_a_model_asks_for_one_and_does_nothing_else()
    {
        LegacyAnimation? animation = null;
        using HeadlessHost host = Scene(() =>
        {
            SceneObject animal = LegacyAnimal(out animation);
            // The component sits on the very object that has the LegacyAnimation, but its model
            // stays unset: it must ask for one and not fall back to its own object.
            SetAnimationSpeedC speed = animal.AddComponent<SetAnimationSpeedC>();
            speed.animations = new List<AnimationClipData?> { AnimalAnimations.CreateClips()["run"] };
            return new[] { animal };
        });
        Assert.True(host.Log.Contains("Please assign the model"));
        Assert.All(animation!.States, s => Assert.Equal(1f, s.Speed));
    }
}
