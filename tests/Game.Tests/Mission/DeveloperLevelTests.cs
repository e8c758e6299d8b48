/*
 * Plays a level to a win with read-only saves and proves that the save folder did not change. A
 * normal host first writes known values, and the folder is hashed. A second, read-only host on the
 * same folder then wins level 3 and sets coins, and the folder is hashed again. A third host
 * finally reads the values back. The hosts must run one after another, with the SQLite pools
 * cleared before each hash.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Wildpath.Game.Frontend;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Mission;

/// <summary>A designer's run of one level (--level N) leaves the player's saves exactly as they were.</summary>
public sealed class DeveloperLevelTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, as xUnit builds one instance per test, and shared by that test's
    /// hosts.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wildpath-devlevel-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a host is disposed, and on
        // Windows an open file would make the delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host(bool readOnly) =>
        new(o => { o.LogToFile = false; o.DataDirectory = _folder; o.SavesReadOnly = readOnly; }, 1f / 30f, WildpathGame.Create);

    /// <summary>
    /// Maps each file name to a hash of its content, so an added, removed or altered file makes two
    /// snapshots differ. Subfolders are not looked at.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(_folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void Winning_a_level_opened_directly_saves_no_unlock_no_coins_and_no_level()
    {
        using (HeadlessHost player = Host(readOnly: false))
        {
            PlayerSettings.Of(player.Game).SetInterstitials(false);
            player.Game.Prefs.SetInt(SavedKeys.OpenLevel, 1);
            player.Game.Prefs.SetInt(SavedKeys.Level, 1);
            player.Game.Prefs.SetInt(SavedKeys.Coins, 5);
        }
        // Closes the pooled connections first, so that the hashes are taken of files no longer in
        // use.
        SqliteConnection.ClearAllPools();
        Dictionary<string, string> before = Snapshot();

        using (HeadlessHost host = Host(readOnly: true))
        {
            Assert.Equal(10, DeveloperLevel.Count(host.Game));
            DeveloperLevel.Open(host.Game, 3);
            host.Frame();
            SceneObject root = host.Game.FindByPath("Level 3")!;
            Assert.True(root.ActiveInHierarchy, "level 3 was not the one opened");
            // As if the player had come through the level selection: a win would unlock the next.
            levelmanager.containerLength = 10;
            var level = root.GetComponent<LevelManager>()!;
            var outcome = root.GetComponentInChildren<GameManager>()!;
            var hud = root.GetComponentInChildren<HUD_PopupManager>()!;
            host.Frame();
            Assert.Equal(3, level.LevelNumber);
            Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
            host.ClickPath("Level 3/PopCanvas/StartOK");
            // Reports the objectives in index order, because a report counts only for the current
            // one.
            for (int i = 0; i < level.objectiveManager!.getObjectivesCount(); i++)
            {
                level.TaskCompleted(level.objectiveManager.getObjectiveName(i));
            }
            Assert.True(host.RunUntil(() => outcome.IsOver, 10));
            Assert.Equal(LevelOutcome.Won, outcome.Outcome);
            host.Seconds(4);
            // Within the run the win counts; the notice about saves stays away (nothing is wrong).
            Assert.Equal(4, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
            Assert.DoesNotContain(host.Game.GetSystem<GuiSystem>().Gui.Commands, c => c.Text == SaveProblemNotice.Line);
            // A direct write as well, so that the test covers more than what the win itself
            // stores.
            host.Game.Prefs.SetInt(SavedKeys.Coins, 500);
            host.Game.Quit();
        }
        SqliteConnection.ClearAllPools();

        // The dictionaries are compared by content, so the order in which files are listed does
        // not matter.
        Assert.Equal(before, Snapshot());
        using HeadlessHost after = Host(readOnly: false);
        // Reads the three values through a fresh host, which shows that the save still opens and
        // holds what the first host wrote.
        Assert.Equal((1, 1, 5), (after.Game.Prefs.GetInt(SavedKeys.OpenLevel), after.Game.Prefs.GetInt(SavedKeys.Level), after.Game.Prefs.GetInt(SavedKeys.Coins)));
    }
}
