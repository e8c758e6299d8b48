using System.Globalization;
using Wildpath.Runtime;

namespace Wildpath.Game.Mission;

/// <summary>
/// Opens one level straight away for a level designer, without the menus. The run's saves must be
/// read-only (<see cref="GameOptions.SavesReadOnly"/>): the level's unlocks, coins and chosen level
/// live in memory, so trying a level never changes the player's progress.
/// </summary>
public static class DeveloperLevel
{
    /// <summary>How many levels the content holds: the level templates Level1, Level2 ... in a row.</summary>
    public static int Count(GameInstance game)
    {
        var names = new HashSet<string>(game.Content.TemplateNames(), StringComparer.Ordinal);
        int count = 0;
        while (names.Contains("Level" + (count + 1).ToString(CultureInfo.InvariantCulture)))
        {
            count++;
        }
        return count;
    }

    /// <summary>Opens the level scene on level <paramref name="level"/> (at the end of this frame).</summary>
    public static void Open(GameInstance game, int level)
    {
        if (!game.Prefs.ReadOnly)
        {
            throw new InvalidOperationException("A developer's level run opens the saves read-only, so the player's progress is never written.");
        }
        game.Prefs.SetInt(SavedKeys.Level, level);
        if (game.Prefs.GetInt(SavedKeys.OpenLevel) < level)
        {
            game.Prefs.SetInt(SavedKeys.OpenLevel, level);
        }
        game.Log.Write($"Opening level {level.ToString(CultureInfo.InvariantCulture)} for a developer: nothing of this run is saved");
        game.Scenes.Load(SceneNames.Level);
    }
}
