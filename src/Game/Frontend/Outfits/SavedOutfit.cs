using System.Globalization;
using Wildpath.Runtime;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>
/// Reads a saved outfit index for a list of <paramref name="count"/> items. A damaged or old save may hold
/// an index no item has: that means item 0 (nothing worn, the first coat), said once in the log, instead of
/// breaking the menu and every level start.
/// </summary>
public static class SavedOutfit
{
    public static int Index(GameInstance game, string key, int count)
    {
        int saved = game.Prefs.GetInt(key);
        if (saved >= 0 && saved < count)
        {
            return saved;
        }
        game.Log.Warn(string.Format(CultureInfo.InvariantCulture,
            "Saved outfit \"{0}\" is {1}, not an item from 0 to {2}; item 0 is worn", key, saved, count - 1));
        return 0;
    }
}
