/*
 * Turns a bindings control name into the label a prompt or binding row displays. Names with an
 * agreed abbreviation come from a fixed table, and the rest are derived from the name itself, so
 * an unlisted control still gets a readable label.
 */
namespace Wildpath.Game.Frontend.Settings;

/// <summary>The short text the interface shows for a bindings control name ("gamepad left bumper" is "LB").</summary>
public static class ControlGlyphs
{
    /// <summary>
    /// Keys must match the bindings' names exactly, case included, and pad entries keep their
    /// "gamepad " prefix because the lookup runs before it is removed.
    /// </summary>
    private static readonly Dictionary<string, string> s_short = new(StringComparer.Ordinal)
    {
        ["mouse left"] = "LMB",
        ["mouse right"] = "RMB",
        ["mouse middle"] = "MMB",
        ["gamepad left bumper"] = "LB",
        ["gamepad right bumper"] = "RB",
        ["gamepad left trigger"] = "LT",
        ["gamepad right trigger"] = "RT",
        ["gamepad left stick"] = "L3",
        ["gamepad right stick"] = "R3",
        ["gamepad dpad up"] = "D-UP",
        ["gamepad dpad down"] = "D-DOWN",
        ["gamepad dpad left"] = "D-LEFT",
        ["gamepad dpad right"] = "D-RIGHT",
        ["left shift"] = "SHIFT",
        ["right shift"] = "R SHIFT",
        ["left ctrl"] = "CTRL",
        ["right ctrl"] = "R CTRL",
        ["left alt"] = "ALT",
        ["right alt"] = "R ALT",
        ["return"] = "ENTER",
        ["escape"] = "ESC",
    };

    /// <summary>Blank (null) shows as a dash.</summary>
    public static string Of(string? control)
    {
        if (string.IsNullOrEmpty(control))
        {
            return "-";
        }
        if (s_short.TryGetValue(control, out string? s))
        {
            return s;
        }
        // Only names absent from the table get here: "gamepad a" becomes "A" and "space" becomes
        // "SPACE".
        string name = control.StartsWith("gamepad ", StringComparison.Ordinal) ? control["gamepad ".Length..] : control;
        return name.ToUpperInvariant();
    }
}
