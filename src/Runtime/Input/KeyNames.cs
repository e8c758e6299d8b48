/*
 * Keeps two static tables built once, on first use of the class: an array that gives a key's name
 * by its numeric value, and a case-blind dictionary that gives the key for a name. NameOf reads
 * the first and TryParse the second. Each key needs exactly one entry in BuildNames, because
 * BuildLookup copies the array into the dictionary and throws on a missing or repeated name, which
 * would make the whole class fail to initialise.
 */
namespace Wildpath.Runtime.Input;

/// <summary>
/// The names by which scenes and the bindings file name keys: "e", "1", "left shift", "return" ...
/// Lookup ignores case and surrounding spaces.
/// </summary>
public static class KeyNames
{
    /// <summary>
    /// Must stay above s_byName: static initialisers run in textual order, and BuildLookup reads
    /// this array.
    /// </summary>
    private static readonly string[] s_names = BuildNames();
    private static readonly Dictionary<string, Key> s_byName = BuildLookup();

    public static string NameOf(Key key) => s_names[(int)key];

    /// <summary>
    /// On null or an unknown name the key is the enum's zero value, so callers must go by the
    /// return value.
    /// </summary>
    public static bool TryParse(string? name, out Key key)
    {
        if (name != null && s_byName.TryGetValue(name.Trim(), out key))
        {
            return true;
        }
        key = default;
        return false;
    }

    public static int Count => s_names.Length;

    private static string[] BuildNames()
    {
        // The member count serves as the index range, so key values must run from 0 without gaps.
        var names = new string[Enum.GetValues<Key>().Length];
        for (Key k = Key.A; k <= Key.Z; k++)
        {
            // Relies on A to Z being consecutive in the enum: Key.C is 2 past Key.A, giving 'a' +
            // 2 = "c".
            names[(int)k] = ((char)('a' + (k - Key.A))).ToString();
        }
        for (int i = 0; i <= 9; i++)
        {
            names[(int)Key.Alpha0 + i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The brackets keep keypad digits apart from the digit row: "1" is Alpha0 + 1, "[1]"
            // is Keypad0 + 1.
            names[(int)Key.Keypad0 + i] = "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        }
        for (int i = 1; i <= 12; i++)
        {
            // F1 is index 1, hence the minus one: i = 12 lands on F1 + 11 and is named "f12".
            names[(int)Key.F1 + i - 1] = "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Plain "enter" means the keypad key; the main one is "return".
        names[(int)Key.KeypadEnter] = "enter";
        names[(int)Key.KeypadPlus] = "[+]";
        names[(int)Key.KeypadMinus] = "[-]";
        names[(int)Key.KeypadMultiply] = "[*]";
        names[(int)Key.KeypadDivide] = "[/]";
        names[(int)Key.KeypadPeriod] = "[.]";
        names[(int)Key.Space] = "space";
        names[(int)Key.Return] = "return";
        names[(int)Key.Escape] = "escape";
        names[(int)Key.Tab] = "tab";
        names[(int)Key.Backspace] = "backspace";
        names[(int)Key.Delete] = "delete";
        names[(int)Key.Insert] = "insert";
        names[(int)Key.Home] = "home";
        names[(int)Key.End] = "end";
        names[(int)Key.PageUp] = "page up";
        names[(int)Key.PageDown] = "page down";
        names[(int)Key.UpArrow] = "up";
        names[(int)Key.DownArrow] = "down";
        names[(int)Key.LeftArrow] = "left";
        names[(int)Key.RightArrow] = "right";
        names[(int)Key.LeftShift] = "left shift";
        names[(int)Key.RightShift] = "right shift";
        names[(int)Key.LeftCtrl] = "left ctrl";
        names[(int)Key.RightCtrl] = "right ctrl";
        names[(int)Key.LeftAlt] = "left alt";
        names[(int)Key.RightAlt] = "right alt";
        names[(int)Key.CapsLock] = "caps lock";
        names[(int)Key.Minus] = "-";
        names[(int)Key.EqualsSign] = "=";
        names[(int)Key.Comma] = ",";
        names[(int)Key.Period] = ".";
        names[(int)Key.Slash] = "/";
        names[(int)Key.Backslash] = "\\";
        names[(int)Key.Semicolon] = ";";
        names[(int)Key.Quote] = "'";
        names[(int)Key.LeftBracket] = "[";
        names[(int)Key.RightBracket] = "]";
        names[(int)Key.BackQuote] = "`";
        return names;
    }

    /// <summary>
    /// The extra spellings go into the lookup only, so a key parsed from "esc" is still named
    /// "escape" by NameOf. A new one must differ from every existing name, ignoring case, or Add
    /// throws.
    /// </summary>
    private static Dictionary<string, Key> BuildLookup()
    {
        var lookup = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < s_names.Length; i++)
        {
            lookup.Add(s_names[i], (Key)i);
        }
        // Spellings designers also write.
        lookup.Add("left control", Key.LeftCtrl);
        lookup.Add("right control", Key.RightCtrl);
        lookup.Add("esc", Key.Escape);
        lookup.Add("up arrow", Key.UpArrow);
        lookup.Add("down arrow", Key.DownArrow);
        lookup.Add("left arrow", Key.LeftArrow);
        lookup.Add("right arrow", Key.RightArrow);
        lookup.Add("keypad enter", Key.KeypadEnter);
        return lookup;
    }
}
