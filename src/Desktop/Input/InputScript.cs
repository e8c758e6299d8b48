/*
 * Turns the text of an input script into a checked list of steps in time order. Parse walks the
 * lines, cuts comments, resolves each time with ParseTime and hands the words to ParseStep, which
 * checks one action's arguments and passes pad lines on to ParsePad. The only state carried
 * between lines is the previous step's time, on which '+S' builds, so times are resolved in file
 * order, before the sort. The first bad line ends the whole parse with a FormatException, so no
 * partly read script is ever returned.
 */
using System.Globalization;
using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Desktop.Input;

/// <summary>
/// Timed input for demos and tests, one step a line: <c>TIME ACTION ARGS</c>, where TIME is seconds from
/// the start (or <c>+S</c>, seconds after the step before) and <c>#</c> starts a comment.
/// Actions: key down|up|tap NAME, button down|up|tap NAME, axis NAME VALUE, mouse X Y, look DX DY,
/// click X Y, press X Y, release X Y, wheel N, type TEXT (the rest of the line), screenshot FILE, quit.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Private, so Parse is the way in and Commands holds steps that are already checked and
    /// sorted.
    /// </summary>
    private InputScript(IReadOnlyList<ScriptStep> commands)
    {
        Commands = commands;
    }

    /// <summary>The steps in time order (steps at the same time keep the file's order).</summary>
    public IReadOnlyList<ScriptStep> Commands { get; }

    /// <summary>The longest line read; a step is a few words.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Reads a script; a bad line throws a FormatException naming the file, the line and the problem.</summary>
    public static InputScript Parse(string text, string fileName = "script")
    {
        var steps = new List<ScriptStep>();
        // The time of the step last read in file order, not the latest time so far. Steps at 2,
        // +0.5, 1 and +0.5 resolve to 2, 2.5, 1 and 1.5, and the sort then gives 1, 1.5, 2, 2.5.
        // Starting at 0 lets the first step be relative too.
        double previous = 0;
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            // Measured before the comment is cut, so a long comment counts towards the limit.
            // InputRecorder cuts typed text at 900 characters, which leaves room for the time and
            // action.
            if (line.Length > MaxLineLength)
            {
                throw new FormatException($"{fileName}:{n + 1}: the line is {line.Length:#,0} characters long; a step may be at most {MaxLineLength:#,0}");
            }
            // The first '#' cuts the line wherever it stands, even inside typed text or a file
            // name: "1 type a#b" types only "a".
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // A null separator splits at any white space, so tabs work, runs of spaces collapse,
            // and the '\r' of a Windows line ending disappears.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                // Blank and comment-only lines leave the previous time alone, so a later '+S'
                // still counts from the last real step.
                continue;
            }
            int lineNumber = n + 1;
            string Where(string problem) => $"{fileName}:{lineNumber}: {problem}";
            if (words.Length < 2)
            {
                throw new FormatException(Where($"'{line.Trim()}' needs a time and an action"));
            }
            double time = ParseTime(words[0], previous, Where);
            previous = time;
            steps.Add(ParseStep(time, words, lineNumber, Where));
        }
        // A stable sort: steps at one time stay in the order written.
        ScriptStep[] ordered = steps.OrderBy(s => s.Time).ToArray();
        return new InputScript(ordered);
    }

    /// <summary>
    /// Gives the step's time in seconds from the start: after a step at 2, "+0.5" gives 2.5 while
    /// "0.5" gives 0.5. Negative times are refused in both forms.
    /// </summary>
    private static double ParseTime(string word, double previous, Func<string, string> where)
    {
        bool relative = word.StartsWith('+');
        string number = relative ? word[1..] : word;
        // NaN would never come due and hold up every later step.
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0 || !double.IsFinite(previous + t))
        {
            throw new FormatException(where($"'{word}' is not a time in seconds"));
        }
        return relative ? previous + t : t;
    }

    /// <summary>
    /// Checks the word count before reading arguments, because w holds only what was written: w[0]
    /// is the time, w[1] the action, and the arguments start at w[2].
    /// </summary>
    private static ScriptStep ParseStep(double time, string[] w, int line, Func<string, string> where)
    {
        string action = w[1].ToLowerInvariant();
        switch (action)
        {
            case "key":
            case "button":
            {
                if (w.Length < 4)
                {
                    throw new FormatException(where($"{action} needs down, up or tap and a name"));
                }
                // A name may hold spaces: "1 key down left shift" has five words, and the last two
                // are joined again as "left shift".
                string name = string.Join(' ', w, 3, w.Length - 3);
                bool key = action == "key";
                ScriptAction a = w[2].ToLowerInvariant() switch
                {
                    "down" => key ? ScriptAction.KeyDown : ScriptAction.ButtonDown,
                    "up" => key ? ScriptAction.KeyUp : ScriptAction.ButtonUp,
                    "tap" => key ? ScriptAction.KeyTap : ScriptAction.ButtonTap,
                    _ => throw new FormatException(where($"{action} takes down, up or tap, not '{w[2]}'")),
                };
                if (key)
                {
                    if (!KeyNames.TryParse(name, out Key parsed))
                    {
                        throw new FormatException(where($"'{name}' is not a key name (such as w, space, left shift, escape, 1)"));
                    }
                    // Stores the name KeyNames gives the key, not the spelling in the script,
                    // because DesktopInput looks up held keys by KeyNames.NameOf. Button names
                    // have no such table here and stay as written.
                    name = KeyNames.NameOf(parsed);
                }
                return new ScriptStep(time, a, name, Line: line);
            }
            case "axis":
            {
                // The exact count means that an axis name is a single word, unlike key and button
                // names.
                if (w.Length != 4)
                {
                    throw new FormatException(where("axis needs a name and a value from -1 to 1"));
                }
                float v = ParseNumber(w[3], where);
                // ParseNumber has already refused NaN, which would slip through this range test.
                if (v is < -1f or > 1f)
                {
                    throw new FormatException(where($"axis value {w[3]} is outside -1 to 1"));
                }
                return new ScriptStep(time, ScriptAction.Axis, w[2], v, Line: line);
            }
            case "press":
            case "release":
                // A fifth word names the mouse button, as in "1 press 10 20 right". Any other
                // count goes on to the shared two-number case, which accepts four words and
                // reports the rest.
                if (w.Length == 5)
                {
                    // Which mouse button: left (the default), right or middle.
                    string button = w[4].ToLowerInvariant();
                    if (button is not ("left" or "right" or "middle"))
                    {
                        throw new FormatException(where($"{action} takes left, right or middle after the pixels, not '{w[4]}'"));
                    }
                    var at = new Vector2(ParseNumber(w[2], where), ParseNumber(w[3], where));
                    return new ScriptStep(time, action == "press" ? ScriptAction.Press : ScriptAction.Release, button == "left" ? "" : button, Point: at, Line: line);
                }
                goto case "mouse";
            case "pad":
                return ParsePad(time, w, line, where);
            case "mouse":
            case "look":
            case "click":
            {
                if (w.Length != 4)
                {
                    throw new FormatException(where($"{action} needs two numbers (pixels)"));
                }
                var p = new Vector2(ParseNumber(w[2], where), ParseNumber(w[3], where));
                // Only mouse, look, click, press and release get here, so the last arm can only
                // mean release. A new action sharing this case needs its own arm, or it would
                // become a release.
                ScriptAction a = action switch
                {
                    "mouse" => ScriptAction.PointerMove,
                    "look" => ScriptAction.Look,
                    "click" => ScriptAction.Click,
                    "press" => ScriptAction.Press,
                    _ => ScriptAction.Release,
                };
                return new ScriptStep(time, a, Point: p, Line: line);
            }
            case "wheel":
                if (w.Length != 3)
                {
                    throw new FormatException(where("wheel needs one number of notches"));
                }
                // Notches may be negative or fractional; no range is set beyond being finite.
                return new ScriptStep(time, ScriptAction.Wheel, Value: ParseNumber(w[2], where), Line: line);
            case "type":
            {
                // The text as written after the action, single spaces kept.
                if (w.Length < 3)
                {
                    throw new FormatException(where("type needs the text to type"));
                }
                // Rejoining the words turns a run of spaces into one. InputRecorder's Typeable
                // does the same to recorded text, so such text survives the round trip.
                return new ScriptStep(time, ScriptAction.Type, string.Join(' ', w, 2, w.Length - 2), Line: line);
            }
            case "screenshot":
                if (w.Length < 3)
                {
                    throw new FormatException(where("screenshot needs a file name"));
                }
                string file = string.Join(' ', w, 2, w.Length - 2);
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    throw new FormatException(where("screenshot saves a PNG: the name must end in .png"));
                }
                // Checked while parsing, so a bad name stops the script from loading instead of
                // failing when the step comes due.
                if (ScreenshotProblem(file) is string problem)
                {
                    throw new FormatException(where(problem));
                }
                return new ScriptStep(time, ScriptAction.Screenshot, file, Line: line);
            case "quit":
                return new ScriptStep(time, ScriptAction.Quit, Line: line);
            default:
                throw new FormatException(where($"unknown action '{w[1]}'"));
        }
    }

    // pad down|up|tap BUTTON, pad axis AXIS VALUE: the game's names for the pad's buttons and axes.
    private static ScriptStep ParsePad(double time, string[] w, int line, Func<string, string> where)
    {
        // Tested first because an axis line has five words and would fail the count check for
        // buttons below. The length test keeps a bare "pad" from reading past the end of the
        // array.
        if (w.Length >= 3 && w[2].Equals("axis", StringComparison.OrdinalIgnoreCase))
        {
            // Enum.TryParse also accepts numbers, so IsDefined refuses values with no name, and
            // the digit test refuses a number such as "1" standing in for a name.
            if (w.Length != 5 || !Enum.TryParse(w[3], ignoreCase: true, out GamepadAxis axis) || !Enum.IsDefined(axis) || char.IsDigit(w[3][0]))
            {
                throw new FormatException(where($"pad axis needs an axis ({string.Join(", ", Enum.GetNames<GamepadAxis>())}) and a value"));
            }
            float v = ParseNumber(w[4], where);
            // Triggers run from 0 to 1, the range to which DesktopInput scales a real pad's
            // triggers, while sticks run from -1 to 1. So -0.5 is fine for LeftX and refused for
            // LeftTrigger.
            bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            if (v < (trigger ? 0f : -1f) || v > 1f)
            {
                throw new FormatException(where($"pad axis {axis} takes {(trigger ? "0" : "-1")} to 1, not {w[4]}"));
            }
            return new ScriptStep(time, ScriptAction.PadAxis, axis.ToString(), v, Line: line);
        }
        if (w.Length != 4)
        {
            throw new FormatException(where("pad needs down, up or tap and a button, or axis, an axis and a value"));
        }
        ScriptAction a = w[2].ToLowerInvariant() switch
        {
            "down" => ScriptAction.PadDown,
            "up" => ScriptAction.PadUp,
            "tap" => ScriptAction.PadTap,
            _ => throw new FormatException(where($"pad takes down, up, tap or axis, not '{w[2]}'")),
        };
        // The same name checks as for axes. The triggers are members of GamepadButton too, so they
        // need refusing by name; DesktopInput's button table has no entry for them.
        if (!Enum.TryParse(w[3], ignoreCase: true, out GamepadButton button) || !Enum.IsDefined(button) || char.IsDigit(w[3][0])
            || button is GamepadButton.LeftTrigger or GamepadButton.RightTrigger)
        {
            throw new FormatException(where($"'{w[3]}' is not a pad button (A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight; the triggers are axes)"));
        }
        // Stores the enum's own spelling, so "dpadup" in a script becomes "DPadUp".
        return new ScriptStep(time, a, button.ToString(), Line: line);
    }

    /// <summary>
    /// A script's picture goes below the working folder unless it is given as an absolute path: a
    /// relative name may not climb out with "..", nor hold control characters.
    /// </summary>
    public static string? ScreenshotProblem(string file)
    {
        // Returns the problem as text, or null when the name is acceptable. This test comes before
        // the absolute-path exit, so it covers both kinds of path.
        if (file.Any(char.IsControl))
        {
            return "the screenshot name holds a control character";
        }
        if (Path.IsPathRooted(file))
        {
            return null;
        }
        // Splits at both slashes on every platform and compares whole parts, so "a..b.png" passes,
        // while "shots/../x.png" is refused although it would end up inside the folder.
        if (file.Split('/', '\\').Any(part => part == ".."))
        {
            return $"screenshot '{file}' climbs out of the working folder with '..'; write a name below it, or an absolute path";
        }
        return null;
    }

    /// <summary>
    /// The invariant culture makes '.' the decimal point on every machine, matching how
    /// InputRecorder writes numbers. Exponents such as "1e-05" are read, and a value too large for
    /// a float is refused because it is not finite.
    /// </summary>
    private static float ParseNumber(string word, Func<string, string> where)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new FormatException(where($"'{word}' is not a number"));
        }
        return v;
    }
}
