/*
 * Wins a level on one host, overwrites the saves file with zeros, and starts a second host on the
 * same folder to see the backup restored. Both hosts come from Host and share the folder, which
 * lives for one test and is deleted in Dispose. The first host has to be disposed before its file
 * is overwritten.
 */
using Microsoft.Data.Sqlite;
using Wildpath.Game.Frontend;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>A level's end leaves a copy of the saves, and a damaged saves file comes back from it.</summary>
public sealed class SaveBackupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wildpath-backup-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open, and on Windows an open file cannot be
        // deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost(o => { o.LogToFile = false; o.DataDirectory = _folder; }, 1f / 30f, WildpathGame.Create);
        PlayerSettings.Of(host.Game).SetInterstitials(false);
        return host;
    }

    [Fact]
    public void A_won_level_is_backed_up_and_a_damaged_saves_file_comes_back_from_the_copy()
    {
        string backup = Path.Combine(_folder, "prefs.db.backup-1");
        using (HeadlessHost first = Host())
        {
            LevelSession s = LevelSession.Open(first, 1);
            s.PressStart();
            s.CompleteAll();
            Assert.True(first.RunUntil(() => s.Outcome.IsOver, 10));
            Assert.Equal(LevelOutcome.Won, s.Outcome.Outcome);
            // Waits in real time without running frames, because the copy may appear after the
            // level is already over.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(backup), TimeSpan.FromSeconds(10)), "the won level made no backup");
            // Written after the copy: lost with the damaged file.
            first.Game.Prefs.SetInt(SavedKeys.Coins, 99);
        }
        string store = Path.Combine(_folder, GameInstance.PrefsFileName);
        byte[] bytes = File.ReadAllBytes(store);
        // The length stays the same but the SQLite header is gone, so the file no longer opens as
        // a database.
        Array.Clear(bytes, 0, bytes.Length);
        File.WriteAllBytes(store, bytes);

        using HeadlessHost host = Host();
        host.LoadScene(SceneNames.MainMenu);
        host.Frames(10);

        // Winning level 1 opened level 2, and the copy has that. The 99 coins came after the copy,
        // so reading 0 proves that the values come from the backup.
        Assert.Equal(2, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.Equal(0, host.Game.Prefs.GetInt(SavedKeys.Coins));
        Gui gui = host.Game.GetSystem<GuiSystem>().Gui;
        string shown = Assert.Single(gui.Commands, c => c.Text?.StartsWith("Your saves file was damaged", StringComparison.Ordinal) == true).Text!;
        Assert.Contains("restored from the backup of", shown, StringComparison.Ordinal);
        Assert.Single(host.Log.Lines, l => l.Contains("restored the backup 'prefs.db.backup-1'", StringComparison.Ordinal));
    }
}
