/*
 * Makes a real prefs.db refuse writes and checks what PrefsStore keeps, reports and saves later.
 * If the whole file refuses, through another connection's lock or write protection, changes stay
 * readable in memory, CanSave turns false and the writes wait for a retry. If only one write is at
 * fault, because it breaks a limit or a trigger rejects it, that write fails alone and CanSave
 * stays true. Both cases must reach the log once, however often they recur. Saving happens apart
 * from the calls that set values, so tests use Flush, polling or disposal before they judge the
 * file.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>The disk or the file refusing writes must not cost the running game its values, hold back other writes, or freeze a frame.</summary>
public class RefusedWriteTests : IDisposable
{
    /// <summary>
    /// The upper limit for polling. A wait ends as soon as its condition holds, so only a failing
    /// test spends all 15 seconds.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(15);
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    /// <summary>
    /// One second of waiting for a lock and 100 ms between retries let both refusal and recovery
    /// happen well within s_patience.
    /// </summary>
    private PrefsStore OpenStore() => PrefsStore.Open(DbPath, _log, busySeconds: 1, retryAfter: TimeSpan.FromMilliseconds(100));

    /// <summary>
    /// Stands in for another program on the same file. Pooling is off so that disposing the
    /// connection really closes it and gives up its locks.
    /// </summary>
    private SqliteConnection Other()
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        return other;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes SQLite's write lock at once without changing any data, and other
    /// connections can still read. The transaction is never committed; disposing the returned
    /// connection ends it and frees the lock.
    /// </summary>
    private IDisposable HoldWriteLock()
    {
        SqliteConnection blocker = Other();
        Run(blocker, "BEGIN IMMEDIATE");
        return blocker;
    }

    /// <summary>
    /// Disposing the result lifts the refusal. Protecting the folder works as well as protecting
    /// the file, because SQLite has to create its journal beside the database.
    /// </summary>
    private IDisposable Refuse(string how) => how switch
    {
        "locked for writing by another program" => HoldWriteLock(),
        "a write-protected file" => WriteProtection.Of(DbPath),
        "a write-protected folder" => WriteProtection.Of(_folder.Root),
        _ => throw new ArgumentException(how),
    };

    /// <summary>
    /// SpinUntil returns false when the time runs out, and the assertion then names the condition
    /// that never came true.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(condition, s_patience), "timed out waiting until " + what);
    }

    [Theory]
    [InlineData("locked for writing by another program")]
    [InlineData("a write-protected file")]
    [InlineData("a write-protected folder")]
    public void A_file_that_cannot_be_written_is_read_said_once_and_saved_once_it_can_be(string how)
    {
        // Fills the file while it can still be written; disposing the store saves the values that
        // the refused run must read.
        using (PrefsStore first = OpenStore())
        {
            first.SetInt("openlevel", 4);
            first.SetInt("Coins", 100);
            first.SetInt("treats", 2);
        }
        // Starts the log afresh, so that the counts below cover the refused run only.
        _log.Clear();

        // Declared outside the block because the same store must outlive the refusal and then save
        // what it held back.
        PrefsStore refused;
        using (Refuse(how))
        {
            // The next run of the game, on the refusing file.
            refused = OpenStore();
            Assert.Equal(4, refused.GetInt("openlevel"));
            var write = Stopwatch.StartNew();
            refused.SetInt("Coins", 30);
            refused.DeleteKey("treats");
            refused.WriteTogether(g =>
            {
                g.SetInt("hat0", 1);
                g.SetInt("hat", 0);
            });
            // A frame never waits for the file (the writer waits a second for a lock).
            Assert.True(write.ElapsedMilliseconds < 500, $"the writes took {write.ElapsedMilliseconds} ms");
            Assert.Equal(30, refused.GetInt("Coins"));
            Assert.False(refused.HasKey("treats"));
            // The list merges the file with the waiting changes: Coins and openlevel come from the
            // file, hat and hat0 from the group, and the deleted treats is gone.
            Assert.Equal(new[] { "Coins", "hat", "hat0", "openlevel" }, refused.Keys());

            // The refusal shows only after the set calls have returned, up to a second later in
            // the case of the lock.
            WaitUntil(() => !refused.CanSave, "the store says it cannot save");
            // Twenty more writes, each with a failed flush, must add no log line. They also leave
            // 19 as the newest value of food.
            for (int i = 0; i < 20; i++)
            {
                refused.SetInt("food", i);
                Assert.False(refused.Flush());
            }
            string line = Assert.Single(_log.Lines);
            Assert.Contains($"'{DbPath}'", line, StringComparison.Ordinal);
            Assert.Contains(PrefsStore.CannotSaveNotice, line, StringComparison.Ordinal);
            Assert.False(refused.CanSave);
        }

        // Lifted: the waiting writes go in, in order.
        WaitUntil(() => refused.Flush(), "the waiting writes are saved");
        // A successful flush sets CanSave again and adds one line about the recovery. Disposing
        // afterwards has nothing left to report.
        Assert.True(refused.CanSave);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("works again", _log.Lines[1], StringComparison.Ordinal);
        refused.Dispose();
        Assert.Equal(2, _log.Lines.Count);

        // A file that only refuses writes must not be treated as damaged, so nothing named
        // "broken" may appear beside it.
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("broken", StringComparison.Ordinal));
        using PrefsStore again = OpenStore();
        Assert.Equal(new[] { "Coins", "food", "hat", "hat0", "openlevel" }, again.Keys());
        Assert.Equal(30, again.GetInt("Coins"));
        // The last of the twenty waiting values won, so an older one did not overwrite it on the
        // way to the file.
        Assert.Equal(19, again.GetInt("food"));
        Assert.Equal(1, again.GetInt("hat0"));
    }

    [Fact]
    public void Changes_still_refused_when_the_game_closes_are_named_in_the_log()
    {
        // With an hour between retries, none falls within the test: only the first attempt and the
        // last try on closing can log anything.
        PrefsStore store = PrefsStore.Open(DbPath, _log, busySeconds: 1, retryAfter: TimeSpan.FromHours(1));
        using (HoldWriteLock())
        {
            store.SetInt("Coins", 1);
            store.SetFloat("GlobalVolume", 0.2f);
            // Three writes touch two keys. The closing message therefore counts 2 changes and
            // names Coins once.
            store.SetInt("Coins", 2);
            Assert.Equal(0.2f, store.GetFloat("GlobalVolume"));
            // Closing makes a last try, which the lock refuses too.
            store.Dispose();
        }
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("could not save 'Coins'", _log.Lines[0], StringComparison.Ordinal);
        Assert.Contains("2 change(s) could not be saved and are lost: Coins, GlobalVolume", _log.Lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// One character over the cap, which is the 65537 that the message must state.
    /// </summary>
    private static readonly string s_tooLong = new('x', PrefsStore.MaxTextLength + 1);

    [Theory]
    [InlineData("a text over the size cap", "big", "the text is 65537 characters long")]
    [InlineData("a key over the size cap", "kkkkkkkk", "the key is 1025 characters long")]
    [InlineData("a key with a lone high surrogate", "\\uD800", "not valid text")]
    [InlineData("a key with a lone low surrogate", "a\\uDC00", "not valid text")]
    [InlineData("a text with a lone surrogate", "name", "not valid text")]
    [InlineData("a group with one write over the cap", "big", "with the 1 other key(s) written together")]
    public void A_write_that_cannot_be_saved_is_refused_alone_and_said_once(string what, string shownKey, string why)
    {
        // Makes the faulty write of the current row. It is called twice below to show that a
        // repeat is not logged again.
        void Bad(PrefsStore store)
        {
            switch (what)
            {
                case "a text over the size cap":
                    store.SetString("big", s_tooLong);
                    break;
                case "a key over the size cap":
                    store.SetInt(new string('k', PrefsStore.MaxKeyLength + 1), 1);
                    break;
                case "a key with a lone high surrogate":
                    // Half of a surrogate pair has no valid UTF-8 form, so such a key could not
                    // come back from the file as it was written.
                    store.SetInt("\uD800", 1);
                    break;
                case "a key with a lone low surrogate":
                    store.SetInt("a\uDC00", 2);
                    break;
                case "a text with a lone surrogate":
                    store.SetString("name", "Lion \uD83D");
                    break;
                default:
                    // Setting Coins would be fine by itself, but it shares a group with an
                    // oversized text. Neither is applied, so Coins stays 1 instead of becoming 0.
                    store.WriteTogether(g =>
                    {
                        g.SetInt("Coins", 0);
                        g.SetString("big", s_tooLong);
                    });
                    break;
            }
        }

        using (PrefsStore store = OpenStore())
        {
            store.SetInt("Coins", 1);
            Bad(store);
            Bad(store);
            store.SetInt("food", 3);
            // The flush succeeds because the bad writes were turned away and do not wait; food,
            // written after them, goes in.
            Assert.True(store.Flush());
            Assert.True(store.CanSave);
            // A write over a limit is not kept in memory either, unlike one that the file refuses.
            Assert.Equal(new[] { "Coins", "food" }, store.Keys());
            Assert.Equal(1, store.GetInt("Coins"));
            string line = Assert.Single(_log.Lines);
            Assert.Contains($"Saved key '{shownKey}", line, StringComparison.Ordinal);
            Assert.Contains(why, line, StringComparison.Ordinal);
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(new[] { "Coins", "food" }, again.Keys());
        Assert.Equal(1, again.GetInt("Coins"));
        Assert.Equal(3, again.GetInt("food"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_write_the_file_refuses_fails_alone_and_never_holds_back_the_others()
    {
        using (PrefsStore store = OpenStore())
        {
            store.SetInt("Coins", 1);
            // Saves Coins before the trigger exists, so this write has no part in the refusal.
            Assert.True(store.Flush());
            using (SqliteConnection other = Other())
            {
                // Another program's rule on the file: it takes every key but one.
                Run(other, "CREATE TRIGGER no_reward BEFORE INSERT ON prefs WHEN NEW.key = 'reward' BEGIN SELECT RAISE(ABORT, 'not this one'); END");
                store.SetInt("reward", 40);
                store.SetInt("Coins", 41);
                // The second refused value for the same key must not add a second log line.
                store.SetInt("reward", 80);
                store.WriteTogether(g =>
                {
                    g.SetInt("LastReward", 2);
                    g.SetString("LastRewardTime", "2024-05-01T10:00:00.0000000+00:00");
                });
                // Flush reports success although reward was rejected: nothing is left waiting and
                // the file accepts the other keys.
                Assert.True(store.Flush());
                Assert.True(store.CanSave);
                // The game keeps the refused value for this run.
                Assert.Equal(80, store.GetInt("reward"));
                string line = Assert.Single(_log.Lines);
                Assert.Contains("refused 'reward'", line, StringComparison.Ordinal);
                Assert.Contains("not this one", line, StringComparison.Ordinal);
                // With the trigger gone reward could be saved, yet it is missing after the reopen:
                // a rejected write is not tried again.
                Run(other, "DROP TRIGGER no_reward");
            }
            store.SetInt("food", 3);
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(new[] { "Coins", "LastReward", "LastRewardTime", "food" }, again.Keys());
        Assert.Equal(41, again.GetInt("Coins"));
        Assert.Equal(2, again.GetInt("LastReward"));
        Assert.Single(_log.Lines);
    }
}
