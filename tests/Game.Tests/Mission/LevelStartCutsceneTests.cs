/*
 * Follows the camera cutscene that can open a level, once played to its end and once skipped. Both
 * tests open level 1 with a 2 s cutscene and step through it in fractions of a second, reading the
 * orbit camera, the fader and the intro's texts at each stop.
 */
using Wildpath.Game.Combat;
using Wildpath.Runtime.Fading;

namespace Wildpath.Game.Tests.Mission;

public class LevelStartCutsceneTests
{
    /// <summary>
    /// The settings go in through beforeStart, ahead of the level's first frame; made after Open
    /// they would come too late for the level's start.
    /// </summary>
    private static LevelSession OpenWithCutscene(Runtime.Hosting.HeadlessHost host) =>
        LevelSession.Open(host, 1, beforeStart: s =>
        {
            s.Level.UseLevelStartCutscene = true;
            s.Level.LevelStartCutSceneTime = 2f;
        });

    [Fact]
    public void The_cutscene_orbits_then_covers_the_screen_and_hands_the_camera_back_before_the_intro()
    {
        using var host = GameHost.Create();
        var s = OpenWithCutscene(host);
        ARPGcameraC orbit = s.Level.LevelStartCutsceneCamera!.GetComponent<ARPGcameraC>()!;
        Assert.NotNull(s.Level.crtn);
        Assert.True(orbit.rotateAroundTarget);
        Assert.False(s.Hud.HUD!.Enabled);
        Assert.False(s.Hud.StartOKButton!.SceneObject.ActiveSelf);

        host.Seconds(2.2);
        Assert.Equal(FadeState.FadingIn, s.Hud.fader!.State);
        Assert.True(orbit.rotateAroundTarget);
        Assert.False(s.Hud.LevelDescptionT!.SceneObject.ActiveSelf);

        // Now 2.95 s in. The camera comes back within the next 0.1 s, so the 2 s of orbit are
        // followed by about 1 s of fading.
        host.Seconds(0.75);
        Assert.False(orbit.interactable);
        Assert.True(host.RunUntil(() => orbit.interactable, 0.1));
        Assert.False(orbit.rotateAroundTarget);
        Assert.True(orbit.interactable);
        Assert.Equal(1, s.AudioVoicesOf(s.Level.AudioManager!.Click));
        Assert.False(s.Hud.CutSceneSkip!.SceneObject.ActiveSelf);

        host.Seconds(1.1);
        Assert.True(s.Hud.LevelDescptionT.SceneObject.ActiveInHierarchy);
        s.PressStart();
        Assert.True(s.Level.UseTimer);
    }

    [Fact]
    public void Skipping_clicks_hides_the_skip_button_and_starts_the_intro_at_once()
    {
        using var host = GameHost.Create();
        var s = OpenWithCutscene(host);
        ARPGcameraC orbit = s.Level.LevelStartCutsceneCamera!.GetComponent<ARPGcameraC>()!;
        // Shown by the test itself, so that finding it hidden afterwards proves EndCutscene did
        // it.
        s.Hud.CutSceneSkip!.SceneObject.SetActive(true);
        host.Seconds(0.5);

        s.Level.EndCutscene();
        Assert.False(s.Level.crtn!.IsRunning);
        Assert.False(s.Hud.CutSceneSkip.SceneObject.ActiveSelf);
        Assert.Equal(1, s.AudioVoicesOf(s.Level.AudioManager!.Click));

        host.Seconds(1.2);
        Assert.True(s.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy);
        // The stopped cutscene never gives the camera back, nor covers the screen.
        host.Seconds(2);
        // This is 3.7 s after opening, well past the 3 s or so at which an unskipped cutscene
        // hands the camera back.
        Assert.True(orbit.rotateAroundTarget);
        Assert.NotEqual(FadeState.FadingIn, s.Hud.fader!.State);
        Assert.NotEqual(FadeState.Covered, s.Hud.fader.State);
    }
}
