using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>A lynx let loose beside the animal in level 2: it waits out the intro and the pause panel.</summary>
public class MonsterHoldTests
{
    [Fact]
    public void A_monster_does_not_attack_under_the_intro_or_the_pause_panel_and_a_bite_winding_up_is_called_off()
    {
        (HeadlessHost host, LevelManager level) = TrainingGroundTests.OpenLevelTwo();
        using HeadlessHost _ = host;
        HUD_PopupManager hud = level.hudPopupManager!;
        SceneObject animal = host.Game.FindWithTag(Tags.Player)!;
        StatusC player = animal.GetComponent<StatusC>()!;
        SceneObject lynx = host.Game.Spawn(host.Game.Content.GetTemplate("Lynx"), animal.Transform.Position + new Vector3(1.2f, 0.3f, 0f), Quaternion.Identity);
        AIsetC ai = lynx.GetComponent<AIsetC>()!;

        // The intro stands over the level: the lynx idles beside the animal.
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared");
        host.Seconds(2.0);
        Assert.Equal(100, player.health);
        Assert.Equal(AIState.Idle, ai.followState);

        host.ClickPath("Level 2/PopCanvas/StartOK");
        Assert.True(host.RunUntil(() => player.health < 100, 5), "the lynx never attacked once play began");

        // The pause panel comes up while a bite winds up: no bite lands behind it.
        Assert.True(host.RunUntil(() => ai.attacking && !ai.flinch, 3));
        int health = player.health;
        host.TapKey(Key.Escape);
        host.Frames(2);
        Assert.True(hud.PausePopup!.ActiveInHierarchy);
        host.Seconds(3.0);
        Assert.Equal(health, player.health);
        Assert.Equal(AIState.Idle, ai.followState);
    }
}
