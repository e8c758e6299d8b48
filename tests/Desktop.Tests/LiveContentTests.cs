/*
 * Checks live reloading with real files in a temporary folder, a headless game and a LiveContent
 * watching that folder. The constructor writes a scene with one plain object and one built from
 * the Stone template. The test then saves good and broken versions in turn, and Until ticks
 * LiveContent and runs frames until the effect shows or time runs out. The names of the objects
 * found in the scene tell which version of each file is loaded.
 */
using Wildpath.Desktop.Hosting;
using Wildpath.Game;
using Wildpath.Runtime.Hosting;

namespace Wildpath.Desktop.Tests;

/// <summary>--watch: a saved content file reloads the scene; a broken one keeps the old scene and says why.</summary>
[Collection(GameCollection.Name)]
public sealed class LiveContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wildpath-watch-").FullName;

    public LiveContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        WriteStone("Stone");
        File.WriteAllText(Scene, """{ "objects": [ { "name": "Glade" }, { "template": "@Stone" } ] }""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Scene => Path.Combine(_folder, "scenes", "Watched.json");

    private void WriteStone(string name) =>
        File.WriteAllText(Path.Combine(_folder, "templates", "Stone.json"), $$"""{ "name": "{{name}}", "components": [ { "type": "BoxCollider" } ] }""");

    /// <summary>Runs frames (in real time: the watcher and the quiet spell are real) until the condition holds.</summary>
    private static bool Until(HeadlessHost host, LiveContent live, Func<bool> condition, TimeSpan? limit = null)
    {
        // Running out of time returns false instead of throwing, so a caller can also assert that
        // something did not happen within a limit.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? TimeSpan.FromSeconds(15)))
        {
            live.Tick();
            host.Frame();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(10);
        }
        return false;
    }

    [Fact]
    public void A_saved_file_reloads_the_scene_and_a_broken_one_keeps_the_old_scene_with_the_error()
    {
        using var host = new HeadlessHost(o => { o.LogToFile = false; o.ContentDirectory = _folder; }, 1f / 60f, WildpathGame.Create);
        host.LoadScene("Watched");
        // Declared after the host, so it is disposed first, and both are gone before Dispose
        // deletes the folder.
        using var live = new LiveContent(host.Game, _folder);
        Assert.NotNull(host.Game.FindByPath("Stone"));

        // An editor's save comes as several writes: one reload once they settle.
        WriteStone("Boulder");
        // The 120 ms limit must stay shorter than LiveContent.Quiet, or a proper reload would
        // count as an early one.
        bool early = Until(host, live, () => live.Reloads > 0 || host.Game.FindByPath("Boulder") != null, TimeSpan.FromMilliseconds(120));
        Assert.False(early, "reloaded before the files were quiet");
        WriteStone("Big boulder");
        Assert.True(Until(host, live, () => host.Game.FindByPath("Big boulder") != null), "the changed template was never seen");
        host.Frames(3);
        // Waits twice the quiet time and ticks once more, so that a second reload caused by the
        // two saves would show in the count.
        Thread.Sleep(2 * (int)LiveContent.Quiet.TotalMilliseconds);
        live.Tick();
        host.Frame();
        Assert.Equal(1, live.Reloads);
        Assert.Null(host.Game.FindByPath("Stone"));

        // The JSON is cut off in the middle. Both objects of the old scene must survive, the plain
        // one and the one from the template.
        File.WriteAllText(Scene, """{ "objects": [ { "name": "Meadow" }, { "template": "@Stone" """);
        Assert.True(Until(host, live, () => live.Problem != null), "the broken scene was never reported");
        Assert.Contains("scenes/Watched.json", live.Problem, StringComparison.Ordinal);
        Assert.NotNull(host.Game.FindByPath("Glade"));
        Assert.NotNull(host.Game.FindByPath("Big boulder"));

        // A broken template: the old scene runs on, and its template is still the one it was built from.
        File.WriteAllText(Scene, """{ "objects": [ { "name": "Meadow" }, { "template": "@Stone" } ] }""");
        File.WriteAllText(Path.Combine(_folder, "templates", "Stone.json"), """{ "name": "Stone", "components": [ { "type": "NoSuchThing" } ] }""");
        // Problem is still set from the broken scene, so the wait looks for the template's path
        // and not merely for a non-null value.
        Assert.True(Until(host, live, () => live.Problem?.Contains("templates/Stone.json", StringComparison.Ordinal) == true), "the broken template was never reported");
        Assert.NotNull(host.Game.FindByPath("Glade"));
        Assert.Equal("Big boulder", host.Game.Content.GetTemplate("Stone").Prototype.Name);

        WriteStone("Pebble");
        Assert.True(Until(host, live, () => host.Game.FindByPath("Meadow") != null && host.Game.FindByPath("Pebble") != null), "the mended files were never loaded");
        Assert.Null(live.Problem);
        // Only reloads that succeed are counted: "Big boulder" was the first, "Meadow" with
        // "Pebble" is the second, and the broken saves between them add none.
        Assert.Equal(2, live.Reloads);
    }
}
