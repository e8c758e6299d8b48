/*
 * Gives tests a running level 1 by loading its scene directly, without the level selection, and
 * clicking Start OK once it shows. The caller disposes the returned host.
 */
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 1 as the saved progress opens it, started with a click on Start OK.</summary>
internal static class LevelOne
{
    public static HeadlessHost Start(float frameTime = 1f / 60f)
    {
        HeadlessHost host = GameHost.Create(frameTime);
        host.Game.Prefs.SetInt(SavedKeys.Level, 1);
        host.LoadScene("1");
        host.Frame();
        HUD_PopupManager hud = Level(host).hudPopupManager!;
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
        host.ClickPath("Level 1/PopCanvas/StartOK");
        host.Frame();
        return host;
    }

    /// <summary>
    /// Despite its non-null type this yields null when no object carries the tag, so it is only
    /// useful once the scene has loaded.
    /// </summary>
    public static LevelManager Level(HeadlessHost host) =>
        host.Game.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>()!;
}
