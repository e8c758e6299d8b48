using Wildpath.Game.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime;

namespace Wildpath.Game.Movement;

/// <summary>The world's holds on every monster: a frozen world, and a panel, the intro or a cutscene over the level.</summary>
public static class MonsterWorld
{
    /// <summary>Monsters stand idle, patrols stand, skills wait, and an attack winding up is called off.</summary>
    public static bool Held(GameInstance game) =>
        GlobalConditionC.freezeAll || LevelManager.Find(game)?.hudPopupManager?.ControlsShown == false;
}
