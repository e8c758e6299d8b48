/*
 * Checks object lookup by tag and the timing of scene changes on a headless host with file logging
 * off. A lookup goes through the live game, so each tag edit, activation change or destruction
 * shows in the next call without a frame. Scene requests behave differently: they are queued on
 * the scene manager and take effect inside a frame, which is why the assertions come in pairs
 * before and after Frame.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class SceneAndTagTests
{
    [Fact]
    public void Finding_by_tag_follows_tag_changes_activation_and_destruction()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject a = host.Game.CreateObject("a");
        a.Tag = "Player";
        SceneObject b = host.Game.CreateObject("b");
        b.Tag = "Player";
        Assert.Same(a, host.Game.FindWithTag("Player"));
        Assert.Null(host.Game.FindWithTag("player")); // exact comparison
        // A deactivated object drops out of the lookup although it keeps its tag, so the search
        // falls through to b.
        a.SetActive(false);
        Assert.Same(b, host.Game.FindWithTag("Player"));
        b.Tag = "Enemy";
        Assert.Null(host.Game.FindWithTag("Player"));
        Assert.Same(b, host.Game.FindWithTag("Enemy"));
        host.Game.DestroyNow(b);
        Assert.Null(host.Game.FindWithTag("Enemy"));
        a.SetActive(true);
        // Turning a back on makes it findable again under its old tag. It is the single match
        // because b was retagged and then destroyed.
        Assert.Single(host.Game.FindAllWithTag("Player"));
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.LoadScene("one", () => new[] { new SceneObject("first") });
        host.Game.Scenes.Register("two", () => new[] { new SceneObject("second") });
        // Load just queues the change: until Frame runs, scene one and its objects must stay
        // reachable.
        host.Game.Scenes.Load("two");
        Assert.Equal("one", host.Game.Scenes.ActiveSceneName);
        Assert.NotNull(host.Game.FindByPath("first"));
        host.Frame();
        Assert.Equal("two", host.Game.Scenes.ActiveSceneName);
        Assert.Null(host.Game.FindByPath("first"));
        Assert.NotNull(host.Game.FindByPath("second"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_activation()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.LoadScene("one", () => new[] { new SceneObject("first") });
        host.Game.Scenes.Register("two", () => new[] { new SceneObject("second") });
        SceneLoad load = host.Game.Scenes.LoadAsync("two");
        // Set before any frame runs, so the load cannot switch scenes by itself.
        load.AllowActivation = false;
        Assert.Equal(0f, load.Progress);
        host.Frames(5);
        // With activation held back, progress stops at 0.9 however many frames pass, and the last
        // tenth comes with the switch.
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("one", host.Game.Scenes.ActiveSceneName);
        load.AllowActivation = true;
        host.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("two", host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_the_current_one_stays()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.LoadScene("one", () => new[] { new SceneObject("first") });
        string? failed = null;
        // The handler keeps the name it was given, which shows that the event names the scene that
        // was asked for.
        host.Game.Scenes.LoadFailed += (name, _) => failed = name;
        SceneLoad load = host.Game.Scenes.LoadAsync("nowhere");
        host.Frame();
        Assert.True(load.Failed);
        Assert.Equal("nowhere", failed);
        Assert.Equal("one", host.Game.Scenes.ActiveSceneName);
        Assert.Contains("Scene 'nowhere' could not be loaded: no such scene", host.Log.Lines);
    }
}
