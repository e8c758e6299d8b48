/*
 * Plays level 1 without a window at a fixed frame time and checks that the recording of a run,
 * parsed as a script, puts the animal in exactly the same place on each frame. Play does one run;
 * the first test calls it twice, first with the handwritten script and a recorder, then with the
 * recorded text and no recorder. The comparison holds only if both runs start from the same prefs
 * and step in the same order. The second test starts no game and takes pad and mouse-button steps
 * through the parser and ScriptPlayer alone.
 */
using System.Numerics;
using Wildpath.Desktop.Input;
using Wildpath.Game;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Tests;

/// <summary>A run recorded with --record and played back with --script ends the same, frame by frame.</summary>
[Collection(GameCollection.Name)]
public sealed class InputRecordingTests
{
    private const float FrameTime = 1f / 60f;

    // A player's few seconds of level 1: Start OK by Return, a walk with turns, a look round, a jump,
    // a guard with the right button, a sprint, a wheel turn of the camera.
    private const string Played = """
        7     key tap return
        7.5   key down w
        8.2   look 180 0
        8.5   key down a
        9.1   key up a
        9.4   key tap space
        9.8   press 640 360 right
        10   release 640 360 right
        10.2   key down left shift
        10.9   key up left shift
        11   mouse 500 300
        11.1   wheel -2
        11.3   key down d
        11.9   key up d
        12.4  key up w
        13    quit
        """;

    /// <summary>Plays a script into level 1 at a fixed frame time, through the window's own input path; the animal's place each frame.</summary>
    private static List<Vector3> Play(InputScript script, InputRecorder? recorder, out bool started)
    {
        using var host = new HeadlessHost(o => o.LogToFile = false, FrameTime, WildpathGame.Create);
        // Both runs set the same prefs before the scene loads, so neither starts from a different
        // state.
        PlayerSettings.Of(host.Game).SetInterstitials(false);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 1);
        host.Game.Prefs.SetInt(SavedKeys.Level, 1);
        host.LoadScene(SceneNames.Level);
        var player = new ScriptPlayer(script);
        DesktopInput input = DesktopInput.ScriptOnly(host.Game);
        SceneObject animal = host.Game.FindWithTag(Tags.Player)!;
        GameManager level = host.Game.FindByPath("Level 1")!.GetComponentInChildren<GameManager>()!;
        var places = new List<Vector3>();
        double elapsed = 0;
        started = false;
        // Stops a run whose script never quits: at most 2,399 frames, about 40 s of game time,
        // while the script above quits at 13 s.
        for (int frame = 1; frame < 60 * 40 && !player.QuitRequested; frame++)
        {
            // The order matters: the script's state for this time goes into the game's input
            // before the frame runs, and the recorder then notes it under that same time. Were
            // elapsed raised before Record, each replayed step would come a frame late.
            player.Advance(elapsed);
            input.Poll(1280, 720, player.State, acceptDevices: true);
            host.Frame();
            recorder?.Record(elapsed, frame, host.Game.Input, player.State);
            places.Add(animal.Transform.Position);
            started |= level.IsPlaying;
            // Both runs add the same float to a double, so a given frame has the identical time in
            // each.
            elapsed += FrameTime;
        }
        recorder?.Finish(elapsed);
        return places;
    }

    [Fact]
    public void A_recorded_level_run_replays_to_the_same_places_frame_by_frame()
    {
        var file = new StringWriter();
        List<Vector3> played;
        using (InputRecorder recorder = InputRecorder.To(file))
        {
            played = Play(InputScript.Parse(Played), recorder, out bool started);
            Assert.True(started, "Return never pressed Start OK");
        }
        string recording = file.ToString();
        Assert.Contains("key down w", recording, StringComparison.Ordinal);
        Assert.Contains("press 640 360 right", recording, StringComparison.Ordinal);
        Assert.Contains("look 180 0", recording, StringComparison.Ordinal);
        Assert.Contains("# frame ", recording, StringComparison.Ordinal);
        Assert.True(Vector3.Distance(played[0], played[^1]) > 3f, "the animal hardly moved: the run shows nothing");

        List<Vector3> replayed = Play(InputScript.Parse(recording, "recording"), null, out _);

        Assert.Equal(played.Count, replayed.Count);
        // Compared with ==, without a tolerance, so the smallest drift fails at the first frame
        // that shows it. Index 0 is frame 1, as in Play's loop.
        for (int i = 0; i < played.Count; i++)
        {
            Assert.True(played[i] == replayed[i], $"frame {i + 1}: played {played[i]}, replayed {replayed[i]}");
        }
    }

    [Fact]
    public void The_pad_and_the_other_mouse_buttons_are_script_steps()
    {
        InputScript script = InputScript.Parse("""
            0 pad down A
            0 pad axis LeftX -0.5
            0 pad axis RightTrigger 1
            0 press 10 20 right
            0.1 pad up a
            0.1 release 10 20 right
            """);
        var player = new ScriptPlayer(script);
        // One call applies all four steps timed at 0. The later "pad up a" must release the button
        // pressed as "A", so case is ignored.
        player.Advance(0);
        Assert.Contains(Runtime.Input.GamepadButton.A, player.State.PadHeld);
        Assert.Equal(-0.5f, player.State.PadAxes[Runtime.Input.GamepadAxis.LeftX]);
        Assert.True(player.State.RightHeld);
        Assert.False(player.State.PrimaryHeld);
        player.Advance(0.1);
        Assert.Empty(player.State.PadHeld);
        Assert.False(player.State.RightHeld);

        // A trigger is an axis and not a button, and its range starts at 0, so -0.5 is refused
        // here though LeftX takes it above. An axis must also be given by name, not by number.
        foreach (string bad in new[] { "0 pad down LeftTrigger", "0 pad axis LeftX 2", "0 pad axis RightTrigger -0.5", "0 pad down Q", "0 press 1 2 side", "0 pad axis 3 0.5" })
        {
            Assert.Throws<FormatException>(() => InputScript.Parse(bad));
        }
    }
}
