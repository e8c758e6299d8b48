using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World;

/// <summary>
/// The world's shared conditions: freeze flags, the player's object and the twenty condition
/// variables. One copy for the whole game, started afresh for each new game by <see cref="ResetProcessWide"/>.
/// </summary>
public class GlobalConditionC : Component
{
    public const int EventVarCount = 20;

    /// <summary>The world is frozen for an event, a dialogue or a menu.</summary>
    public static bool freezeAll;

    /// <summary>The player may not act on foot (riding a mount).</summary>
    public static bool freezePlayer;

    /// <summary>A shop or crafting menu is open.</summary>
    public static bool interacting;

    /// <summary>The player camera is locked.</summary>
    public static bool freezeCam;

    public static SceneObject? mainPlayer;

    /// <summary>Index of the chosen playable character.</summary>
    public static int playerId;

    public static int[] eventVar = new int[EventVarCount];

    public static void ResetProcessWide()
    {
        freezeAll = false;
        freezePlayer = false;
        interacting = false;
        freezeCam = false;
        mainPlayer = null;
        playerId = 0;
        eventVar = new int[EventVarCount];
    }
}
