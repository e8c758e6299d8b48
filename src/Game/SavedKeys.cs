namespace Wildpath.Game;

/// <summary>
/// The keys of the saved progress and settings in <c>game.Prefs</c>. Players' saved data holds these
/// exact texts (case counts): a key never changes once a release has written it.
/// </summary>
public static class SavedKeys
{
    /// <summary>int: the highest level that may be played; levels 1 to this are unlocked.</summary>
    public const string OpenLevel = "openlevel";

    /// <summary>int: the chosen level's number, counted from 1.</summary>
    public const string Level = "key";

    /// <summary>int: the outfit shop's coins, paid by rewarded adverts and prizes.</summary>
    public const string Coins = "Coins";

    /// <summary>int: the amount of the last daily prize claimed; the double-coins advert pays twice this.</summary>
    public const string LastDailyPrize = "reward";

    /// <summary>int: the chosen animal, 1 the male, anything else (2 when chosen) the female; the menu shows it and levels play it.</summary>
    public const string Animal = "Player";

    /// <summary>int: the pet-supply shop's own coins ("Coins" is another key).</summary>
    public const string PetCoins = "coins";

    /// <summary>int: treats bought in the pet-supply shop.</summary>
    public const string Treats = "treats";

    /// <summary>int: balls bought.</summary>
    public const string Balls = "ball";

    /// <summary>int: food portions bought.</summary>
    public const string Food = "food";

    /// <summary>int: the male animal's coat, an index into its list of coats (0 when missing).</summary>
    public const string MaleCoat = "Player2";

    /// <summary>int: the female animal's coat.</summary>
    public const string FemaleCoat = "Playergirl";

    /// <summary>int: the male animal's hat (0 is none).</summary>
    public const string MaleHat = "hat";

    /// <summary>int: the male animal's face mask (0 is none).</summary>
    public const string MaleMask = "facemask";

    /// <summary>int: the female animal's hat.</summary>
    public const string FemaleHat = "hat1";

    /// <summary>int: the female animal's face mask.</summary>
    public const string FemaleMask = "facemask1";

    /// <summary>int: an item list's remembered selection is the list's item name followed by this.</summary>
    public const string SelectedIndexSuffix = "SelectedIndex";

    /// <summary>int 0/1: item <paramref name="index"/> of the list named <paramref name="itemName"/> is owned (name and decimal index, no separator).</summary>
    public static string ItemOwned(string itemName, int index) => itemName + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>int: the remembered selection of the list named <paramref name="itemName"/>.</summary>
    public static string ItemSelected(string itemName) => itemName + SelectedIndexSuffix;

    /// <summary>float 0..1: the audio manager's global volume. Its presence marks volumes as set up.</summary>
    public const string GlobalVolume = "GlobalVolume";

    /// <summary>float 0..1: the music volume.</summary>
    public const string MusicVolume = "GlobalMusicVolume";

    /// <summary>float 0..1: the sound-effect volume.</summary>
    public const string SoundsVolume = "GlobalSoundsVolume";

    /// <summary>int 0/1: the game fills the screen.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>int: the window's width in pixels when not on the whole screen (saved with its height).</summary>
    public const string WindowWidth = "WindowWidth";

    /// <summary>int: the window's height in pixels.</summary>
    public const string WindowHeight = "WindowHeight";

    /// <summary>int 0/1: frames wait for the screen's refresh.</summary>
    public const string Vsync = "VSync";

    /// <summary>float: the size of the interface and its text, 1 as designed.</summary>
    public const string TextSize = "TextSize";

    /// <summary>int 0/1: moving the pointer or stick up looks down.</summary>
    public const string InvertLook = "InvertLook";

    /// <summary>float: how fast the camera turns, 1 as designed.</summary>
    public const string LookSensitivity = "LookSensitivity";

    /// <summary>int 0/1: the game pauses while its window is in the background.</summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";

    /// <summary>int 0/1: house adverts between screens (the rewarded ones are always there to choose).</summary>
    public const string Interstitials = "Interstitials";

    /// <summary>int 0/1: the level shows the on-screen stick and buttons (off: the HUD shows each action's key or pad button).</summary>
    public const string OnScreenControls = "OnScreenControls";

    /// <summary>int 0/1: sprint is toggled by a press instead of held.</summary>
    public const string SprintToggles = "SprintToggles";

    /// <summary>int 0/1: guard is toggled by a press instead of held.</summary>
    public const string GuardToggles = "GuardToggles";

    /// <summary>float 0..1: how strongly the camera shakes (1 as designed).</summary>
    public const string CameraShake = "CameraShake";

    /// <summary>int 0/1: markers, bars and arrows in colours that colour-blind players tell apart.</summary>
    public const string ColourBlindPalette = "ColourBlindPalette";

    /// <summary>int 0/1: a line on screen for the sound cues.</summary>
    public const string Captions = "Captions";

    /// <summary>float: the size of panels and HUD, times the text size.</summary>
    public const string InterfaceScale = "InterfaceScale";

    /// <summary>float: where the player was last placed in a level, for a saved game to put him back (with Y and Z).</summary>
    public const string PlayerX = "PlayerX";

    /// <summary>float: the height of the player's last placement.</summary>
    public const string PlayerY = "PlayerY";

    /// <summary>float: the depth of the player's last placement.</summary>
    public const string PlayerZ = "PlayerZ";

    /// <summary>int: the last daily prize claimed (its day, from 1); instance suffix when not 0.</summary>
    public const string LastReward = "LastReward";

    /// <summary>text ("O"): when the last daily prize was claimed; instance suffix when not 0.</summary>
    public const string LastRewardTime = "LastRewardTime";

    /// <summary>int: developers' test offset of the daily prize, whole hours; instance suffix when not 0.</summary>
    public const string DebugTime = "DebugTime";

    /// <summary>text ("O"): when the timed prize's countdown last started; instance suffix when not 0.</summary>
    public const string TimedRewardsTime = "TimedRewardsTime";

    /// <summary>text ("O", UTC): the latest device time the game has seen, so winding the clock back wins nothing.</summary>
    public const string ClockHighWater = "ClockHighWater";

    /// <summary>A reward panel's key: the key itself for instance 0, else the key, an underscore and the number.</summary>
    public static string ForInstance(string key, int instanceId) =>
        instanceId == 0 ? key : key + "_" + instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
