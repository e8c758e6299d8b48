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
}
