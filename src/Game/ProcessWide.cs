using Wildpath.Game.World;

namespace Wildpath.Game;

/// <summary>
/// The game's process-wide values live in statics (scenes and components share them); every new game
/// starts them afresh here, so one run or one test never sees another's.
/// </summary>
public static class ProcessWide
{
    public static void Reset()
    {
        // Each subsystem with process-wide values adds its reset here.
        GlobalConditionC.ResetProcessWide();
        Frontend.levelmanager.containerLength = 0;
    }
}
