/*
 * Holds a write lock on the saves file from a second connection and counts how often the player is
 * told that saving fails. A first host creates the file, the blocker then opens it, and a second
 * host plays on with or without the lock. TimesShown runs the frames and counts appearances.
 */
using Microsoft.Data.Sqlite;
using Wildpath.Game.Frontend;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>The line a player sees, once, when the saves file cannot be written.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wildpath-notice-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host() => new(o => { o.LogToFile = false; o.DataDirectory = _folder; }, 1f / 60f, WildpathGame.Create);

    /// <summary>Plays on (a level opened after the first seconds) and counts how often the line comes up.</summary>
    private static int TimesShown(HeadlessHost host, double seconds)
    {
        // Counts changes from hidden to shown, not frames: off, on, on, off, on gives 2. A line
        // already up in the first frame counts as one.
        Gui gui = host.Game.GetSystem<GuiSystem>().Gui;
        int starts = 0;
        bool was = false;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // Frame 180 is three seconds in at 60 frames a second; the scene change must not bring
            // the line up again.
            if (i == 180)
            {
                host.Game.Scenes.Load(SceneNames.Level);
            }
            host.Frame();
            bool showing = gui.Commands.Any(c => c.Text == SaveProblemNotice.Line);
            starts += showing && !was ? 1 : 0;
            was = showing;
        }
        return starts;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_store_that_cannot_save_is_said_on_screen_once_and_one_that_can_never(bool locked, int expected)
    {
        using (HeadlessHost first = Host())
        {
            first.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        }
        SqliteConnection.ClearAllPools();
        // Unpooled, so disposing it really closes the connection and ends the lock.
        using var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "prefs.db"), Pooling = false }.ToString());
        blocker.Open();
        if (locked)
        {
            using SqliteCommand begin = blocker.CreateCommand();
            // Takes SQLite's write lock at once without writing anything. The transaction outlives
            // the command and lasts until the blocker is disposed, which happens after the host
            // declared below it.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        using HeadlessHost host = Host();
        host.LoadScene(SceneNames.MainMenu);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 4);

        // The writer meets the lock on its own thread, in real time (a second's wait for the lock).
        if (locked)
        {
            Assert.True(SpinWait.SpinUntil(() => !host.Game.Prefs.CanSave, TimeSpan.FromSeconds(15)), "the store never found it cannot save");
        }
        else
        {
            Assert.True(host.Game.Prefs.Flush());
        }

        // Plays five seconds past the line's own time, so a repeat would be counted.
        int shown = TimesShown(host, SaveProblemNotice.ShownSeconds + 5);

        Assert.Equal(expected, shown);
        // The running game keeps the new value even when the file could not take it.
        Assert.Equal(4, host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
    }
}
