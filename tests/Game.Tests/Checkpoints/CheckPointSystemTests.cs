/*
 * Runs checkpoint chains in a small headless level and checks what each kind of checkpoint does,
 * when it does it and how it passes control to the next link. Each test builds its own ChainLevel,
 * configures the links through set-up delegates, calls Start, and then alternates player moves or
 * waits with assertions. Order matters within a test: links, props and HUD references are set
 * before Start, and timed checks add up from the frame in which the player enters. ActivationProbe
 * lets a test sample the level at the moment a link wakes.
 */
using System.Numerics;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Checkpoints;

public class CheckPointSystemTests
{
    private static void Simple(CheckPointSystem cp) => cp.checkPointType = CheckPoint.Simple;

    /// <summary>
    /// Returns a set-up instead of being one, so the name can be bound first; tests that need more
    /// call the result on the link and then override the task type or other settings.
    /// </summary>
    private static Action<CheckPointSystem> Objective(string name) => cp =>
    {
        cp.checkPointType = CheckPoint.ObjectiveTask;
        cp.objectiveTaskType = ObjectiveTaskType.None;
        cp.ObjectiveName = name;
    };

    [Fact]
    public void A_simple_checkpoint_removes_its_marker_hands_over_and_is_gone_at_the_end_of_the_frame()
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, Simple, Simple, Simple);
        SceneObject chain = cps[0].SceneObject.Parent!;
        level.Start();
        Assert.Equal("CP", cps[0].SceneObject.Tag);
        Assert.False(cps[1].SceneObject.ActiveSelf);

        level.Enter(cps[0]);

        Assert.True(cps[0].SceneObject.IsDestroyed);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.Equal(2, chain.ChildCount);
        // The old first link has left the parent, so the successor has moved up to index 0 in the
        // chain.
        Assert.Same(cps[1].SceneObject, chain.GetChild(0));
        // The successor's CP tag is checked only after a further frame, just as the first link's
        // is checked after Start.
        level.Host.Frame();
        Assert.Equal("CP", cps[1].SceneObject.Tag);
        Assert.Same(cps[1].SceneObject, level.Host.Game.FindWithTag("CP"));
        Assert.Equal(1, level.LogCount("In Trigger EnterPlayer"));
        Assert.Equal(1, level.LogCount("In Trigger Enter with right playerPlayer"));
        Assert.Equal(1, cps[1].SceneObject.ChildCount);
    }

    /// <summary>
    /// The lower-case row shows that the tag comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("player", false)]
    public void Only_a_collider_tagged_Player_fires_a_checkpoint_though_every_one_is_logged(string tag, bool fires)
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, Simple, Simple);
        level.Player.Tag = tag;
        level.Start();

        level.Enter(cps[0]);

        Assert.Equal(fires, cps[0].SceneObject.IsDestroyed);
        Assert.Equal(fires, cps[1].SceneObject.ActiveSelf);
        // The suffix follows the object's name rather than its tag, so the line is the same in
        // each row.
        Assert.Equal(1, level.LogCount("In Trigger EnterPlayer"));
        Assert.Equal(fires ? 1 : 0, level.LogCount("In Trigger Enter with right playerPlayer"));
    }

    /// <summary>
    /// The Stay row expects no hand-over on entry, during three more frames inside, or on leaving.
    /// </summary>
    [Theory]
    [InlineData(TriggerType.Enter, true, false)]
    [InlineData(TriggerType.Exit, false, true)]
    [InlineData(TriggerType.Stay, false, false)]
    public void The_trigger_type_picks_the_volume_event_that_fires(TriggerType type, bool firesOnEntry, bool firesOnLeaving)
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp => { Simple(cp); cp.triggerType = type; }, Simple);
        level.Start();

        level.Enter(cps[0]);
        level.Host.Frames(3);
        Assert.Equal(firesOnEntry, cps[1].SceneObject.ActiveSelf);
        // Entry and staying check the collider only for the event that fires.
        Assert.Equal(type != TriggerType.Exit, cps[0].otherTrigger == level.Controller);

        level.Leave();
        Assert.Equal(firesOnEntry || firesOnLeaving, cps[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_manual_checkpoint_offers_the_action_button_withdraws_it_when_the_player_leaves_and_acts_on_a_press()
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp => { Simple(cp); cp.AutoAction = false; }, Simple);
        level.Start();
        // The controls are shown first, so that finding them hidden after entry can be put down to
        // the checkpoint's offer.
        level.Hud.onshowcontrol();

        level.Enter(cps[0]);
        Assert.True(level.ActionButton.ActiveSelf);
        Assert.False(level.ControlsShown);
        Assert.False(cps[1].SceneObject.ActiveSelf);

        level.Leave();
        Assert.False(level.ActionButton.ActiveSelf);
        Assert.True(level.ControlsShown);
        // A press after the offer was withdrawn does nothing.
        level.Hud.ActionButton!.OnClick.Invoke();
        // The invoke above raises the event even though the button is hidden, so a listener left
        // behind by the first offer would act here.
        level.Host.Frame();
        Assert.False(cps[1].SceneObject.ActiveSelf);

        level.Enter(cps[0]);
        level.Enter(cps[0]);
        Assert.True(level.ActionButton.ActiveSelf);
        Assert.True(level.Hud.ActionButton.Press());
        Assert.False(level.ActionButton.ActiveSelf);
        // The hand-over happens inside the press, before another frame runs; the link's own
        // removal is checked a frame later.
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.True(level.ControlsShown);
        level.Host.Frame();
        Assert.True(cps[0].SceneObject.IsDestroyed);
        // Zero listeners means the press also took the checkpoint's handler off the shared button.
        Assert.Equal(0, level.Hud.ActionButton.OnClick.ListenerCount);
    }

    [Fact]
    public void A_manual_objective_reports_once_per_press_and_gives_the_controls_back()
    {
        using var level = new ChainLevel(("Dig", 60f), ("Rest", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp => { Objective("Dig")(cp); cp.AutoAction = false; }, Objective("Rest"));
        level.Start();

        level.Enter(cps[0]);
        Assert.Equal(0, level.Level.ObjectiveCompleted);
        level.Hud.ActionButton!.Press();
        // No frame separates the two presses, so the second cannot rely on the link having been
        // removed at a frame's end; it must not complete another objective.
        level.Hud.ActionButton.Press();

        Assert.Equal(1, level.Level.ObjectiveCompleted);
        Assert.Equal("Rest", level.Level.ObjectiveName);
        Assert.True(level.ControlsShown);
    }

    [Fact]
    public void The_last_checkpoint_acts_but_stays_and_acts_again_on_each_entry()
    {
        using var level = new ChainLevel(("Walk", 60f));
        SceneObject lamp = level.Prop("Lamp", false);
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            cp.checkPointType = CheckPoint.SetActive;
            cp.Objects = new[] { new SetActiveObjects { gameObject = lamp, state = true } };
        });
        level.Start();

        level.Enter(cps[0]);
        Assert.True(lamp.ActiveSelf);
        // Reset by hand so that a second action can be told from the first one's lasting effect.
        lamp.SetActive(false);
        level.Leave();
        level.Enter(cps[0]);
        level.Host.Frame();

        Assert.True(lamp.ActiveSelf);
        Assert.False(cps[0].SceneObject.IsDestroyed);
        Assert.True(cps[0].SceneObject.ActiveSelf);
        Assert.Equal(2, level.LogCount("In Trigger Enter with right playerPlayer"));
    }

    [Fact]
    public void A_set_active_checkpoint_applies_its_states_in_order_before_the_next_link_is_active()
    {
        using var level = new ChainLevel(("Walk", 60f));
        SceneObject bridge = level.Prop("Bridge", false);
        SceneObject rubble = level.Prop("Rubble", true);
        // Nullable so that a probe that never ran fails the test: neither Assert.True nor
        // Assert.False accepts null.
        bool? bridgeWhenNextStarted = null, rubbleWhenNextStarted = null;
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            cp.checkPointType = CheckPoint.SetActive;
            // The bridge appears twice and the last entry names no object, so the run has to cope
            // with a repeated target and an empty entry.
            cp.Objects = new[]
            {
                new SetActiveObjects { gameObject = bridge, state = true },
                new SetActiveObjects { gameObject = rubble, state = false },
                new SetActiveObjects { gameObject = bridge, state = true },
                new SetActiveObjects(),
            };
        }, Simple);
        level.Start();
        // The link is still inactive, so the probe's callback waits for activation and records
        // what the earlier checkpoint had done by then.
        cps[1].SceneObject.AddComponent<ActivationProbe>().Started = () =>
        {
            bridgeWhenNextStarted = bridge.ActiveSelf;
            rubbleWhenNextStarted = rubble.ActiveSelf;
        };

        level.Enter(cps[0]);
        level.Host.Frame();

        Assert.True(bridgeWhenNextStarted);
        Assert.False(rubbleWhenNextStarted);
        Assert.True(level.ControlsShown);
    }

    [Theory]
    // Snaps at 0 and 0.35 s, animation at 0.7 s, swap at 1.7 s, report at 3 s.
    [InlineData(3f, true)]
    // The report at 0.5 s removes the checkpoint: no animation, no swap.
    [InlineData(0.5f, false)]
    public void Pick_or_place_snaps_the_player_animates_swaps_and_reports_on_its_own_clock(float completionDelay, bool swaps)
    {
        using var level = new ChainLevel(("Pick", 60f), ("Carry", 60f));
        SceneObject berries = level.Prop("Berries", true);
        SceneObject basket = level.Prop("Basket", false);
        berries.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Position and rotation are set on different props so that the later checks can tell that
        // the effect takes its position from the basket and its rotation from the berries.
        basket.Transform.Position = new Vector3(1f, 2f, 3f);
        Template sparkle = Template.Build("Sparkle", root => root.AddComponent<ParticleEffect>().Duration = 0.6f);
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            Objective("Pick")(cp);
            cp.objectiveTaskType = ObjectiveTaskType.PickORPlace;
            cp.PostionToCheckpoint = true;
            cp.RotationToCheckpoint = true;
            cp.ActionDelay = 1f;
            cp.ObjectiveCompletionDelay = completionDelay;
            cp.ActionAnimationName = "Pick";
            cp.BeforeActionObject = berries;
            cp.AfterActionObject = basket;
            cp.ActionParticle = sparkle;
            cp.SceneObject.Transform.LocalRotation = facing;
        }, Objective("Carry"));
        level.Start();
        level.Seconds(0.2f);

        // The offset stays inside the 1.5 m half-width but off the centre, so the position snap
        // has something to correct.
        level.Enter(cps[0].Transform.Position + new Vector3(1f, 0f, 0.5f));
        Assert.Equal(cps[0].Transform.Position, level.Player.Transform.Position);
        Assert.NotEqual(facing, level.Player.Transform.Rotation);
        Assert.Contains("1", level.Host.Log.Lines);

        level.Seconds(0.4f);
        // Both rows enter this branch, since 0.5 and 3 exceed 0.4; a shorter delay would have
        // removed the link around the second snap.
        if (completionDelay > 0.4f)
        {
            // A dot product of 0.999 allows about 5 degrees of difference, which absorbs rounding
            // that an exact comparison would not.
            Assert.True(Quaternion.Dot(facing, level.Player.Transform.Rotation) > 0.999f);
            Assert.Contains(level.Host.Log.Lines, l => l.StartsWith("rotated", StringComparison.Ordinal));
        }
        level.Seconds(0.4f);
        // About 0.8 s after entry: past the animation's start at 0.7 s, before the swap at 1.7 s.
        Assert.Equal(swaps ? "Pick" : "Idle", level.Animator.GetCurrentStateInfo(0).Name);
        Assert.True(berries.ActiveSelf);

        level.Seconds(1.0f);
        Assert.Equal(!swaps, berries.ActiveSelf);
        Assert.Equal(swaps, basket.ActiveSelf);
        SceneObject? effect = level.Host.Game.FindComponent<ParticleEffect>()?.SceneObject;
        Assert.Equal(swaps, effect != null);
        if (effect != null)
        {
            Assert.Equal(basket.Transform.Position, effect.Transform.Position);
            Assert.True(Quaternion.Dot(berries.Transform.Rotation, effect.Transform.Rotation) > 0.999f);
            // The effect appears with the swap at 1.7 s and lasts 0.6 s, so it ends near 2.3 s;
            // this wait reaches about 2.5 s.
            level.Seconds(0.7f);
            Assert.True(effect.IsDestroyed);
        }
        // With a delay of 3 s the report is still due here; with 0.5 s it came long before.
        Assert.Equal(swaps ? 0 : 1, level.Level.ObjectiveCompleted);

        level.Host.RunUntil(() => level.Level.ObjectiveCompleted == 1, 2);
        // For a delay of 3 the window is 3.2 to 3.3 s. For 0.5 it is 0.7 to 2.9 s, wide because
        // the checks above have already run the clock well past the report.
        Assert.InRange(level.Host.Game.Clock.Now, 0.2 + completionDelay, 0.2 + Math.Max(completionDelay, 2.6) + 0.1);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        level.Host.Frame();
        Assert.True(cps[0].SceneObject.IsDestroyed);
    }

    [Fact]
    public void Only_animation_plays_the_action_at_once_and_reports_after_the_delay()
    {
        using var level = new ChainLevel(("Dig", 60f), ("Rest", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            Objective("Dig")(cp);
            cp.objectiveTaskType = ObjectiveTaskType.OnlyAnimation;
            cp.ObjectiveCompletionDelay = 1f;
            cp.ActionAnimationName = "Dig";
            cp.PostionToCheckpoint = true;
        }, Objective("Rest"));
        level.Start();

        level.Enter(cps[0].Transform.Position + new Vector3(0.8f, 0f, 0f));
        Assert.Equal(cps[0].Transform.Position, level.Player.Transform.Position);
        level.Host.Frame();
        // The cross-fade may still be running one frame later, so Dig counts as either the current
        // or the next state.
        Assert.True(level.Animator.GetCurrentStateInfo(0).IsName("Dig") || level.Animator.GetNextStateInfo(0).IsName("Dig"));
        Assert.Equal(0, level.Level.ObjectiveCompleted);

        level.Seconds(1f);
        Assert.Equal(1, level.Level.ObjectiveCompleted);
        Assert.True(cps[1].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// TaskOK completes the objective; faderOut starts a fade and leaves the count at zero, yet
    /// both hand the chain over.
    /// </summary>
    [Theory]
    [InlineData("TaskOK", 1)]
    [InlineData("faderOut", 0)]
    public void Call_a_function_calls_its_own_operation_in_the_same_frame_and_hands_over(string operation, int completed)
    {
        using var level = new ChainLevel(("Call", 60f), ("Next", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            Objective("Call")(cp);
            cp.objectiveTaskType = ObjectiveTaskType.CallAFunction;
            cp.funcionname = operation;
        }, Objective("Next"), Simple);
        level.Start();
        level.Seconds(3f);
        // The fader is brought to rest before entry, so that IsFading at the end can be put down
        // to faderOut.
        level.Fader.FadeIn(0f);

        level.Enter(cps[0]);

        Assert.Equal(completed, level.Level.ObjectiveCompleted);
        Assert.True(cps[0].SceneObject.IsDestroyed);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        // TaskOK's own hand-over comes while the link is still the chain's first child.
        Assert.False(cps[2].SceneObject.ActiveSelf);
        Assert.Equal(operation == "faderOut", level.Fader.IsFading);
    }

    [Fact]
    public void An_animation_checkpoint_waits_cross_fades_on_the_upper_layer_then_hands_over()
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp =>
        {
            cp.checkPointType = CheckPoint.animation;
            cp.animationname = "Wave";
            cp.timebeforeanim = 1;
            cp.timeafteranim = 2;
        }, Simple);
        level.Start();
        // Hidden first, so that their return at the end is the checkpoint's doing.
        level.Hud.onhideControl();

        level.Enter(cps[0]);
        level.Seconds(0.9f);
        Assert.Equal("Rest", level.Animator.GetCurrentStateInfo(1).Name);
        Assert.False(level.Animator.IsInTransition(1));
        level.Seconds(0.2f);
        Assert.True(level.Animator.GetNextStateInfo(1).IsName("Wave") || level.Animator.GetCurrentStateInfo(1).IsName("Wave"));
        // About 2.9 s after entry, just short of the 1 s wait plus the 2 s wait; the next 0.2 s
        // crosses that 3 s mark.
        level.Seconds(1.8f);
        Assert.False(cps[1].SceneObject.ActiveSelf);
        Assert.False(level.ControlsShown);
        level.Seconds(0.2f);
        Assert.True(cps[1].SceneObject.ActiveSelf);
        Assert.True(level.ControlsShown);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_fader_checkpoint_covers_the_screen_for_a_second_and_hands_over_before_or_after(bool activateBefore, bool last)
    {
        using var level = new ChainLevel(("Walk", 60f));
        Action<CheckPointSystem> fader = cp => { cp.checkPointType = CheckPoint.fader; cp.ACTIVATEBEFORE = activateBefore; };
        // With a single link there is no cps[1], which is why the checks on it below are guarded.
        CheckPointSystem[] cps = last ? level.Chain("Path", 0f, fader) : level.Chain("Path", 0f, fader, Simple);
        level.Start();
        level.Seconds(3f);
        Assert.False(level.Fader.IsCovered);

        level.Enter(cps[0]);
        Assert.True(level.Fader.IsFading);
        if (!last)
        {
            Assert.Equal(activateBefore, cps[1].SceneObject.ActiveSelf);
        }
        // This is 48 frames, just under the one second of cover, so the screen is almost covered
        // and a link that hands over afterwards is still there.
        level.Seconds(0.96f);
        Assert.True(level.Fader.Coverage > 0.9f);
        Assert.Equal(!last && activateBefore, cps[0].SceneObject.IsDestroyed);
        // Five more frames pass the one-second mark: the late hand-over has happened and the fader
        // is now uncovering.
        level.Seconds(0.1f);
        Assert.True(level.Fader.IsFading);
        if (!last)
        {
            Assert.True(cps[1].SceneObject.ActiveSelf);
            Assert.True(cps[0].SceneObject.IsDestroyed);
        }
        level.Seconds(1.1f);
        Assert.Equal(0f, level.Fader.Coverage);
        Assert.Equal(last, !cps[0].SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(CheckPoint.Cutscene)]
    [InlineData(CheckPoint.Dialogue)]
    public void Cutscene_and_dialogue_links_only_take_their_marker_and_stall_the_chain(CheckPoint kind)
    {
        using var level = new ChainLevel(("Walk", 60f));
        CheckPointSystem[] cps = level.Chain("Path", 0f, cp => cp.checkPointType = kind, Simple);
        level.Start();

        level.Enter(cps[0]);
        level.Host.Frames(5);

        Assert.Equal(0, cps[0].SceneObject.ChildCount);
        Assert.False(cps[0].SceneObject.IsDestroyed);
        Assert.False(cps[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Objectives_count_only_in_order_though_each_chain_moves_on()
    {
        using var level = new ChainLevel(("First", 60f), ("Second", 60f), ("Third", 60f));
        CheckPointSystem[] main = level.Chain("Main", 0f, Objective("First"), Objective("Second"), Objective("Third"));
        CheckPointSystem[] side = level.Chain("Side", 30f, Objective("Third"), Simple);
        SceneObject won = level.Prop("Won", false);
        level.Hud.LevelUpPopup = won;
        level.Start();

        // Third is reported while First is due, so it does not count, but the side chain still
        // moves on.
        level.Enter(side[0]);
        Assert.Equal(0, level.Level.ObjectiveCompleted);
        Assert.True(side[1].SceneObject.ActiveSelf);

        level.Enter(main[0]);
        level.Enter(main[1]);
        Assert.Equal(2, level.Level.ObjectiveCompleted);
        Assert.Equal("Third", level.Level.ObjectiveName);
        level.Enter(main[2]);
        Assert.Equal(3, level.Level.ObjectiveCompleted);
        Assert.False(level.Level.UseTimer);
        level.Host.Frame();
        Assert.False(main[2].SceneObject.IsDestroyed);
        // By six seconds after the last objective the popup must be showing; its exact moment is
        // not tested.
        level.Seconds(6f);
        Assert.True(won.ActiveSelf);
    }

    /// <summary>Calls back before its object's first frame: the moment a link of the chain becomes active.</summary>
    private sealed class ActivationProbe : Component
    {
        public Action? Started;

        /// <summary>
        /// Does nothing when no callback was set, so the probe can be added before Started is
        /// assigned.
        /// </summary>
        protected override void BeforeFirstFrame() => Started?.Invoke();
    }
}
