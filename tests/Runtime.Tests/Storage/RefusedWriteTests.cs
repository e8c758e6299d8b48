using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>The disk refusing writes (here: another program holding the write lock) must not cost the running game its values.</summary>
public class RefusedWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private SqliteConnection HoldWriteLock()
    {
        var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        blocker.Open();
        using SqliteCommand begin = blocker.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return blocker;
    }

    [Fact]
    public void Refused_writes_are_kept_for_the_session_and_saved_with_the_next_write_that_works()
    {
        using (PrefsStore store = PrefsStore.Open(DbPath, _log, busySeconds: 1, retryAfter: TimeSpan.Zero))
        {
            store.SetInt("Coins", 100);
            store.SetInt("treats", 2);
            using (HoldWriteLock())
            {
                store.SetInt("Coins", 30);
                store.DeleteKey("treats");
                Assert.Equal(30, store.GetInt("Coins"));
                Assert.False(store.HasKey("treats"));
                Assert.Equal(new[] { "Coins" }, store.Keys());
                string line = Assert.Single(_log.Lines);
                Assert.Contains($"'{DbPath}'", line, StringComparison.Ordinal);
                Assert.Contains("could not save 'Coins'", line, StringComparison.Ordinal);
            }
            store.SetInt("food", 1);
            Assert.Equal(2, _log.Lines.Count);
            Assert.Contains("works again", _log.Lines[1], StringComparison.Ordinal);
        }
        using PrefsStore again = PrefsStore.Open(DbPath, _log);
        Assert.Equal(30, again.GetInt("Coins"));
        Assert.False(again.HasKey("treats"));
        Assert.Equal(1, again.GetInt("food"));
    }

    [Fact]
    public void Changes_still_refused_when_the_game_closes_are_named_in_the_log()
    {
        // A long retry pause: the write goes to memory at once, and closing still makes a last try.
        PrefsStore store = PrefsStore.Open(DbPath, _log, busySeconds: 1, retryAfter: TimeSpan.FromHours(1));
        using (HoldWriteLock())
        {
            store.SetInt("Coins", 1);
            store.SetFloat("GlobalVolume", 0.2f);
            Assert.Equal(0.2f, store.GetFloat("GlobalVolume"));
            store.Dispose();
        }
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("could not save 'Coins'", _log.Lines[0], StringComparison.Ordinal);
        Assert.Contains("2 change(s) could not be saved and are lost: Coins, GlobalVolume", _log.Lines[1], StringComparison.Ordinal);
    }
}
