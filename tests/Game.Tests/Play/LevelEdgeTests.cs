using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>No level lets the animal walk off its world, and a fall below it is forgiven.</summary>
public class LevelEdgeTests
{
    [Theory]
    [InlineData(1, 270f)]
    [InlineData(1, 90f)]
    [InlineData(4, 180f)]
    [InlineData(8, 180f)]
    [InlineData(6, 270f)]
    [InlineData(2, 90f)]
    [InlineData(3, 180f)]
    [InlineData(5, 90f)]
    [InlineData(7, 270f)]
    [InlineData(9, 180f)]
    [InlineData(10, 270f)]
    public void Walking_straight_for_the_border_the_animal_stops_at_the_edge_on_the_ground(int levelNumber, float heading)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, levelNumber, unlocked: levelNumber);
        // Only the edge is tried here: no rival to lose the race to, no monster to fight on the way.
        foreach (SceneObject other in host.Game.FindAllWithTag(Tags.Rival).Concat(host.Game.FindAllWithTag(Tags.Enemy)).ToList())
        {
            other.SetActive(false);
        }
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        s.Level.UseTimer = false;
        Vector3 away = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        var terrain = s.Root.GetComponentInChildren<Runtime.Generation.GeneratedTerrain>()!;
        float half = terrain.SizeX / 2f;

        // Straight for the border; round whatever stands in the way (a step aside, as a player would),
        // until no more headway is made.
        double end = host.Game.Clock.Now + 60;
        float best = Vector3.Dot(play.Position, away);
        double lastGain = host.Game.Clock.Now;
        var side = new Vector3(away.Z, 0f, -away.X);
        int sidesteps = 0;
        while (host.Game.Clock.Now < end && host.Game.Clock.Now - lastGain < 8)
        {
            Assert.False(s.Outcome.IsOver, "the level ended on the way. " + play.Describe());
            play.Steer(play.Position + away * 10f);
            host.Frame();
            float along = Vector3.Dot(play.Position, away);
            if (along > best + 0.3f)
            {
                best = along;
                lastGain = host.Game.Clock.Now;
            }
            else if (host.Game.Clock.Now - lastGain > 1)
            {
                Vector3 step = side * (sidesteps++ % 2 == 0 ? 1f : -1f) * (2f + sidesteps);
                Vector3 to = play.Position + step;
                host.RunUntil(() =>
                {
                    play.Steer(to);
                    return OnFootPlayer.Flat(play.Position - to).Length() < 0.5f;
                }, 1.5);
            }
        }
        play.Stop();

        float reached = MathF.Max(MathF.Abs(play.Position.X), MathF.Abs(play.Position.Z));
        Assert.True(reached < half, $"the animal got to {play.Position}, past the terrain's border at {half} m");
        Assert.True(reached > half - 15f, $"the animal stopped at {play.Position}, well before the edge");
        // On the ground by the edge (a valley there may lie a few metres down), not falling through it.
        float ground = terrain.GroundHeight(play.Position);
        Assert.True(MathF.Abs(play.Position.Y - ground) < 1.5f, $"the animal is at {play.Position}, the ground there at {ground:F1} m");
    }

    // Every level: the first link of the chain is reached (on levels where entering hands it over),
    // then the animal drops off the world beside the terrain. Level 4's first link waits for the
    // badger's talk and level 9's goal for the stag, so a fall there leads back to the start.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_fall_below_the_world_brings_the_animal_back_to_the_last_checkpoint_with_one_line_and_no_damage(int levelNumber, bool firstLinkActsOnEntering)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, levelNumber, unlocked: levelNumber);
        // Only the fall is tried here: no rival, and no monster to bite on the way.
        foreach (SceneObject other in host.Game.FindAllWithTag(Tags.Rival).Concat(host.Game.FindAllWithTag(Tags.Enemy)).ToList())
        {
            other.SetActive(false);
        }
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        LevelEdge edge = s.Root.GetComponentInChildren<LevelEdge>()!;
        Assert.NotNull(edge);
        var status = play.Player.GetComponent<Wildpath.Game.Combat.StatusC>()!;
        int health = status.health;
        Vector3 reachedAt = s.Level.PlayerInitialPosition!.Position;

        SceneObject first = host.Game.FindWithTag(Tags.ActiveCheckpoint)!;
        play.Player.Transform.Position = first.Transform.Position;
        if (firstLinkActsOnEntering)
        {
            // It is where a fall now leads back to.
            reachedAt = first.Transform.Position;
            Assert.True(host.RunUntil(() => first.IsDestroyed || !first.ActiveInHierarchy, 6), "the first checkpoint did not act");
        }
        else
        {
            host.Seconds(2);
            Assert.False(first.IsDestroyed, "the first checkpoint acted on entering");
        }
        host.Frames(2);

        float half = s.Root.GetComponentInChildren<Runtime.Generation.GeneratedTerrain>()!.SizeX / 2f;
        play.Player.Transform.Position = new Vector3(half + 5f, -200f, half + 5f);
        host.Frame();
        Assert.Equal(1, edge.Returns);
        Assert.True(Vector3.Distance(play.Position, reachedAt) < 1f, $"brought back to {play.Position}, not to {reachedAt}");
        Assert.True(edge.MessageText!.SceneObject.ActiveInHierarchy);
        Assert.Equal(LevelEdge.BackMessage, edge.MessageText.Value);
        host.Seconds(3.5);
        Assert.False(edge.MessageText.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, edge.Returns);
        Assert.Equal(health, status.health);
        Assert.False(s.Outcome.IsOver);
    }
}
