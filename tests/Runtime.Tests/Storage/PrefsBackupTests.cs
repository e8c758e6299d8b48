/*
 * Checks that a store makes rotating backups and returns from the newest sound one when its file
 * is damaged. WriteGenerations builds a store whose contents tell which generation they belong to,
 * and Scribble spoils a file in place. The tests then reopen the store, or swap a backup into its
 * place, and read the markers. Backups finish at the latest when the store closes, so files are
 * inspected only after that.
 */
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

public sealed class PrefsBackupTests : IDisposable
{
    private const int PageSize = 4096;
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private string[] Backups() => _folder.Names().Where(n => n.StartsWith("prefs.db.backup-", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Generation g writes "gen" = g, "only{g}" = 1 (deleting the last one's) and filler pages, then asks for a backup; closing the
    /// store waits for it. Generation 4 writes after the last backup and is never copied.
    /// </summary>
    private void WriteGenerations(int backedUp)
    {
        // With three backups the loop runs four times: backup n holds generation n, and generation
        // 4 exists only in the main file, so its loss is visible after a restore.
        for (int g = 1; g <= backedUp + 1; g++)
        {
            using PrefsStore store = PrefsStore.Open(DbPath, _log);
            store.SetInt("gen", g);
            // Each generation thus holds a single "only" key, and a mix of two would show. In the
            // first round only0 does not exist, and deleting it must do no harm.
            store.DeleteKey("only" + (g - 1));
            store.SetInt("only" + g, 1);
            for (int i = 0; i < 100; i++)
            {
                // The letter shifts with g, so each generation changes all the fillers. Their
                // 20,000 characters also push the file past the two pages that Scribble spares.
                store.SetString($"filler{i}", new string((char)('a' + (i + g) % 26), 200));
            }
            if (g <= backedUp)
            {
                store.Backup();
            }
        }
    }

    private static void Scribble(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The first 8,192 bytes stay, so the header remains readable and the damage lies deeper. A
        // file shorter than two pages would make the span throw.
        new Random(3).NextBytes(bytes.AsSpan(2 * PageSize, bytes.Length - 2 * PageSize));
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    // backups made, which of them are damaged (newest is 1), the generation the store comes back with (0: fresh)
    [InlineData(3, new int[0], 3)]
    [InlineData(3, new[] { 1 }, 2)]
    [InlineData(3, new[] { 1, 2 }, 1)]
    [InlineData(3, new[] { 1, 2, 3 }, 0)]
    [InlineData(5, new int[0], 5)]
    public void A_damaged_store_comes_back_from_the_newest_good_backup(int made, int[] damaged, int expected)
    {
        WriteGenerations(made);
        string[] backups = Backups();
        // Only the three newest copies are kept, numbered in the order they were made.
        Assert.Equal(Enumerable.Range(made - 2, 3).Select(n => $"prefs.db.backup-{n}"), backups);
        foreach (int newest in damaged)
        {
            // Turns an age into a file number: with 3 made, the newest (1) is backup-3 and the
            // oldest (3) is backup-1.
            Scribble(_folder.File($"prefs.db.backup-{made + 1 - newest}"));
        }
        Scribble(DbPath);

        using PrefsStore store = PrefsStore.Open(DbPath, _log);

        Assert.Equal(expected, store.GetInt("gen"));
        for (int g = 1; g <= made + 1; g++)
        {
            // Just the expected generation's marker may exist; when expected is 0, none may. The
            // loop includes the last generation, which was never backed up.
            Assert.Equal(g == expected, store.HasKey("only" + g));
        }
        Assert.Equal(expected == 0 ? 0 : 100, store.Keys().Count(k => k.StartsWith("filler", StringComparison.Ordinal)));
        // The filter is needed because the log also covers the writing of the generations and is
        // not cleared.
        string line = Assert.Single(_log.Lines, l => l.Contains("was damaged", StringComparison.Ordinal));
        Assert.Contains("kept it as", line, StringComparison.Ordinal);
        Assert.Single(_folder.Names(), n => n.StartsWith("prefs.db.broken-", StringComparison.Ordinal));
        if (expected > 0)
        {
            Assert.Contains($"restored the backup 'prefs.db.backup-{expected}'", line, StringComparison.Ordinal);
            Assert.NotNull(store.RestoredNotice);
        }
        else
        {
            Assert.Contains("started a fresh store", line, StringComparison.Ordinal);
            Assert.Null(store.RestoredNotice);
        }
        foreach (int newest in damaged)
        {
            // Each backup that was passed over has to be named in the same line that reports the
            // outcome.
            Assert.Contains($"'prefs.db.backup-{made + 1 - newest}'", line, StringComparison.Ordinal);
        }
        // The restored store saves on as usual.
        store.SetInt("after", 7);
        Assert.True(store.Flush());
        Assert.Equal("ok", store.CheckIntegrity());
    }

    [Fact]
    public void A_store_damaged_while_open_is_never_copied_over_a_good_backup()
    {
        WriteGenerations(3);
        // Names and contents are both compared later, so a backup overwritten under its old name
        // would be caught.
        byte[][] before = Backups().Select(n => File.ReadAllBytes(_folder.File(n))).ToArray();
        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            // Under the open store, the disk spoils the file.
            Scribble(DbPath);
            // The copy is checked before it joins the others, and closing the store waits for
            // that, so the outcome is settled after this block.
            store.Backup();
        }

        // A successful backup would have left 2, 3 and 4. The unchanged names show that a failed
        // one does not push out the oldest good copy either.
        Assert.Equal(new[] { "prefs.db.backup-1", "prefs.db.backup-2", "prefs.db.backup-3" }, Backups());
        Assert.Equal(before, Backups().Select(n => File.ReadAllBytes(_folder.File(n))).ToArray());
        Assert.Contains(_log.Lines, l => l.Contains("was not backed up", StringComparison.Ordinal) && l.Contains("fails its check", StringComparison.Ordinal));
        Assert.DoesNotContain(_folder.Names(), n => n.EndsWith(".backup-new", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backup_holds_the_writes_made_before_it_was_asked_for()
    {
        using (PrefsStore store = PrefsStore.Open(DbPath, _log))
        {
            store.WriteTogether(g =>
            {
                g.SetInt("coins", 40);
                g.SetString("name", "Fern");
            });
            // No flush comes first: the backup itself must take in the group written just before
            // it.
            store.Backup();
        }
        File.Delete(DbPath);
        // Opened under the store's own name with nothing beside it, the backup has to be a
        // complete database by itself.
        File.Move(_folder.File("prefs.db.backup-1"), DbPath);

        using PrefsStore copy = PrefsStore.Open(DbPath, _log);
        Assert.Equal(40, copy.GetInt("coins"));
        Assert.Equal("Fern", copy.GetString("name"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
    }
}
