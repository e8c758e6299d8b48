using System.Globalization;

namespace Wildpath.Runtime.Storage;

/// <summary>Moves an unusable saved-keys file aside, with its log and index files, so nothing the player had is deleted.</summary>
internal static class DamagedFile
{
    private static readonly string[] s_companions = { "-wal", "-shm", "-journal" };

    /// <summary>Renames "prefs.db" to "prefs.db.broken-&lt;UTC time&gt;" (companions keep their suffix); the new path, or null.</summary>
    public static string? MoveAside(string path, DateTime utcNow, out string? error)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".broken-" + stamp;
        for (int n = 2; Taken(aside); n++)
        {
            aside = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
            foreach (string suffix in s_companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
            error = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half moved is not safe to reopen: a stale -wal beside a fresh file would be replayed into it.
            error = e.Message;
            return null;
        }
    }

    private static bool Taken(string aside)
    {
        if (File.Exists(aside) || Directory.Exists(aside))
        {
            return true;
        }
        foreach (string suffix in s_companions)
        {
            if (File.Exists(aside + suffix))
            {
                return true;
            }
        }
        return false;
    }
}
