/*
 * Builds two per-user paths through one shared lookup, in which a rooted environment variable wins
 * over the platform's default; no directory is created here.
 */
namespace Wildpath.Runtime;

/// <summary>The user's data and config folders for the game (XDG on Linux).</summary>
public static class DataFolders
{
    public const string AppFolder = "wildpath";

    public static string DefaultDataDirectory() =>
        Path.Combine(XdgOr("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, ".local/share"), AppFolder);

    public static string DefaultConfigDirectory() =>
        Path.Combine(XdgOr("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config"), AppFolder);

    private static string XdgOr(string variable, Environment.SpecialFolder fallback, string homeRelative)
    {
        string? xdg = Environment.GetEnvironmentVariable(variable);
        // A relative value counts as unset, since it would make the folder depend on the working
        // directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        if (OperatingSystem.IsLinux())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // With home /home/u and no variable set, data ends up in
            // /home/u/.local/share/wildpath.
            return Path.Combine(home, homeRelative);
        }
        return Environment.GetFolderPath(fallback);
    }
}
