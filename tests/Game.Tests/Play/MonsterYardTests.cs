/*
 * Runs one whole fight in the yard scene, from the boar noticing the animal to its death, and
 * checks what the fight leaves behind. The boar's AI state and both StatusC components are polled
 * in turn, so each wait starts from the stage the previous one reached. The animal attacks only
 * through the mouse, while its facing is set directly.
 */
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>The monster yard: the animal meets a boar and fights it with the mouse, as a player would.</summary>
public class MonsterYardTests
{
    [Fact]
    public void A_boar_sees_the_animal_chases_it_bites_it_and_is_bitten_to_death_leaving_its_body_and_experience()
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        host.LoadScene("MonsterYard");
        host.Frames(2);
        // With these three gone the boar is the only enemy left, which the Single call below
        // requires; First throws if one of the names is missing.
        foreach (string name in new[] { "Lynx", "Bear", "Old Ironhide" })
        {
            host.Game.DestroyNow(host.Game.FindAllWithTag(Tags.Enemy).First(o => o.Name == name));
        }
        SceneObject animal = host.Game.FindWithTag(Tags.Player)!;
        StatusC player = animal.GetComponent<StatusC>()!;
        SceneObject boarObject = host.Game.FindAllWithTag(Tags.Enemy).Single();
        AIsetC boar = boarObject.GetComponent<AIsetC>()!;
        StatusC boarStatus = boarObject.GetComponent<StatusC>()!;
        Assert.Equal("Boar", boarObject.Name);

        // It sees the animal from its spot in the yard and comes.
        Assert.True(host.RunUntil(() => boar.followState == AIState.Moving, 2), "the boar never saw the animal");
        Assert.True(host.RunUntil(() => boar.followState == AIState.Pausing, 6), "the boar never reached the animal");
        Assert.True(host.RunUntil(() => player.health < 100, 4), "the boar never bit");

        // The animal turns to it and bites until it falls.
        animal.Transform.LookAt(new System.Numerics.Vector3(boarObject.Transform.Position.X, animal.Transform.Position.Y, boarObject.Transform.Position.Z));
        host.MovePointer(host.Game.Screen.Width / 2f, host.Game.Screen.Height / 2f);
        host.PressMouse();
        bool fell = host.RunUntil(() => boarStatus.dead, 20);
        // Released before the assertion, so the button is let go whether or not the boar fell.
        host.ReleaseMouse();
        Assert.True(fell, $"the boar still stands with {boarStatus.health} hit points");
        host.Frames(2);

        Assert.False(boarObject.ActiveSelf);
        // Matched by prefix, so a suffix after BoarBody in the spawned object's name does no harm.
        Assert.NotNull(host.Game.FindAllWithTag("Untagged").FirstOrDefault(o => o.Name.StartsWith("BoarBody", StringComparison.Ordinal)));
        Assert.Equal(30, player.exp);
        Assert.True(player.health > 0);
    }
}
