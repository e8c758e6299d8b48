/*
 * Damages one content file per seed by picking an edit at random and applying it to the raw text
 * or bytes, without parsing the JSON. Mutate draws the kind of edit, then its place and size. Most
 * kinds go through Replace, which asks Pick for a random regex match and splices a new token over
 * it. All randomness comes from one seeded generator, so the order of the draws is part of the
 * result. Adding, removing or reordering a draw, or resizing a table, changes which mutant a seed
 * stands for.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Wildpath.Game.Tests.Fuzz;

/// <summary>
/// Spoils a content file the ways a careless edit, a bad merge or a hostile file would: absurd numbers,
/// odd texts, cut and doubled pieces, stray bytes, deep nesting, long names. The same seed gives the same mutants.
/// </summary>
public sealed partial class ContentMutator
{
    /// <summary>
    /// Bare JSON tokens, spliced in without quotes. The index is drawn from the array length, so
    /// adding an entry changes the mutants of existing seeds.
    /// </summary>
    private static readonly string[] s_numbers =
    {
        "1e15", "-1e20", "-9.2e18", "1e308", "-1e308", "0", "-1", "65535", "1e9", "2147483648", "-2147483649",
        "3.5", "1e-300", "100000", "4294967296", "-0", "12345678901234567890",
    };

    /// <summary>
    /// Complete JSON tokens, so strings carry their own quotes. The unquoted entries put a value of
    /// another type where a string stood.
    /// </summary>
    private static readonly string[] s_texts =
    {
        "\"\"", "\"#nope\"", "\"@Nope\"", "\"@LevelRoot\"", "\"@Level1\"", "\"clip:nope\"", "\"sprite:\"", "\"\\ud800\"",
        "\"\\udc00x\"", "\"#a:Nope.Op\"", "null", "true", "[]", "{}", "\"../../etc/passwd\"", "\"@../scenes/1\"",
        "\"#RRGGBB\"", "\"NaN\"",
    };

    /// <summary>
    /// Also matches digits inside strings: in "Level1" the 1 can be picked, and 1e9 there gives
    /// "Level1e9".
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Matches whole string tokens, stepping over escaped quotes. Property names match as well as
    /// values, so an edit can rename a key or put a non-string in its place.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex TextPattern();

    private readonly Random _random;

    public ContentMutator(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>A spoilt copy of the file's bytes and a short note of what was done.</summary>
    public (byte[] Bytes, string What) Mutate(string text)
    {
        // The case labels are weights out of twelve: numbers get three chances, texts two, the
        // others one each, and 11 falls to the default.
        int kind = _random.Next(12);
        switch (kind)
        {
            case 0:
            case 1:
            case 2:
                return Replace(text, NumberPattern(), s_numbers[_random.Next(s_numbers.Length)], "number");
            case 3:
            case 4:
                return Replace(text, TextPattern(), s_texts[_random.Next(s_texts.Length)], "text");
            case 5:
            {
                int at = _random.Next(text.Length);
                // Clamped to what is left, so a cut near the end stays in range: 10 characters
                // before the end, a draw of 25 cuts 10.
                int length = Math.Min(text.Length - at, 1 + _random.Next(40));
                return (Utf8(text.Remove(at, length)), $"cut {length} at {at}");
            }
            case 6:
            {
                int at = _random.Next(text.Length);
                int length = Math.Min(text.Length - at, 1 + _random.Next(400));
                return (Utf8(text.Insert(at, text.Substring(at, length))), $"doubled {length} at {at}");
            }
            case 7:
            {
                // Works on the encoded bytes because a string cannot hold malformed UTF-8. The 8
                // drawn below must match the length of the byte array.
                byte[] bytes = Utf8(text);
                int at = _random.Next(bytes.Length);
                bytes[at] = (byte)(new byte[] { 0xFF, 0xC0, 0xE2, 0x80, 0x00, (byte)'"', (byte)'{', (byte)']' })[_random.Next(8)];
                return (bytes, $"byte at {at}");
            }
            case 8:
                // The upper bound is exclusive, so at least the last character goes, and a draw of
                // 0 leaves an empty file.
                return (Utf8(text[.._random.Next(text.Length)]), "truncated");
            case 9:
            {
                // Deep nesting in place of a value.
                int depth = 1 + _random.Next(300);
                // Brackets are balanced, so the nesting itself is well formed: depth 3 turns 7
                // into [[[1]]].
                return Replace(text, NumberPattern(), new string('[', depth) + "1" + new string(']', depth), $"nested {depth}");
            }
            case 10:
            {
                // A very long name or text.
                Match m = Pick(text, TextPattern());
                string long_ = "\"" + new string('x', 1000 + _random.Next(100_000)) + "\"";
                return m.Success ? (Utf8(text[..m.Index] + long_ + text[(m.Index + m.Length)..]), $"long text at {m.Index}") : (Utf8(text), "none");
            }
            default:
            {
                // Two edits at once.
                (byte[] first, string a) = Replace(text, NumberPattern(), s_numbers[_random.Next(s_numbers.Length)], "number");
                (byte[] second, string b) = Replace(Encoding.UTF8.GetString(first), TextPattern(), s_texts[_random.Next(s_texts.Length)], "text");
                // The second edit searches the text the first one left, so its position in the
                // note counts in that edited text.
                return (second, a + " and " + b);
            }
        }
    }

    private (byte[] Bytes, string What) Replace(string text, Regex pattern, string with, string what)
    {
        Match m = Pick(text, pattern);
        if (!m.Success)
        {
            // With nothing to match, the file goes out unspoilt and the note says so.
            return (Utf8(text), "none");
        }
        return (Utf8(text[..m.Index] + with + text[(m.Index + m.Length)..]), $"{what} at {m.Index} -> {(with.Length > 30 ? with[..30] + "..." : with)}");
    }

    private Match Pick(string text, Regex pattern)
    {
        MatchCollection all = pattern.Matches(text);
        // Match.Empty reports Success as false, which callers test for. No random number is drawn
        // in that case.
        return all.Count == 0 ? Match.Empty : all[_random.Next(all.Count)];
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
