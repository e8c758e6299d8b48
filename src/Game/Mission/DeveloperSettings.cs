namespace Wildpath.Game.Mission;

/// <summary>Switches for developers, off in a normal game; set in the environment before starting.</summary>
public static class DeveloperSettings
{
    public const string DebugKeysVariable = "WILDPATH_DEBUG_KEYS";

    /// <summary>
    /// The level's win and lose keys (top-row 1 and 0). Off by default: 1 is also the first skill key,
    /// so a player using that skill would otherwise win the level.
    /// </summary>
    public static bool DebugKeys => IsOn(Environment.GetEnvironmentVariable(DebugKeysVariable));

    public static bool IsOn(string? value) =>
        value != null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
}
