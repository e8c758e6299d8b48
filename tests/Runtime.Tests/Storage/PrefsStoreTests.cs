/*
 * Exercises PrefsStore against a real prefs.db in a temporary folder. xUnit builds the class anew
 * for each test case, so every case starts with its own folder and log, and OpenStore gives any
 * second store in that test the same path. Tests of persistence dispose the first store before
 * opening another, because a store can answer from memory and its own reads prove nothing about
 * the file. An empty log shows that the store had nothing to report on the way. The later tests
 * reach the store through a running game and write several keys as one group.
 */
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

public class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The path is the same on every call, so a store opened after the first was disposed reads
    /// what that one left on disk.
    /// </summary>
    private PrefsStore OpenStore() => PrefsStore.Open(_folder.File("prefs.db"), _log);

    [Fact]
    public void Missing_keys_read_as_zero_and_empty()
    {
        using PrefsStore store = OpenStore();
        Assert.False(store.HasKey("Coins"));
        // A null kind, like HasKey, tells a missing key from a stored zero, which GetInt alone
        // cannot do.
        Assert.Null(store.KindOf("Coins"));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0f, store.GetFloat("GlobalVolume"));
        Assert.Equal("", store.GetString("LastRewardTime"));
        Assert.Empty(store.Keys());
        // Reading a missing key is ordinary use, so it must leave no line in the log.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("int", PrefKind.Int)]
    [InlineData("float", PrefKind.Float)]
    [InlineData("text", PrefKind.Text)]
    public void A_key_reads_back_only_as_the_kind_it_holds(string written, PrefKind kind)
    {
        using PrefsStore store = OpenStore();
        // The key is written as one kind and then read through all three getters. In the "int" row
        // GetInt gives 7, while GetFloat gives 0 and GetString gives empty text.
        switch (written)
        {
            case "int":
                store.SetInt("k", 7);
                break;
            case "float":
                store.SetFloat("k", 0.5f);
                break;
            default:
                store.SetString("k", "seven");
                break;
        }
        Assert.True(store.HasKey("k"));
        Assert.Equal(kind, store.KindOf("k"));
        Assert.Equal(kind == PrefKind.Int ? 7 : 0, store.GetInt("k"));
        // Kinds are not converted: a stored int 7 reads as 0f here, not as 7f.
        Assert.Equal(kind == PrefKind.Float ? 0.5f : 0f, store.GetFloat("k"));
        Assert.Equal(kind == PrefKind.Text ? "seven" : "", store.GetString("k"));
    }

    [Fact]
    public void Keys_differing_in_case_are_separate()
    {
        using PrefsStore store = OpenStore();
        store.SetInt("Coins", 250);
        store.SetInt("coins", 500);
        // This overwrites only the first key. A store that ignored case would hold 150 under both
        // spellings and fail the check for 500.
        store.SetInt("Coins", 150);
        Assert.Equal(150, store.GetInt("Coins"));
        Assert.Equal(500, store.GetInt("coins"));
        Assert.False(store.HasKey("COINS"));
        // Keys come back in ordinal order, so capital C sorts before small c whatever the order of
        // writing.
        Assert.Equal(new[] { "Coins", "coins" }, store.Keys());
    }

    [Fact]
    public void Overwriting_with_another_kind_replaces_the_value_and_its_kind()
    {
        using PrefsStore store = OpenStore();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        Assert.Equal(PrefKind.Text, store.KindOf("k"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
        store.SetFloat("k", 3.5f);
        Assert.Equal(PrefKind.Float, store.KindOf("k"));
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(3.5f, store.GetFloat("k"));
        // Three writes of three kinds still leave one entry: the kind belongs to the value and is
        // not part of the key.
        Assert.Single(store.Keys());
    }

    [Fact]
    public void Delete_removes_only_that_key()
    {
        using PrefsStore store = OpenStore();
        store.SetInt("TimedRewardsTime", 1);
        store.SetString("LastRewardTime", "x");
        store.DeleteKey("TimedRewardsTime");
        // Deleting a key that does not exist must pass quietly and leave the other keys alone.
        store.DeleteKey("never-written");
        Assert.False(store.HasKey("TimedRewardsTime"));
        Assert.Equal(0, store.GetInt("TimedRewardsTime"));
        Assert.Equal("x", store.GetString("LastRewardTime"));
        Assert.Equal(new[] { "LastRewardTime" }, store.Keys());
    }

    /// <summary>
    /// Values that a detour through text or a careless comparison could change: negative zero, the
    /// smallest and largest magnitudes, a NaN with its own payload bits, and 1e-40f, which is below
    /// the normal float range.
    /// </summary>
    public static TheoryData<float> Floats() => new()
    {
        0.1f, -0.0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity,
        float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC0_1234), 1e-40f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_bit_for_bit_across_a_reopen(float value)
    {
        using (PrefsStore store = OpenStore())
        {
            store.SetFloat("f", value);
            // The raw bits are compared because float equality is too lenient: Equals takes 0f for
            // -0f and any NaN for any other.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Integers_keep_their_full_32_bit_range(int value)
    {
        using (PrefsStore store = OpenStore())
        {
            store.SetInt("i", value);
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(value, again.GetInt("i"));
    }

    [Theory]
    [InlineData("", "empty text")]
    [InlineData("2024-05-01T10:00:00.0000000+02:00", "a claim time")]
    [InlineData("Löwe 🦁 狮子 \u0301 tab\tnew\nline", "any Unicode")]
    [InlineData("nul\0inside", "an embedded NUL")]
    [InlineData("'); DROP TABLE prefs; --", "text that looks like SQL")]
    public void Texts_and_keys_round_trip_exactly(string text, string because)
    {
        using (PrefsStore store = OpenStore())
        {
            // The text serves once as a key and once as a value, so both ways into the file must
            // carry it unchanged.
            store.SetString(text, text);
            store.SetString("value", text);
        }
        using PrefsStore again = OpenStore();
        // The == operator compares strings ordinally, so a combining accent that came back
        // normalised would fail. Assert.True is used so that a failure shows the reason for the
        // row.
        Assert.True(text == again.GetString("value"), because);
        Assert.True(text == again.GetString(text), because + " as a key");
        Assert.Equal(PrefKind.Text, again.KindOf(text));
    }

    [Fact]
    public void Every_kind_survives_a_reopen()
    {
        using (PrefsStore store = OpenStore())
        {
            store.SetInt("openlevel", 4);
            store.SetFloat("GlobalVolume", 0.35f);
            store.SetString("LastRewardTime", "2024-05-01T10:00:00.0000000+00:00");
            // Written and deleted before the store closes, so the key list after reopening shows
            // whether the delete lasted too.
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(4, again.GetInt("openlevel"));
        Assert.Equal(0.35f, again.GetFloat("GlobalVolume"));
        Assert.Equal("2024-05-01T10:00:00.0000000+00:00", again.GetString("LastRewardTime"));
        Assert.Equal(new[] { "GlobalVolume", "LastRewardTime", "openlevel" }, again.Keys());
        Assert.Equal("ok", again.CheckIntegrity());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_game_opens_its_store_in_the_data_folder_and_closes_it_with_itself()
    {
        // Declared outside the block because the folder is checked again after the host is gone.
        string dataDirectory;
        using (var host = new HeadlessHost(o => o.LogToFile = false))
        {
            dataDirectory = host.DataDirectory;
            // Starting the game must not create the file; the first use of Prefs does that.
            Assert.False(File.Exists(Path.Combine(dataDirectory, "prefs.db")), "opened before first use");
            host.Game.Prefs.SetInt("Coins", 100);
            // The flush puts the value in the file while this store stays open, so the second game
            // below can read 100 from it.
            Assert.True(host.Game.Prefs.Flush());
            Assert.Same(host.Game.Prefs, host.Game.Prefs);
            Assert.Equal(Path.Combine(dataDirectory, "prefs.db"), host.Game.Prefs.Path);

            // Components read the store every frame: after the opening that costs nothing.
            int read = host.Game.Prefs.GetInt("Coins");
            // The read above has already opened the store, so that cost falls outside the
            // measurement. The counter covers this thread only, so work on other threads does not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                read += host.Game.Prefs.GetInt("Coins");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // One read before the loop and 100 inside it, each giving 100, add up to 10,100. The
            // sum also proves that the measured reads returned the real value.
            Assert.Equal(10_100, read);
            Assert.Equal(0, allocated);

            // A second game on the same folder, as the next run of the game would be.
            using var next = new GameInstance(new GameOptions { DataDirectory = dataDirectory, LogToFile = false });
            Assert.Equal(100, next.Prefs.GetInt("Coins"));
            host.Game.Dispose();
            // Once the game is disposed, a read throws instead of passing off a default 0 as the
            // saved value.
            Assert.Throws<ObjectDisposedException>(() => host.Game.Prefs.GetInt("Coins"));
        }
        // The second game is disposed at the end of the block, before the host, so both stores are
        // closed by now.
        Assert.False(Directory.Exists(dataDirectory), "the closed store kept the data folder busy");
    }

    [Fact]
    public void Keys_written_together_are_seen_at_once_and_survive_a_reopen_together()
    {
        using (PrefsStore store = OpenStore())
        {
            // Coins and gone exist beforehand, so the group below has to overwrite, insert and
            // delete in one go.
            store.SetInt("Coins", 300);
            store.SetInt("gone", 1);
            store.WriteTogether(g =>
            {
                g.SetInt("Coins", 100);
                g.SetInt("Player20", 1);
                g.SetFloat("GlobalVolume", 0.25f);
                g.SetString("LastRewardTime", "t");
                g.DeleteKey("gone");
            });
            // Read without a flush: the whole group is visible as soon as WriteTogether returns.
            Assert.Equal(100, store.GetInt("Coins"));
            Assert.Equal(1, store.GetInt("Player20"));
            Assert.Equal(0.25f, store.GetFloat("GlobalVolume"));
            Assert.Equal("t", store.GetString("LastRewardTime"));
            Assert.False(store.HasKey("gone"));
        }
        using PrefsStore again = OpenStore();
        Assert.Equal(new[] { "Coins", "GlobalVolume", "LastRewardTime", "Player20" }, again.Keys());
        Assert.Equal(100, again.GetInt("Coins"));
    }

    [Fact]
    public void A_group_whose_writer_fails_writes_nothing()
    {
        using PrefsStore store = OpenStore();
        store.SetInt("Coins", 300);
        // Keeps the group beyond its callback, to try a write on it after it has ended.
        PrefsGroup? kept = null;
        // The callback fails after it has already set Coins to 100. WriteTogether passes the
        // exception on and drops that write, so Coins still reads 300.
        Assert.Throws<InvalidOperationException>(() => store.WriteTogether(g =>
        {
            kept = g;
            g.SetInt("Coins", 100);
            throw new InvalidOperationException("the purchase went wrong half way");
        }));
        Assert.Equal(300, store.GetInt("Coins"));
        // A group takes writes only while its callback runs; a late one throws and changes nothing
        // in the store.
        Assert.Throws<InvalidOperationException>(() => kept!.SetInt("Coins", 5));
        Assert.Equal(300, store.GetInt("Coins"));
    }
}
