using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wildpath.Runtime.Storage;

/// <summary>
/// The last good copies of the saved-keys file, beside it as "prefs.db.backup-N" (the highest N the
/// newest). A copy is checked whole before it takes the place of the oldest, and a copy is only made
/// of a file that passes the same check, so a damaged store never pushes out a good copy.
/// </summary>
internal static class PrefsBackups
{
    /// <summary>How many copies are kept.</summary>
    public const int Kept = 3;

    private const string Infix = ".backup-";
    private const string NewSuffix = ".backup-new";

    /// <summary>The copies of the file at <paramref name="path"/>, newest first.</summary>
    public static IReadOnlyList<string> Of(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        string prefix = Path.GetFileName(path) + Infix;
        if (folder == null || !Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }
        var found = new List<(long Number, string Path)>();
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            string tail = Path.GetFileName(file)[prefix.Length..];
            if (long.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            {
                found.Add((n, file));
            }
        }
        return found.OrderByDescending(f => f.Number).Select(f => f.Path).ToArray();
    }

    /// <summary>
    /// Copies the store into a new backup when the store passes the full check; the copy is checked
    /// again before it is kept, then copies beyond <see cref="Kept"/> are deleted, oldest first.
    /// Returns the new copy's path, or throws with the reason nothing was kept.
    /// </summary>
    public static string Make(string path, int busySeconds)
    {
        try
        {
            PrefsDatabase.CheckFully(path, busySeconds);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            throw new InvalidDataException($"the saves file fails its check ({e.Message}), so no copy was made of it", e);
        }
        string fresh = path + NewSuffix;
        DeleteIfThere(fresh);
        try
        {
            PrefsDatabase.Copy(path, fresh, busySeconds);
            PrefsDatabase.CheckFully(fresh, busySeconds);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            DeleteIfThere(fresh);
            throw new InvalidDataException($"the copy failed its check ({e.Message}) and was not kept", e);
        }
        IReadOnlyList<string> older = Of(path);
        long next = older.Count == 0 ? 1 : Number(path, older[0]) + 1;
        string kept = path + Infix + next.ToString(CultureInfo.InvariantCulture);
        File.Move(fresh, kept);
        // Only now, with the new copy in place, does the oldest go.
        foreach (string old in older.Skip(Kept - 1))
        {
            DeleteIfThere(old);
        }
        return kept;
    }

    /// <summary>
    /// Puts the newest copy that passes the full check in place of the (already moved aside) store.
    /// Returns the copy used, or null when none is good; <paramref name="skipped"/> names the copies
    /// that failed, with why.
    /// </summary>
    public static string? Restore(string path, int busySeconds, List<string> skipped)
    {
        foreach (string backup in Of(path))
        {
            string restoring = path + ".restoring";
            try
            {
                DeleteIfThere(restoring);
                File.Copy(backup, restoring);
                PrefsDatabase.CheckFully(restoring, busySeconds);
                File.Move(restoring, path);
                return backup;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                DeleteIfThere(restoring);
                skipped.Add($"'{Path.GetFileName(backup)}' ({e.Message})");
            }
        }
        return null;
    }

    private static long Number(string path, string backup) =>
        long.Parse(Path.GetFileName(backup).AsSpan(Path.GetFileName(path).Length + Infix.Length), NumberStyles.None, CultureInfo.InvariantCulture);

    private static void DeleteIfThere(string file)
    {
        try
        {
            File.Delete(file);
            File.Delete(file + "-journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left over; the next try deletes it or fails with the reason.
        }
    }
}
