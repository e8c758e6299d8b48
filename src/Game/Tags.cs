using Wildpath.Runtime.Rendering;

namespace Wildpath.Game;

/// <summary>
/// The tags the game's code and content files compare, exactly as written there. Content tags its
/// objects with these texts, so a tag is added here before any file uses it.
/// </summary>
public static class Tags
{
    /// <summary>The player character; the only collider that fires checkpoints and goals.</summary>
    public const string Player = "Player";

    /// <summary>The object that carries the level controller (<see cref="Mission.LevelManager.Find"/>).</summary>
    public const string LevelManager = "LevelManager";

    /// <summary>The object that carries the level's outcome and HUD components.</summary>
    public const string GameManager = "GameManager";

    /// <summary>The active checkpoint of a chain.</summary>
    public const string ActiveCheckpoint = "CP";

    /// <summary>Opponents of the player.</summary>
    public const string Enemy = "Enemy";

    /// <summary>Companions of the player.</summary>
    public const string Ally = "Ally";

    /// <summary>Stops projectiles and pulls the orbit camera in front of it.</summary>
    public const string Wall = "Wall";

    public const string MainCamera = Camera.MainCameraTag;

    public const string Minimap = "Minimap";

    /// <summary>Objects with an event the player starts by key (an elder, a signpost).</summary>
    public const string TriggerEvent = "TriggerEvent";

    /// <summary>Rideable mounts; told "DestroySelf" before a teleport.</summary>
    public const string Mount = "Mount";

    /// <summary>Race rivals: one reaching a race goal first loses the level.</summary>
    public const string Rival = "Rival";

    /// <summary>Where monsters are spawned.</summary>
    public const string SpawnPoint = "SpawnPoint";

    /// <summary>The run's one live sound-settings object.</summary>
    public const string Equalizer = "Equalizer";

    /// <summary>The main menu's object that carries <see cref="Frontend.Menu.UIManager"/>.</summary>
    public const string UIManager = "UIManager";

    /// <summary>Objects near which the shop's purchase prompts appear (<see cref="Frontend.Shops.carbuy"/>).</summary>
    public const string Car1 = "car1";

    public const string Car2 = "car 2";

    public const string Car3 = "car3";

    /// <summary>Fall-back countdown label of the timed-prize panel.</summary>
    public const string RewardTimer = "RewardTimer";

    /// <summary>Fall-back claim button of the timed-prize panel.</summary>
    public const string RewardButton = "RewardButton";
}
