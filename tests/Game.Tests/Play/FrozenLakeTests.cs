/*
 * Runs the race of level 8 three times over, each with a different route steered by the walking
 * helper, and compares the outcome and failure reason with those expected. Before the start is
 * pressed it checks that the hare waits; after the race it checks that a deer has moved.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 8 played as a player: the race against the hare over the frozen lake.</summary>
public class FrozenLakeTests
{
    /// <summary>
    /// A missing name gives null despite the non-null return type, so the caller fails on first
    /// use.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null)!;

    [Theory]
    [InlineData("round the thin ice", LevelOutcome.Won, "")]
    [InlineData("straight across", LevelOutcome.Lost, FailReasons.ThinIce)]
    [InlineData("dawdling", LevelOutcome.Lost, FailReasons.RivalFirst)]
    public void The_race_to_the_fishing_rock(string how, LevelOutcome expected, string reason)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 8, unlocked: 8);
        SceneObject hare = Named(s.Root, "Rival hare"), deer = Named(s.Root, "Deer 1");
        Vector3 hareStart = hare.Transform.Position, deerStart = deer.Transform.Position;
        host.Seconds(3);
        Assert.True(Vector3.Distance(hare.Transform.Position, hareStart) < 0.2f, "the hare started before Start OK");
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        Vector3 rock = Named(s.Root, "Finish").Transform.Position;
        // The last case walks away to the side first, which costs the time the hare needs to win.
        Vector3[] route = how switch
        {
            "round the thin ice" => new[] { new Vector3(7f, 0f, 30f), rock },
            "straight across" => new[] { rock },
            _ => new[] { new Vector3(-30f, 0f, 0f), new Vector3(-30f, 0f, 50f), rock },
        };
        foreach (Vector3 point in route)
        {
            // Steering happens inside the condition, so it is renewed at each check. A leg ends
            // within 1 m of its point, after 40 s, or once the race is decided.
            host.RunUntil(() =>
            {
                play.Steer(point);
                return s.Outcome.IsOver || OnFootPlayer.Flat(play.Position - point).Length() < 1f;
            }, 40);
        }
        play.Stop();
        host.RunUntil(() => s.Outcome.IsOver, 20);

        Assert.Equal(expected, s.Outcome.Outcome);
        Assert.Equal(reason, s.Outcome.FailureReason);
        Assert.True(Vector3.Distance(deer.Transform.Position, deerStart) > 1f, "the deer never grazed");
    }
}
