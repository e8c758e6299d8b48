/*
 * Plays level 6 from the meadow into the burrow, past the sign and out by one of two exits, one
 * winning and the other losing. Each leg goes through WalkTo, which steers an OnFootPlayer until a
 * condition on the game holds. The legs must run in this order, since each starts where the last
 * one ended. Objects are looked up by name under the level root.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.Tests.World;
using Wildpath.Game.World.Events;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 6 played as a player: into the burrow, the sign read, one of the two ways out.</summary>
public class OldBurrowTests
{
    /// <summary>
    /// Depth first, and lazy, so the search stops at the first match. A missing name gives null in
    /// spite of the return type, and shows up only where the result is used.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null)!;

    /// <summary>
    /// Both the destination and the end condition are functions because they are asked again at
    /// each check; the goal may change on the way.
    /// </summary>
    private static void WalkTo(HeadlessHost host, OnFootPlayer play, Func<Vector3> where, Func<bool> until, double seconds, string what)
    {
        Assert.True(host.RunUntil(() =>
        {
            play.Steer(where());
            return until();
        }, seconds), $"never got to {what}. " + play.Describe());
        play.Stop();
    }

    [Theory]
    [InlineData("Fern way out", LevelOutcome.Won)]
    [InlineData("Dark way", LevelOutcome.Lost)]
    public void Into_the_burrow_the_sign_read_and_a_way_out_taken(string way, LevelOutcome expected)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 6, unlocked: 6);
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        SceneObject tunnels = Named(s.Root, "Tunnels"), props = Named(s.Root, "Props"), mouth = Named(s.Root, "Burrow mouth");
        // Read while still in the meadow, to compare with the fog inside the burrow.
        Color meadowFog = host.Game.Rendering.Environment.FogColor;

        // Follows the level's current goal, and heads for the mouth whenever Target has none to
        // offer.
        WalkTo(host, play, () => play.Target()?.Transform.Position ?? mouth.Transform.Position, () => s.Level.ObjectiveName == "WayOut", 30, "the burrow");
        WalkTo(host, play, () => mouth.Transform.Position, () => tunnels.ActiveSelf, 15, "the burrow's mouth");
        // The checks below look at the state 1.2 s after the tunnels became active, not at that
        // very moment.
        host.Seconds(1.2);
        Assert.False(props.ActiveSelf, "the meadow is still there inside the burrow");
        Assert.NotEqual(meadowFog, host.Game.Rendering.Environment.FogColor);
        Assert.True(Vector3.Distance(play.Position, Named(s.Root, "Tunnel start").Transform.Position) < 1.5f, "not brought into the chamber");

        SceneObject sign = Named(s.Root, "Root sign");
        PlayerActivateEvent probe = play.Player.GetComponentInChildren<PlayerActivateEvent>()!;
        WalkTo(host, play, () => sign.Transform.Position, () => probe.showUi, 10, "the root sign");
        host.Tap(Key.E);
        EventActivator read = sign.GetComponent<EventActivator>()!;
        Assert.True(read.eventRunning);
        while (read.eventRunning)
        {
            host.Tap(Key.E);
            host.Tap(Key.Return);
        }

        SceneObject exit = Named(s.Root, way);
        // Round the sign to the chosen side, then out.
        WalkTo(host, play, () => exit.Transform.Position + new Vector3(0f, 0f, -4f), () => Vector3.Distance(play.Position, exit.Transform.Position + new Vector3(0f, 0f, -4f)) < 0.8f, 10, "the fork");
        // Ends when the level is decided, not at a distance, so the same leg serves the winning
        // and the losing way.
        WalkTo(host, play, () => exit.Transform.Position, () => s.Outcome.IsOver, 10, way);
        Assert.Equal(expected, s.Outcome.Outcome);
        if (expected == LevelOutcome.Lost)
        {
            Assert.True(host.RunUntil(() => s.Hud.LevelFailPopup!.ActiveInHierarchy, 3));
            Assert.Equal(FailReasons.Trap, s.Hud.FailReasonText!.Value);
        }
    }
}
