using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>A level opened behind the loading bar (its work spread over the bar's frames) is the level opened at once.</summary>
public class LoadingAheadTests
{
    // Every active object and its components, parents first, in the order they joined.
    private static List<string> Live(GameInstance game)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }
            lines.Add(path + ": " + string.Join(",", o.Components.Select(c => c.GetType().Name)));
            foreach (SceneObject child in o.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }
        foreach (SceneObject root in game.Roots)
        {
            Walk(root, root.Name);
        }
        return lines;
    }

    private static List<string> Ground(GameInstance game)
    {
        var heights = new List<string>();
        for (float x = -70; x <= 70; x += 9.5f)
        {
            for (float z = -70; z <= 70; z += 8.5f)
            {
                heights.Add(game.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, 400, LayerMask.All, out RaycastHit hit)
                    ? $"{hit.Point.Y:F3} {hit.Collider?.GetType().Name}" : "-");
            }
        }
        return heights;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_opened_behind_the_loading_bar_is_the_level_opened_at_once_and_keys_held_meanwhile_do_not_reach_it(int level)
    {
        using HeadlessHost atOnce = GameHost.Create();
        atOnce.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        atOnce.Game.Prefs.SetInt(SavedKeys.Level, level);
        atOnce.LoadScene(SceneNames.LevelSelection);
        atOnce.Frames(5);
        atOnce.LoadScene(SceneNames.Level);

        using HeadlessHost host = GameHost.Create();
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 10);
        host.LoadScene(SceneNames.LevelSelection);
        host.Frames(5);
        host.ClickPath($"Canvas/Levels/Level {level}");
        int loadingFrames = 0;
        long clickedAt = host.Game.Clock.FrameCount;
        host.Frames(3);
        // A player clicking and leaning on the keys while the bar fills (a click plays its own frames).
        host.Click(new Vector2(640, 360));
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        while (host.Game.Scenes.ActiveSceneName != SceneNames.Level && loadingFrames < 600)
        {
            host.PressKey(Key.W);
            host.PressKey(Key.Space);
            host.Frame();
            loadingFrames++;
            host.ReleaseKey(Key.Space);
        }
        host.ReleaseKey(Key.W);
        Assert.Equal(SceneNames.Level, host.Game.Scenes.ActiveSceneName);
        // How many frames the bar takes depends on the machine's speed (a frame's share of the work is timed):
        // what matters is that the keys were held over frames of the load.
        Assert.True(loadingFrames > 0, $"the level was open {host.Game.Clock.FrameCount - clickedAt} frames after the click, before any key was held");

        // Everything the level has is there, in the same order, and stands on the same ground.
        Assert.Equal(Live(atOnce.Game), Live(host.Game));
        Assert.Equal(Ground(atOnce.Game), Ground(host.Game));
        Assert.Single(host.Log.Lines, l => l == $"Level {level}");

        // The first frame of play: every live component has started, and the animal stands where the level put it.
        host.Frame();
        atOnce.Frame();
        SceneObject player = host.Game.FindWithTag(Tags.Player)!;
        SceneObject still = atOnce.Game.FindWithTag(Tags.Player)!;
        Assert.Equal(still.Transform.Position.X, player.Transform.Position.X, 3);
        Assert.Equal(still.Transform.Position.Z, player.Transform.Position.Z, 3);
        Assert.Equal(LevelManager.Find(atOnce.Game)!.ObjectiveTimer, LevelManager.Find(host.Game)!.ObjectiveTimer, 3);
    }
}
