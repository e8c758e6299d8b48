/*
 * Checks what opening a saved-keys store does when its path holds something unusable. Damaged
 * files, folders and foreign databases must be renamed aside with their contents intact, while a
 * fresh store takes over the path; a file that is merely locked must stay where it is. Each test
 * puts the obstacle at DbPath, opens a PrefsStore there, reads the shared log for a single
 * explaining line, then usually reopens the store to see what lasted. The log keeps growing within
 * a test, so it has to be cleared before a step whose lines are counted.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

public partial class DamagedPrefsFileTests : IDisposable
{
    private const int PageSize = 4096;
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    /// <summary>
    /// Matches the main file or folder set aside, with its UTC-style stamp. The end anchor shuts
    /// out the -wal and -shm companions, which carry the same name plus a suffix.
    /// </summary>
    [GeneratedRegex(@"^prefs\.db\.broken-\d{8}T\d{6}Z$")]
    private static partial Regex BrokenName();

    /// <summary>A store of a few dozen pages, closed, so that the whole of it is in the main file.</summary>
    private byte[] WriteHealthyStore()
    {
        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            for (int i = 0; i < 400; i++)
            {
                // Values are 120 copies of a letter that cycles through the alphabet, so item0
                // holds a's, item1 b's and item26 a's again. The lock test relies on item1.
                store.SetString("item" + i, new string((char)('a' + i % 26), 120));
            }
        }
        // Were a write-ahead log left over, some of the data would be missing from the bytes read
        // below, and the damage cases would work on an incomplete file.
        Assert.False(File.Exists(DbPath + "-wal"), "the closed store left its log behind");
        byte[] bytes = File.ReadAllBytes(DbPath);
        // The damage cases need this size: one cuts the file inside its fourth page and another
        // overwrites its sixth.
        Assert.True(bytes.Length > 10 * PageSize);
        return bytes;
    }

    private static byte[] Damage(string how, byte[] healthy)
    {
        // The fixed seed makes the random damage the same on each run for a file of the same
        // length.
        var random = new Random(7);
        byte[] bytes;
        switch (how)
        {
            case "truncated to half":
                // Dividing and multiplying by the page size rounds down to whole pages: 15 pages
                // give 30,720 bytes, which becomes 7 pages or 28,672 bytes. The file ends cleanly
                // but lacks pages its header counts.
                return healthy[..(healthy.Length / 2 / PageSize * PageSize)];
            case "truncated mid-page":
                // Three whole pages and 1,000 bytes of the fourth, 13,288 bytes in all, so the
                // length is not a multiple of the page size.
                return healthy[..(3 * PageSize + 1000)];
            case "truncated inside the header":
                // An SQLite header takes 100 bytes, so 40 leave it incomplete.
                return healthy[..40];
            case "zeroed":
                return new byte[healthy.Length];
            case "zeroed after the first page":
                bytes = (byte[])healthy.Clone();
                // The first page, with the header and the schema, survives, so the file still
                // looks like a database until later pages are read.
                Array.Clear(bytes, PageSize, bytes.Length - PageSize);
                return bytes;
            case "random bytes":
                bytes = new byte[healthy.Length];
                random.NextBytes(bytes);
                return bytes;
            case "random bytes behind a sound header":
                bytes = (byte[])healthy.Clone();
                // Only the 100-byte header is spared; the rest of the first page, where the schema
                // starts, is overwritten as well.
                random.NextBytes(bytes.AsSpan(100));
                return bytes;
            case "one page scribbled":
                bytes = (byte[])healthy.Clone();
                // Bytes 20,480 to 24,575, the sixth page, are replaced. The file keeps its length,
                // header and schema, so only a check that reaches that page can notice.
                random.NextBytes(bytes.AsSpan(5 * PageSize, PageSize));
                return bytes;
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("truncated to half", false)]
    [InlineData("truncated mid-page", false)]
    [InlineData("truncated inside the header", false)]
    [InlineData("zeroed", false)]
    [InlineData("zeroed after the first page", false)]
    [InlineData("random bytes", false)]
    [InlineData("random bytes behind a sound header", true)]
    [InlineData("one page scribbled", true)]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(string how, bool withLogFiles)
    {
        byte[] damaged = Damage(how, WriteHealthyStore());
        File.WriteAllBytes(DbPath, damaged);
        byte[] wal = "not a log"u8.ToArray();
        if (withLogFiles)
        {
            // Companions of the damaged file must move with it: a stale log left beside the fresh
            // store would carry the name SQLite looks for.
            File.WriteAllBytes(DbPath + "-wal", wal);
            File.WriteAllBytes(DbPath + "-shm", new byte[32768]);
        }
        // Drops anything logged while the healthy store was written, so that the single line
        // expected below comes from this opening.
        _log.Clear();

        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            string line = Assert.Single(_log.Lines);
            Assert.Contains($"'{DbPath}'", line, StringComparison.Ordinal);
            Assert.Contains("damaged", line, StringComparison.Ordinal);
            Assert.Contains("started a fresh store", line, StringComparison.Ordinal);
            // None of the 400 items may be carried over, even where the damage spared their pages.
            Assert.Empty(store.Keys());
            store.SetInt("Coins", 5);
            Assert.Equal(5, store.GetInt("Coins"));
        }

        string[] aside = _folder.Names().Where(n => n.StartsWith("prefs.db.broken-", StringComparison.Ordinal)).ToArray();
        string brokenName = Assert.Single(aside, n => BrokenName().IsMatch(n));
        Assert.Contains(brokenName, _log.Lines[0], StringComparison.Ordinal);
        // The copy must equal the damaged bytes exactly, which also shows that opening did not
        // alter the file before moving it.
        Assert.Equal(damaged, File.ReadAllBytes(_folder.File(brokenName)));
        if (withLogFiles)
        {
            Assert.Equal(wal, File.ReadAllBytes(_folder.File(brokenName + "-wal")));
            Assert.True(File.Exists(_folder.File(brokenName + "-shm")));
            // The main file, its -wal and its -shm all share the prefix; a fourth entry would mean
            // that something was set aside twice.
            Assert.Equal(3, aside.Length);
        }
        else
        {
            Assert.Single(aside);
        }

        // The fresh store is sound and stays so: reopening it says nothing.
        _log.Clear();
        using PrefsStore again = PrefsStore.Open(DbPath, _log);
        // The value was written before the first store was closed, so finding it shows that the
        // fresh store really is on disk and not just in memory.
        Assert.Equal(5, again.GetInt("Coins"));
        Assert.Equal("ok", again.CheckIntegrity());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_too()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "note.txt"), "kept");

        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            store.SetInt("openlevel", 1);
        }

        // The log is not cleared in this test, so the one line covers both the opening and the
        // closing of the store.
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"'{DbPath}'", line, StringComparison.Ordinal);
        string brokenName = Assert.Single(_folder.Names(), n => BrokenName().IsMatch(n));
        // The folder is renamed whole, so the note inside it has to turn up under the new name.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder.File(brokenName), "note.txt")));
        using PrefsStore again = PrefsStore.Open(DbPath, _log);
        Assert.Equal(1, again.GetInt("openlevel"));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_left_alone_and_the_keys_live_in_memory()
    {
        WriteHealthyStore();
        _log.Clear();
        // Without pooling, disposing the connection closes the file and so frees the lock; a
        // pooled one could keep the file open for the later checks.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using SqliteCommand hold = other.CreateCommand();
            // A program using the old journal and holding the whole file: even readers must wait.
            hold.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 'x' WHERE key = 'item1';";
            // The update is never committed, so disposing the connection rolls it back and item1
            // keeps its old value.
            hold.ExecuteNonQuery();

            using PrefsStore store = PrefsStore.Open(DbPath, _log, busySeconds: 1, retryAfter: TimeSpan.Zero);
            string line = Assert.Single(_log.Lines);
            Assert.Contains($"'{DbPath}' is locked", line, StringComparison.Ordinal);
            store.SetInt("Coins", 9);
            // The store still answers from memory while the lock is held.
            Assert.Equal(9, store.GetInt("Coins"));
        }
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("broken", StringComparison.Ordinal));
        using PrefsStore later = PrefsStore.Open(DbPath, _log);
        // The letter for item1 is 'a' + 1, so 120 b's show that neither the rolled-back update nor
        // the store changed the file.
        Assert.Equal(new string('b', 120), later.GetString("item1"));
        // Coins was set while the file was locked and existed only in that store's memory, so it
        // ended with it.
        Assert.False(later.HasKey("Coins"));
    }

    [Theory]
    [InlineData("a prefs table with a NULL kind", "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO prefs VALUES ('Coins', NULL, 5), ('openlevel', 0, 3);")]
    [InlineData("a prefs table with a NULL key", "CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES (NULL, 0, 5), ('openlevel', 0, 3);")]
    [InlineData("another program's database", "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 10);")]
    [InlineData("our table with a trigger", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('openlevel', 0, 3); CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END;")]
    [InlineData("our table beside another", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; CREATE TABLE notes (text TEXT); INSERT INTO prefs VALUES ('openlevel', 0, 3);")]
    public void A_file_that_is_not_ours_is_kept_aside_untouched_and_a_fresh_store_starts(string what, string sql)
    {
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using SqliteCommand make = other.CreateCommand();
            make.CommandText = sql;
            make.ExecuteNonQuery();
        }
        // Read once the connection is closed, so that the snapshot holds everything the SQL wrote.
        byte[] found = File.ReadAllBytes(DbPath);

        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            string line = Assert.Single(_log.Lines);
            Assert.Contains($"'{DbPath}'", line, StringComparison.Ordinal);
            Assert.Contains("not a saved-keys file", line, StringComparison.Ordinal);
            Assert.Contains("started a fresh store", line, StringComparison.Ordinal);
            Assert.True(store.Keys().Count == 0, what);
            // Most rows save openlevel as 3, so a zero shows that nothing was taken over, even
            // from a table shaped like the store's own.
            Assert.Equal(0, store.GetInt("openlevel"));
            store.SetInt("Coins", 5);
        }

        string brokenName = Assert.Single(_folder.Names(), n => BrokenName().IsMatch(n));
        Assert.Contains(brokenName, _log.Lines[0], StringComparison.Ordinal);
        // Kept as it was found: no table of ours added, no switch to the write-ahead log.
        Assert.Equal(found, File.ReadAllBytes(_folder.File(brokenName)));
        _log.Clear();
        using PrefsStore again = PrefsStore.Open(DbPath, _log);
        // This write would have failed on the row with the aborting trigger had the store kept
        // that database.
        Assert.Equal(5, again.GetInt("Coins"));
        Assert.Empty(_log.Lines);
    }
}
