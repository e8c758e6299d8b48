using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World;

/// <summary>
/// The world's freeze flags and condition variables, one copy for the whole game (they outlive scenes).
/// Each flag is plain: whoever sets one clears it.
/// </summary>
public class GlobalConditionC : Component
{
    public static SceneObject? mainPlayer;
    public static int[] eventVar = new int[20];
    public static bool freezeAll;
    public static bool freezePlayer;
    public static bool interacting;
    public static bool freezeCam;
    public static int playerId;

    /// <summary>Back to the values a new game starts with.</summary>
    public static void ResetProcessWide()
    {
        mainPlayer = null;
        eventVar = new int[20];
        freezeAll = false;
        freezePlayer = false;
        interacting = false;
        freezeCam = false;
        playerId = 0;
    }
}
