/*
 * Checks which screen fader a level takes: one already in the scene, or one made from a template
 * when there is none. Both tests read the choice from the HUD's fader field.
 */
using Wildpath.Runtime.Fading;

namespace Wildpath.Game.Tests.Mission;

public class LevelFaderTests
{
    [Fact]
    public void The_level_uses_the_screen_fader_the_scene_already_has_wherever_it_sits()
    {
        using var host = GameHost.Create();
        ScreenFader? own = null;
        // Added at the root before the level starts, outside the level's own objects.
        var s = LevelSession.Open(host, 1, beforeStart: _ =>
            own = host.Game.CreateObject("Scene Fader", null).AddComponent<ScreenFader>());
        Assert.Same(own, s.Hud.fader);
        // Searches inactive children too, so a hidden second fader would fail this.
        Assert.Single(host.Game.Roots, r => r.GetComponentInChildren<ScreenFader>(true) != null);
        Assert.Equal(FadeState.FadingOut, own!.State);
    }

    [Fact]
    public void Without_a_screen_fader_the_level_makes_one_from_its_template_and_uncovers_the_screen()
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        Assert.NotNull(s.Hud.fader);
        Assert.Equal(FadeState.FadingOut, s.Hud.fader!.State);
        host.Seconds(1.1);
        Assert.Equal(FadeState.Uncovered, s.Hud.fader.State);
    }
}
