/*
 * Turns written key names into raylib keys through one dictionary filled once by the static
 * initialiser. Letters, digits and function keys come from loops, the rest from a fixed list, and
 * lookups ignore case. A name is known only if Build adds it, so a new key needs an entry there.
 */
using Raylib_cs;

namespace Wildpath.Desktop.Input;

/// <summary>Key names as the game writes them ("e", "left shift", "escape") and the keyboard keys behind them.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey> s_byName = Build();

    public static IReadOnlyDictionary<string, KeyboardKey> All => s_byName;

    /// <summary>
    /// Trims the ends only: " Left Shift " is found, but a doubled space inside the name is not. An
    /// unknown or empty name gives false; a null one throws.
    /// </summary>
    public static bool TryGet(string name, out KeyboardKey key) => s_byName.TryGetValue(name.Trim(), out key);

    private static Dictionary<string, KeyboardKey> Build()
    {
        var map = new Dictionary<string, KeyboardKey>(StringComparer.OrdinalIgnoreCase);
        for (char c = 'a'; c <= 'z'; c++)
        {
            map[c.ToString()] = KeyboardKey.A + (c - 'a');
        }
        for (char c = '0'; c <= '9'; c++)
        {
            map[c.ToString()] = KeyboardKey.Zero + (c - '0');
        }
        // Names count from 1 and offsets from 0, so "f5" becomes F1 + 4.
        for (int f = 1; f <= 12; f++)
        {
            map["f" + f] = KeyboardKey.F1 + (f - 1);
        }
        map["space"] = KeyboardKey.Space;
        // "return" and "enter" share one key, so a key does not lead back to a single name.
        map["return"] = KeyboardKey.Enter;
        map["enter"] = KeyboardKey.Enter;
        map["escape"] = KeyboardKey.Escape;
        map["tab"] = KeyboardKey.Tab;
        map["backspace"] = KeyboardKey.Backspace;
        map["delete"] = KeyboardKey.Delete;
        map["insert"] = KeyboardKey.Insert;
        map["home"] = KeyboardKey.Home;
        map["end"] = KeyboardKey.End;
        map["page up"] = KeyboardKey.PageUp;
        map["page down"] = KeyboardKey.PageDown;
        map["left shift"] = KeyboardKey.LeftShift;
        map["right shift"] = KeyboardKey.RightShift;
        map["left ctrl"] = KeyboardKey.LeftControl;
        map["right ctrl"] = KeyboardKey.RightControl;
        map["left alt"] = KeyboardKey.LeftAlt;
        map["right alt"] = KeyboardKey.RightAlt;
        map["up"] = KeyboardKey.Up;
        map["down"] = KeyboardKey.Down;
        map["left"] = KeyboardKey.Left;
        map["right"] = KeyboardKey.Right;
        map["minus"] = KeyboardKey.Minus;
        map["equals"] = KeyboardKey.Equal;
        return map;
    }
}
