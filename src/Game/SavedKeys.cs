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

    /// <summary>int: which animal the menu shows, 1 the male, anything else the female.</summary>
    public const string Animal = "Player";

    /// <summary>float 0..1: the audio manager's global volume. Its presence marks volumes as set up.</summary>
    public const string GlobalVolume = "GlobalVolume";

    /// <summary>float 0..1: the music volume.</summary>
    public const string MusicVolume = "GlobalMusicVolume";

    /// <summary>float 0..1: the sound-effect volume.</summary>
    public const string SoundsVolume = "GlobalSoundsVolume";
}
