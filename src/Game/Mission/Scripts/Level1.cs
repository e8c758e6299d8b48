using Wildpath.Game.Frontend;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>Level one's script: holds the level's outcome, HUD and level-selection components for the scene's bindings.</summary>
public class Level1 : Component
{
    [RuntimeState] public GameManager? GM;
    [RuntimeState] public levelmanager? LM;
    [RuntimeState] public HUD_PopupManager? hudM;

    protected override void BeforeFirstFrame()
    {
        SceneObject? holder = Game.FindWithTag(Tags.GameManager);
        GM = holder?.GetComponent<GameManager>();
        LM = holder?.GetComponent<levelmanager>();
        hudM = holder?.GetComponent<HUD_PopupManager>();
    }
}
