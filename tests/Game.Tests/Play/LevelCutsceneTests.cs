/*
 * Plays level openings on a headless host at 30 frames a second, each test with a host of its own.
 * One test follows the camera move frame by frame until Start OK appears, the other clicks the
 * skip button after a second. Both then press start and take the level's running timer as the sign
 * that play has begun.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The levels that open on a camera move over the place: it keeps out of the rocks, ends, and play starts.</summary>
public class LevelCutsceneTests
{
    private static Runtime.Rendering.Camera SeenCamera(HeadlessHost host)
    {
        var cameras = new List<Runtime.Rendering.Camera>();
        host.Game.Rendering.CamerasByDepth(cameras);
        // The last camera in depth order counts as the one the player sees; with no camera listed
        // this throws.
        return cameras[^1];
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void The_opening_move_stays_in_the_open_hands_over_to_the_intro_and_play_starts(int number)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, number, unlocked: number);
        SceneObject cutscene = s.Level.LevelStartCutsceneCamera!;
        Assert.NotSame(s.Level.PlayerCamera, cutscene);
        Assert.True(cutscene.ActiveInHierarchy, "the cutscene camera is not live");
        Assert.True(s.Hud.CutSceneSkip!.SceneObject.ActiveInHierarchy, "the cutscene cannot be skipped");

        Vector3 start = cutscene.Transform.Position, last = start;
        float travelled = 0f;
        int frames = 0;
        while (!s.Hud.StartOKButton!.SceneObject.ActiveInHierarchy)
        {
            // At 1/30 s a frame, 30 * 15 frames are 15 seconds of game time, so a move that never
            // ends fails here instead of looping forever.
            Assert.True(frames++ < 30 * 15, "Start OK never came after the cutscene");
            host.Frame();
            if (!cutscene.ActiveInHierarchy)
            {
                // Frames between the end of the move and Start OK still count towards the limit,
                // but there is no live cutscene camera to measure.
                continue;
            }
            Vector3 at = cutscene.Transform.Position;
            Assert.Same(cutscene.GetComponent<Runtime.Rendering.Camera>(), SeenCamera(host));
            // The pattern holds when the probe returns null, meaning that no body encloses the
            // camera's position.
            Assert.True(CameraProbe.InsideOf(host.Game, at) is not { } inside, $"frame {frames}: the cutscene camera is inside {CameraProbe.InsideOf(host.Game, at)} at {at}");
            travelled += Vector3.Distance(at, last);
            last = at;
        }
        // The distance is summed frame by frame, so a path that curves back to its start still
        // counts in full.
        Assert.True(travelled > 3f, $"the cutscene camera moved only {travelled:F1} m");
        Assert.False(cutscene.ActiveInHierarchy, "the cutscene camera is still live at the intro");
        Assert.False(s.Hud.CutSceneSkip.SceneObject.ActiveInHierarchy);
        Assert.Same(s.Level.PlayerCamera!.GetComponent<Runtime.Rendering.Camera>(), SeenCamera(host));

        s.PressStart();
        host.Frame();
        Assert.True(s.Level.UseTimer, "play did not start");
        Assert.False(s.Outcome.IsOver);
    }

    [Fact]
    public void Skip_ends_the_move_at_once_and_the_intro_follows()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 8, unlocked: 8);
        host.Seconds(1);
        host.ClickPath(s.Path("CutsceneCanvas/CutSceneSkip"));
        Assert.False(s.Level.LevelStartCutsceneCamera!.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => s.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy, 2.5), "no intro after the skip");
        s.PressStart();
        host.Frame();
        Assert.True(s.Level.UseTimer);
    }
}
