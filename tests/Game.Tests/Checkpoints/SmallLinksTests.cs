/*
 * Tests the smaller mission pieces by building them by hand inside a running level 6: a burrow
 * link, a hazard, a race goal, plain chain links and the objective arrow. Trigger volumes are set
 * off by placing a character on them and stepping a few frames, so physics reports the contact as
 * it would in play. The results are read from the level session's outcome, popups, sounds and
 * object states. New components generally get a frame to start before anything touches them.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Checkpoints;

/// <summary>The arrow, hazards, race goals and burrow links beside the chains, in a real level.</summary>
public class SmallLinksTests
{
    /// <summary>
    /// Some 70 units from the volumes at (30, 0, 30), so whoever stands here touches none of them.
    /// </summary>
    private static readonly Vector3 s_far = new(40f, 0f, -40f);

    /// <summary>
    /// Presses start and steps a frame, so the tests get a level already under way with its player
    /// in place.
    /// </summary>
    private static LevelSession Playing(HeadlessHost host)
    {
        LevelSession s = LevelSession.Open(host, 6, unlocked: 6);
        s.PressStart();
        host.Frame();
        return s;
    }

    /// <summary>
    /// The box is 3 high with its centre raised by 1.5, so it stands on the given point and a
    /// character placed at that point is inside it. The collider is complete before the object is
    /// adopted into the game.
    /// </summary>
    private static SceneObject Volume(HeadlessHost host, SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3f, 2f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.IsTrigger = true;
        return host.Game.Adopt(o, parent);
    }

    private static void Enter(HeadlessHost host, SceneObject who, SceneObject volume)
    {
        who.Transform.Position = volume.Transform.Position;
        // Moving the transform raises no contact by itself; the frames give physics time to find
        // the overlap. Leaving works the same way.
        host.Frames(3);
    }

    private static void Leave(HeadlessHost host, SceneObject who)
    {
        who.Transform.Position = s_far;
        host.Frames(3);
    }

    /// <summary>
    /// The burrow mouth and "Next" share a chain parent, because the handover is expected to wake
    /// the sibling and destroy the link. The exit and both surroundings lie outside the chain and
    /// are reached only through the fields set on the link.
    /// </summary>
    [Fact]
    public void A_burrow_link_fades_moves_the_player_swaps_the_surroundings_once_and_hands_over()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        SceneObject player = s.Level.Player!;
        var chain = host.Game.Adopt(new SceneObject("Burrow chain"), s.Root);
        SceneObject link = Volume(host, chain, "Burrow mouth", new Vector3(30f, 0f, 30f));
        SceneObject next = host.Game.Adopt(new SceneObject("Next"), chain);
        next.SetActive(false);
        SceneObject exit = host.Game.Adopt(new SceneObject("Burrow exit"), s.Root);
        exit.Transform.Position = new Vector3(-30f, 0f, 30f);
        SceneObject meadow = host.Game.Adopt(new SceneObject("Meadow"), s.Root);
        SceneObject tunnels = host.Game.Adopt(new SceneObject("Tunnels"), s.Root);
        tunnels.SetActive(false);
        Transponder jump = link.AddComponent<Transponder>();
        jump.TargetLocation = exit.Transform;
        jump.OldEnv = meadow;
        jump.NewEnv = tunnels;
        // Lets the link start before the player arrives.
        host.Frame();

        Enter(host, player, link);
        Assert.True(jump.IsJumping);
        Assert.Equal(FadeState.FadingIn, s.Hud.fader!.State);
        // In and out again at once, as a player stumbling at the mouth: still one jump.
        Leave(host, player);
        Enter(host, player, link);
        // Long enough for the whole jump to pass under the dark screen. A second jump begun by the
        // re-entry would show here as surroundings swapped back, or as a fader not yet on its way
        // out.
        host.Seconds(1.2);

        Assert.True(tunnels.ActiveSelf, "the surroundings did not swap, or swapped back");
        Assert.False(meadow.ActiveSelf);
        // Height is left out of the distance, so where the character settles on the ground does
        // not matter.
        Assert.True(OnFootFlat(player.Transform.Position - exit.Transform.Position) < 0.5f, $"the player is at {player.Transform.Position}");
        Assert.True(next.ActiveSelf);
        Assert.True(link.IsDestroyed);
        Assert.Equal(FadeState.FadingOut, s.Hud.fader.State);
    }

    /// <summary>
    /// Length over the ground only: (3, 9, 4) gives 5.
    /// </summary>
    private static float OnFootFlat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Two separate games are used, since an outcome once reached is final: the first loses to the
    /// hazard, the second has already won when it touches one.
    /// </summary>
    [Fact]
    public void Touching_a_hazard_loses_once_with_its_reason_and_a_hazard_after_a_win_changes_nothing()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        SceneObject player = s.Level.Player!;
        SceneObject ice = Volume(host, s.Root, "Thin ice", new Vector3(30f, 0f, 30f));
        ice.AddComponent<AvoidObject>().failReason = FailReasons.ThinIce;
        host.Frame();

        Enter(host, player, ice);
        Assert.True(s.Outcome.IsOver);
        Assert.False(s.Level.UseTimer);
        // One voice of the losing sound is the measure of a single loss. The count must still be 1
        // after the second touch.
        Assert.Equal(1, s.AudioVoicesOf(s.Level.AudioManager!.Lose));
        Leave(host, player);
        Enter(host, player, ice);
        Assert.Equal(1, s.AudioVoicesOf(s.Level.AudioManager.Lose));
        // The popup comes with a delay after the loss, so it must be absent now and present within
        // the next 2.2 seconds.
        Assert.False(s.Hud.LevelFailPopup!.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => s.Hud.LevelFailPopup.ActiveInHierarchy, 2.2));
        Assert.Equal(FailReasons.ThinIce, s.Hud.FailReasonText!.Value);

        using HeadlessHost host2 = GameHost.Create(1f / 50f);
        LevelSession won = Playing(host2);
        SceneObject ice2 = Volume(host2, won.Root, "Thin ice", new Vector3(30f, 0f, 30f));
        ice2.AddComponent<AvoidObject>();
        host2.Frame();
        // The win has to come before the touch; the other way round, the hazard would decide the
        // level.
        won.CompleteAll();
        Enter(host2, won.Level.Player!, ice2);
        // Outlasts the delay of either popup, so a late fail popup would be caught as well as a
        // missing win popup.
        host2.Seconds(6.5);
        Assert.Equal(LevelOutcome.Won, won.Outcome.Outcome);
        Assert.True(won.Hud.LevelUpPopup!.ActiveInHierarchy);
        Assert.False(won.Hud.LevelFailPopup!.ActiveInHierarchy);
    }

    /// <summary>
    /// Both runners are identical but for their tag, so the tag alone decides whether the level is
    /// lost. The entry is logged by object name in both cases.
    /// </summary>
    [Theory]
    [InlineData(Tags.Enemy, false)]
    [InlineData(Tags.Rival, true)]
    public void A_race_goal_logs_who_enters_and_fails_the_level_only_for_a_rival(string tag, bool fails)
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        SceneObject goal = Volume(host, s.Root, "Finish", new Vector3(30f, 0f, 30f));
        goal.AddComponent<RaceDestination>();
        var runner = new SceneObject("Hare") { Tag = tag };
        // Placed away from the goal before it joins the game, so that its first contact comes from
        // the later entry.
        runner.Transform.Position = s_far;
        CharacterController legs = runner.AddComponent<CharacterController>();
        host.Game.Adopt(runner, s.Root);
        host.Frame();

        Enter(host, runner, goal);

        Assert.Contains("Hare", host.Log.Lines);
        Assert.Equal(fails, s.Outcome.IsOver);
        if (fails)
        {
            Assert.Equal(FailReasons.RivalFirst, s.Outcome.FailureReason);
        }
        Assert.NotNull(legs);
    }

    /// <summary>
    /// Neither link reacts to anything here by itself; the test calls the handover. The first one
    /// wakes its sibling and is destroyed, while the last has no one to hand over to and must
    /// survive the same call.
    /// </summary>
    [Fact]
    public void The_inert_links_hand_over_only_when_called_and_the_last_one_stays()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        SceneObject chain = host.Game.Adopt(new SceneObject("Chain"), s.Root);
        SceneObject first = host.Game.Adopt(new SceneObject("First"), chain);
        SceneObject last = host.Game.Adopt(new SceneObject("Last"), chain);
        last.SetActive(false);
        SimpleCheckpoint a = first.AddComponent<SimpleCheckpoint>();
        ObjectiveComplete b = last.AddComponent<ObjectiveComplete>();
        host.Frame();
        Assert.Same(s.Level, a.LM);

        a.ActivateNext();
        host.Frame();
        Assert.True(first.IsDestroyed);
        Assert.True(last.ActiveSelf);
        // The second link was asleep until now and needs a frame awake before its level reference
        // can be checked.
        host.Frame();
        Assert.Same(s.Level, b.LM);
        b.ActivateNext();
        host.Frame();
        Assert.False(last.IsDestroyed);
    }

    /// <summary>
    /// The level's own checkpoints lose their tag first, which leaves the hand-made mark as the
    /// only target the arrow can find.
    /// </summary>
    [Fact]
    public void The_arrow_points_at_the_active_checkpoint_and_keeps_its_direction_when_there_is_none()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        SceneObject arrow = host.Game.Adopt(new SceneObject("Arrow"), s.Root);
        arrow.AddComponent<ArrowPointer>();
        foreach (SceneObject cp in host.Game.FindAllWithTag(Tags.ActiveCheckpoint))
        {
            cp.Tag = SceneObject.Untagged;
        }
        SceneObject mark = host.Game.Adopt(new SceneObject("Mark") { Tag = Tags.ActiveCheckpoint }, s.Root);
        mark.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Frame();
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, Vector3.UnitX) > 0.999f);

        // With the target gone, the arrow must neither fail nor turn back to a default direction.
        host.Game.DestroyNow(mark);
        host.Frames(2);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    /// <summary>
    /// Checks the arrow the player carries in the level, not one added by the test. The direction
    /// is taken from the arrow's own raised position, so it also tilts down toward a checkpoint on
    /// the ground.
    /// </summary>
    [Fact]
    public void The_animal_carries_the_arrow_over_its_head_toward_the_active_checkpoint()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        LevelSession s = Playing(host);
        host.Frames(2);
        SceneObject player = s.Level.Player!;
        SceneObject arrow = player.FindChild("ObjectiveArrow")!;
        Assert.NotNull(arrow.GetComponent<ArrowPointer>());
        Assert.True(arrow.Transform.Position.Y > player.Transform.Position.Y + 1.5f, "the arrow is not over the animal");
        Vector3 toCheckpoint = Vector3.Normalize(host.Game.FindWithTag(Tags.ActiveCheckpoint)!.Transform.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toCheckpoint) > 0.999f);
    }
}
