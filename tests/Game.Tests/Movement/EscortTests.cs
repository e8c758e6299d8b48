using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Movement;

/// <summary>Level 9's old stag: he waits for the animal, stands while a monster is close, and his death loses the level.</summary>
public class EscortTests
{
    private static SceneObject Named(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null)!;

    private static float Apart(SceneObject a, SceneObject b) => OnFootPlayer.Flat(a.Transform.Position - b.Transform.Position).Length();

    [Fact]
    public void The_stag_waits_for_the_animal_and_stands_while_a_monster_is_close()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 9, unlocked: 9);
        SceneObject stag = Named(s.Root, "Old stag");
        EscortC escort = stag.GetComponent<EscortC>()!;
        s.PressStart();
        host.Frame();
        SceneObject animal = s.Level.Player!;
        SceneObject[] monsters = host.Game.FindAllWithTag(Tags.Enemy).ToArray();
        foreach (SceneObject m in monsters)
        {
            m.SetActive(false);
        }

        // The animal stays at the start: the stag walks off, then stands about 10 m away.
        Assert.True(host.RunUntil(() => escort.Walking, 2), "the stag never set off");
        host.Seconds(12);
        Assert.False(escort.Walking);
        Assert.InRange(Apart(stag, animal), escort.WaitForPlayer, escort.WaitForPlayer + 1.5f);
        Vector3 waited = stag.Transform.Position;
        host.Seconds(2);
        Assert.True(Vector3.Distance(waited, stag.Transform.Position) < 0.2f, "the stag walked on without the animal");

        // The animal beside him: on he goes.
        animal.Transform.Position = stag.Transform.Position - new Vector3(0f, 0f, 2f);
        Assert.True(host.RunUntil(() => escort.Walking, 1), "the stag did not go on with the animal beside him");

        // A lynx at 5 m: he stands while it lives, and goes on once it is down.
        SceneObject lynx = monsters.First(o => o.Name.StartsWith("Lynx", StringComparison.Ordinal));
        lynx.GetComponent<AIsetC>()!.Enabled = false;
        lynx.Transform.Position = stag.Transform.Position + new Vector3(4f, 0f, 3f);
        lynx.SetActive(true);
        host.Frames(2);
        Assert.False(escort.Walking, "the stag walked on with a lynx beside him");
        lynx.GetComponent<StatusC>()!.dead = true;
        Assert.True(host.RunUntil(() => escort.Walking, 1), "the stag did not go on once the lynx was down");
    }

    [Fact]
    public void The_stags_death_loses_the_level_with_its_reason()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 9, unlocked: 9);
        s.PressStart();
        host.Frame();
        Named(s.Root, "Old stag").GetComponent<StatusC>()!.Death();
        host.Frame();
        Assert.Equal(LevelOutcome.Lost, s.Outcome.Outcome);
        Assert.Equal(FailReasons.PetLost, s.Outcome.FailureReason);
    }
}
