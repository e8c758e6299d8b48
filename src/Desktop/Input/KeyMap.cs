/*
 * Pairs the game's keys with raylib's in one table, built once by the static initialiser and not
 * altered afterwards. Callers can walk the whole table as a read-only span or look up a single key
 * by linear search. A key added to the game has no device key here until Build gives it a pair.
 */
using Raylib_cs;
using Wildpath.Runtime.Input;

namespace Wildpath.Desktop.Input;

/// <summary>The game's keys and the keyboard keys raylib reports for them.</summary>
internal static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Device)[] s_pairs = Build();

    public static ReadOnlySpan<(Key Key, KeyboardKey Device)> Pairs => s_pairs;

    /// <summary>
    /// Returns the device key of the first matching pair, so the order in Build would decide if a
    /// game key were listed twice; an unlisted key gives KeyboardKey.Null, not an exception.
    /// </summary>
    public static KeyboardKey ToDevice(Key key)
    {
        foreach ((Key k, KeyboardKey d) in s_pairs)
        {
            if (k == key)
            {
                return d;
            }
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adds the same offset to both enums, so the pairs are right only while each numbers its
        // letters consecutively: i = 2 joins the values two past Key.A and KeyboardKey.A, C with
        // C.
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        // Top-row and keypad digits share the loop, so both runs in both enums must be consecutive
        // from zero to nine.
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Minus, KeyboardKey.Minus), (Key.EqualsSign, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave),
        });
        return list.ToArray();
    }
}
