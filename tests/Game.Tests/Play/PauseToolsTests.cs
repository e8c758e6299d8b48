/*
 * Drives whole levels through a headless host and checks what the pause panel's buttons do to the
 * level, the clock, the camera and the HUD. Most tests reach the panel by a click on a scene path
 * or a tap of Escape, press a button there, then run frames before reading the outcome. The host
 * carries all the state between steps, so the order of taps, clicks and waits matters. A retry
 * from a checkpoint replaces the level manager, so it has to be looked up again afterwards;
 * references taken earlier still describe the old level.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Game.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Services;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The pause panel's tools, used as a player: retry from the last checkpoint, unstuck, photo mode.</summary>
public class PauseToolsTests
{
    private static LevelManager LevelOf(HeadlessHost host) => LevelOne.Level(host);

    /// <summary>
    /// Both popups have a Checkpoint button, and both must restore the same state. The branch in
    /// the middle reaches whichever popup the path names.
    /// </summary>
    [Theory]
    [InlineData("PopCanvas/PausePopup/Checkpoint")]
    [InlineData("PopCanvas/LevelFailPopup/Checkpoint")]
    public void A_retry_from_the_last_checkpoint_brings_back_the_objectives_timer_chain_and_place_of_that_checkpoint(string button)
    {
        using HeadlessHost host = LevelOne.Start(1f / 30f);
        LevelManager level = LevelOf(host);
        var play = new OnFootPlayer(host, level);
        // Three links in: past the first objective and the link that puts up the ledge sign, halfway
        // through the second objective's countdown.
        play.PlayUntil(() => level.Checkpoint.LinksPassed.Values.Sum() == 3, 90);
        // Steering ends before the values are noted, so that the waits below are not spent walking
        // on to the next link.
        play.Stop();
        host.Frame();
        // Held across the retry: its player position is compared with the new level's animal
        // further down.
        CheckpointMemory memory = level.Checkpoint;
        (int done, int current, string name) = (level.ObjectiveCompleted, level.CurrentObjectiveCount, level.ObjectiveName);
        // The current count runs one ahead of the completed count: with one objective done, the
        // second is being played.
        Assert.Equal((1, 2, "Ledge"), (done, current, name));
        // Taken as the link was reached, in that frame's physics step.
        float timer = memory.ObjectiveTimer;
        // The level's timer counts down, so it may lie up to three and a half frames under the
        // remembered value, about 0.117 s at 30 frames a second, but not above it.
        Assert.InRange(level.ObjectiveTimer, timer - 3.5f * host.FrameTime, timer);
        // The countdown must have run for the later equality to mean anything: a retry that merely
        // restarted this objective's timer would then give a different number.
        Assert.True(timer < 59.5f, $"the second objective's countdown had not run: {timer}");
        // Kept as a path, because the retry brings new scene objects that could not be compared
        // with this reference.
        SceneObject nextLink = host.Game.FindWithTag(Tags.ActiveCheckpoint)!;
        string nextPath = OnFootPlayer.PathOf(nextLink);

        if (button.Contains("Pause", StringComparison.Ordinal))
        {
            // Three more seconds pull the running timer away from the remembered one, so a retry
            // that kept the moment of pausing instead of the checkpoint would be caught.
            host.Seconds(3);
            host.TapKey(Key.Escape);
            host.Frame();
            Assert.True(level.hudPopupManager!.PausePopup!.ActiveInHierarchy);
        }
        else
        {
            // The countdown runs out where the animal stands.
            Assert.True(host.RunUntil(() => level.gameManager!.LevelFailPopup(), 70), "the level never failed");
        }
        host.ClickPath("Level 1/" + button);
        host.Frame();

        LevelManager again = LevelOf(host);
        // A different manager object shows that the level was built anew and not patched in place.
        Assert.NotSame(level, again);
        Assert.Equal((done, current, name), (again.ObjectiveCompleted, again.CurrentObjectiveCount, again.ObjectiveName));
        Assert.Equal(timer, again.ObjectiveTimer);
        Assert.Equal("Jump up onto the rocky ledge.", again.hudPopupManager!.ObjectiveText!.Value);
        Assert.Equal(nextPath, OnFootPlayer.PathOf(host.Game.FindWithTag(Tags.ActiveCheckpoint)!));
        Assert.True(host.Game.FindByPath("Level 1/World/Structures/Ledge sign")!.ActiveSelf, "the ledge sign the passed link put up is gone");
        Assert.True(Vector3.Distance(again.Player!.Transform.Position, memory.PlayerPosition) < 0.5f);

        // The countdown waits for Start as on any start, then goes on from where it was.
        var s = new { Hud = again.hudPopupManager };
        Assert.True(host.RunUntil(() => s.Hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
        Assert.Equal(timer, again.ObjectiveTimer);
        host.ClickPath("Level 1/PopCanvas/StartOK");
        host.Seconds(2);
        // Two seconds of play must take about two seconds off: a remembered 50 has to read between
        // 47.8 and 48.2.
        Assert.InRange(again.ObjectiveTimer, timer - 2.2f, timer - 1.8f);

        // The next checkpoint reached from here counts on from this objective.
        var onwards = new OnFootPlayer(host, again);
        onwards.PlayUntil(() => again.ObjectiveCompleted == 2, 60);
        Assert.Equal("Platform", again.ObjectiveName);
    }

    /// <summary>
    /// With nothing remembered, the same button has to fall back to the first objective and leave
    /// the checkpoint memory empty.
    /// </summary>
    [Fact]
    public void A_retry_from_a_checkpoint_before_any_was_reached_starts_the_level_afresh()
    {
        using HeadlessHost host = LevelOne.Start();
        host.Seconds(2);
        host.ClickPath("Level 1/HUD/PauseButton");
        host.ClickPath("Level 1/PopCanvas/PausePopup/Checkpoint");
        host.Frame();
        LevelManager level = LevelOf(host);
        // The timer is compared exactly although a frame has run since the reload, since the
        // countdown waits for Start.
        Assert.Equal((0, 1, "Path", 90f), (level.ObjectiveCompleted, level.CurrentObjectiveCount, level.ObjectiveName, level.ObjectiveTimer));
        Assert.False(level.Checkpoint.HasCheckpoint);
    }

    /// <summary>
    /// The two levels cover both sources of walkable cells: level 8 has a navigation grid of its
    /// own, while level 1 has none, so here one is baked around the animal.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Unstuck_puts_an_animal_wedged_in_a_rock_or_trunk_on_the_nearest_walkable_cell(int number)
    {
        using HeadlessHost host = GameHost.Create(1f / 50f);
        // The prefs go in before the scene loads, so that it opens the numbered level.
        // containerLength is static and thus shared across the process, not owned by this host.
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, number);
        host.Game.Prefs.SetInt(SavedKeys.Level, number);
        Wildpath.Game.Frontend.levelmanager.containerLength = 10;
        host.LoadScene("1");
        host.Frame();
        var level = host.Game.FindByPath($"Level {number}")!.GetComponent<LevelManager>()!;
        Assert.True(host.RunUntil(() => level.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared"); // level 8 opens on a camera move first
        host.ClickPath($"Level {number}/PopCanvas/StartOK");
        host.Frame();

        // The animal ends up inside a rock or a trunk, below the ground its cell has (the top), the way
        // a player finds it after a bad fall.
        NavGrid? levelGrid = host.Game.Navigation.Grid;
        Assert.Equal(number == 8, levelGrid != null);
        // Uses the level's grid if there is one, otherwise bakes a square 40 units wide with cells
        // of 1, centred on the point. For a point at x 5 and z 8 it spans x from -15 to 25 and z
        // from -12 to 28.
        NavGrid GridAround(Vector3 p) => levelGrid ?? NavGrid.BakeFromPhysics(host.Game.Physics,
            new Vector2(p.X, p.Z) - new Vector2(20f), new Vector2(40f), 1f, top: p.Y + 30f, bottom: p.Y - 60f);
        // Buried means that the point's cell is blocked, or that its ground lies more than 0.6
        // above the point. At height 2.0, ground at 2.7 counts and ground at 2.5 does not. A point
        // outside the grid is not buried.
        bool Buried(Vector3 p) => GridAround(p) is var g && g.TryGetCell(p, out int bx, out int bz)
            && (!g.IsWalkable(bx, bz) || g.HeightOf(bx, bz) > p.Y + 0.6f);
        // Only solid colliders without a rigidbody qualify, and neither terrain nor characters.
        // Each is tested at the same 0.3 lift that the animal gets below, so the point it is put
        // at is known to be buried. First throws if the level has no such collider.
        Collider rock = level.SceneObject.GetComponentsInChildren<Collider>()
            .Where(c => !c.IsTrigger && c.AttachedRigidbody == null && c is not TerrainCollider and not CharacterController)
            .First(c => Buried(c.Transform.Position + new Vector3(0f, 0.3f, 0f)));
        Vector3 inside = rock.Transform.Position + new Vector3(0f, 0.3f, 0f);
        SceneObject player = level.Player!;
        player.Transform.Position = inside;
        host.Frame();

        host.TapKey(Key.Escape);
        host.Frame();
        host.ClickPath($"Level {number}/PopCanvas/PausePopup/Unstuck");
        host.Frame();

        Vector3 put = player.Transform.Position;
        // The grid is centred on the burial point, not on the landing place, so with a baked grid
        // a landing more than 20 units off along x or z already fails the cell lookup. The
        // distance check then narrows this to 6.
        NavGrid grid = GridAround(inside);
        Assert.True(grid.TryGetCell(put, out int x, out int z), $"put outside the grid at {put}");
        Assert.True(grid.IsWalkable(x, z), $"put on a blocked cell at {put}");
        Assert.True(OnFootPlayer.Flat(put - inside).Length() < 6f, $"put far away at {put}");
        // Unstuck also closes the panel and brings the HUD back, so no separate Resume is needed.
        Assert.False(level.hudPopupManager!.PausePopup!.ActiveInHierarchy);
        Assert.True(level.hudPopupManager.HUD!.Enabled);

        // It stands there, on the ground beside the rock, out of it.
        host.Seconds(1);
        Vector3 now = player.Transform.Position;
        Assert.True(player.GetComponent<CharacterController>()!.IsGrounded, $"not on the ground at {now}");
        // A small change in height over a second of physics shows that the animal was set down at
        // ground level and neither dropped from above nor pushed up from below.
        Assert.True(MathF.Abs(now.Y - put.Y) < 0.6f, $"put at {put}, then at {now}");
        Assert.False(Buried(now), $"still in the rock at {now}");
    }

    [Fact]
    public void Photo_mode_freezes_the_world_and_timer_hides_every_canvas_flies_the_camera_and_gives_it_all_back()
    {
        using HeadlessHost host = LevelOne.Start();
        LevelManager level = LevelOf(host);
        HUD_PopupManager hud = level.hudPopupManager!;
        GameManager manager = level.gameManager!;
        PhotoMode photo = manager.photoMode!;
        var camera = host.Game.FindWithTag(Tags.MainCamera)!.GetComponent<Runtime.Rendering.Camera>()!;
        host.ClickPath("Level 1/HUD/PauseButton");
        host.Frame();
        // ToList fixes which canvases are up at this moment. A lazy query would test them again at
        // the comparison near the end and so compare the final state with itself.
        var canvasesUp = Canvases(host).Where(c => c.IsActiveAndEnabled).ToList();

        host.ClickPath("Level 1/PopCanvas/PausePopup/Photo");
        Assert.True(photo.IsOpen);
        Assert.Equal(0f, host.Game.Clock.Scale);
        Assert.Equal([photo.Overlay!], Canvases(host).Where(c => c.IsActiveAndEnabled));
        // These are read with photo mode open and the clock stopped. They serve both as the start
        // of the flight and as the state that closing must restore.
        float timer = level.ObjectiveTimer;
        double now = host.Game.Clock.Now;
        Vector3 playerAt = level.Player!.Transform.Position;
        Vector3 cameraAt = camera.Transform.Position;
        Quaternion cameraTurn = camera.Transform.Rotation;
        float fov = camera.FieldOfView;

        // Fly: forward, up, turn, roll and zoom, in real time while the world stands.
        foreach (Key key in new[] { Key.W, Key.E, Key.RightArrow, Key.C, Key.Minus })
        {
            host.PressKey(key);
        }
        host.Seconds(1);
        foreach (Key key in new[] { Key.W, Key.E, Key.RightArrow, Key.C, Key.Minus })
        {
            host.ReleaseKey(key);
        }
        host.Frame();
        Assert.True(Vector3.Distance(camera.Transform.Position, cameraAt) > 5f, "the camera did not fly");
        Assert.True(camera.Transform.Position.Y > cameraAt.Y + 3f, "the camera did not rise");
        Assert.True(Angles.Between(camera.Transform.Rotation, cameraTurn) > 40f, "the camera did not turn");
        // Euler angles run round the circle here, so a small roll the other way reads near 340 to
        // 360. Excluding 20 degrees on both sides of level accepts a roll in either direction: 30
        // and 330 pass, 350 does not.
        Assert.True(Angles.ToEuler(camera.Transform.Rotation).Z is > 20f and < 340f, "the camera did not roll");
        Assert.True(camera.FieldOfView > fov + 20f, "the field of view did not widen");
        // Exact equality is right here: at a scale of 0 the frames of the flight add nothing to
        // the game clock.
        Assert.Equal(now, host.Game.Clock.Now);
        Assert.Equal(timer, level.ObjectiveTimer);
        Assert.Equal(playerAt, level.Player.Transform.Position);

        // A headless run draws nothing: the line says so instead of claiming a photo.
        host.TapKey(Key.Return);
        host.Frames(2);
        Assert.Equal("No photo saved: " + ScreenCaptures.NotDrawn, photo.SavedLine!.Value);
        Assert.True(photo.SavedLine.SceneObject.ActiveInHierarchy);

        // With a host that draws, the frame after the key is saved in the data folder, without the overlay.
        ScreenCaptures captures = host.Game.Window.Captures;
        // From here the test plays the part of the drawing host: it takes the request itself and
        // answers it by hand.
        captures.Available = true;
        host.TapKey(Key.P);
        host.Frame();
        // The overlay has to be off while the request is pending, or it would be in the picture.
        // It returns only in the frame after the answer.
        Assert.False(photo.Overlay!.Enabled);
        string? path = captures.TakeRequest();
        Assert.NotNull(path);
        Assert.StartsWith(Path.Combine(host.DataDirectory, PhotoMode.PhotoFolder) + Path.DirectorySeparatorChar, path);
        Assert.EndsWith(".png", path);
        // With null as the second argument the saved line reports success and names the path.
        captures.Answer(path, null);
        host.Frame();
        Assert.True(photo.Overlay.Enabled);
        Assert.Equal("Photo saved to " + path, photo.SavedLine.Value);

        // Escape goes back to the pause panel with everything as it was; resume brings the HUD back.
        host.TapKey(Key.Escape);
        host.Frame();
        Assert.False(photo.IsOpen);
        Assert.True(hud.PausePopup!.ActiveInHierarchy);
        // The clock is back at full scale with the pause panel still up, so a paused level holds
        // its timer by something other than the clock's scale.
        Assert.Equal(1f, host.Game.Clock.Scale);
        Assert.Equal(cameraAt, camera.Transform.Position);
        Assert.Equal(fov, camera.FieldOfView);
        Assert.Equal(canvasesUp, Canvases(host).Where(c => c.IsActiveAndEnabled));
        host.ClickPath("Level 1/PopCanvas/PausePopup/Resume");
        host.Frame();
        Assert.True(hud.HUD!.Enabled);
        Assert.True(hud.PlayerControls!.Enabled);
        host.Seconds(1);
        // The comparison is with the timer read when photo mode opened, so one second of play
        // after Resume must take off at least 0.9.
        Assert.True(level.ObjectiveTimer < timer - 0.9f, "the timer did not run again after photo mode");
    }

    [Fact]
    public void Escape_on_the_settings_over_the_pause_panel_goes_back_to_the_panel_and_the_level_stays_paused()
    {
        using HeadlessHost host = LevelOne.Start();
        LevelManager level = LevelOf(host);
        HUD_PopupManager hud = level.hudPopupManager!;
        host.TapKey(Key.Escape);
        host.Frame();
        host.ClickPath("Level 1/PopCanvas/PausePopup/Settings");
        // The settings are checked 1.1 s after each press and not in the next frame, which leaves
        // time for the panel to open or close.
        host.Seconds(1.1);
        SceneObject settings = host.Game.FindByPath("SoundSettings/Panel")!;
        Assert.True(settings.ActiveInHierarchy);
        // Read with the level paused and the settings up, so an Escape that resumed play
        // underneath would show as a lower value.
        float timer = level.ObjectiveTimer;

        host.TapKey(Key.Escape);
        host.Seconds(1.1);
        Assert.False(settings.ActiveInHierarchy, "the settings stayed up");
        Assert.True(hud.PausePopup!.ActiveInHierarchy, "Escape resumed the level under the settings");
        Assert.False(hud.HUD!.Enabled);
        Assert.Equal(timer, level.ObjectiveTimer);

        // Giving up a key binding with Escape keeps the settings open.
        host.ClickPath("Level 1/PopCanvas/PausePopup/Settings");
        host.Seconds(1.1);
        host.ClickPath("SoundSettings/Panel/Controls");
        host.Frame();
        // Searched for only after the Controls click, as a search that does not ask for inactive
        // objects needs the page to be showing.
        var controls = settings.GetComponentInChildren<Wildpath.Game.Frontend.Settings.ControlsScreen>()!;
        host.ClickPath(OnFootPlayer.PathOf(controls.SceneObject.GetComponentsInChildren<Wildpath.Game.Frontend.Settings.BindingRow>()[0].SceneObject) + "/Key");
        host.Frame();
        Assert.True(controls.Waiting);
        host.TapKey(Key.Escape);
        host.Seconds(1.1);
        Assert.False(controls.Waiting);
        Assert.True(settings.ActiveInHierarchy, "the Escape that gave up the binding also closed the settings");

        // Then Escape backs out of the controls page, the next to the panel, and one more resumes.
        host.TapKey(Key.Escape);
        host.Frames(2);
        Assert.False(controls.SceneObject.ActiveSelf, "Escape left the controls page open");
        Assert.True(settings.ActiveInHierarchy, "one Escape closed both the controls page and the settings");
        host.TapKey(Key.Escape);
        host.Seconds(1.1);
        Assert.False(settings.ActiveInHierarchy);
        Assert.True(hud.PausePopup.ActiveInHierarchy);
        host.TapKey(Key.Escape);
        host.Frame();
        Assert.False(hud.PausePopup.ActiveInHierarchy);
        Assert.True(hud.HUD.Enabled);
    }

    /// <summary>
    /// Open is called directly with no pause panel up. It must refuse quietly and leave the clock
    /// at full scale.
    /// </summary>
    [Fact]
    public void Photo_mode_opens_only_from_the_pause_panel()
    {
        using HeadlessHost host = LevelOne.Start();
        PhotoMode photo = LevelOf(host).gameManager!.photoMode!;
        photo.Open();
        Assert.False(photo.IsOpen);
        Assert.Equal(1f, host.Game.Clock.Scale);
    }

    /// <summary>
    /// Collects canvases root by root, hidden ones included, so callers filter for the active ones
    /// themselves. The steady walking order is what lets two results be compared as sequences.
    /// </summary>
    private static List<Canvas> Canvases(HeadlessHost host)
    {
        var all = new List<Canvas>();
        foreach (SceneObject root in host.Game.Roots)
        {
            all.AddRange(root.GetComponentsInChildren<Canvas>(includeInactive: true));
        }
        return all;
    }

    [Theory]
    [InlineData("Photo")]
    [InlineData("Unstuck")]
    [InlineData("Checkpoint")]
    public void The_pause_panels_new_buttons_are_reached_with_the_arrow_keys_and_pressed_with_Return(string target)
    {
        using HeadlessHost host = LevelOne.Start();
        LevelManager level = LevelOf(host);
        host.TapKey(Key.Escape);
        host.Frame();
        SceneObject panel = level.hudPopupManager!.PausePopup!;
        Button goal = panel.FindChild(target)!.GetComponent<Button>()!;
        // As a player does: down from Resume, then towards the ringed button the goal is.
        var went = new List<string>();
        // Eight steps bound the walk, so a button that the arrows cannot reach fails with the
        // trail of moves in went instead of looping for ever.
        for (int i = 0; i < 8 && goal.State != SelectionState.Selected; i++)
        {
            SceneObject? selected = host.Game.GetSystem<EventSystem>().SelectedObject;
            Key step = Key.DownArrow;
            if (selected != null && selected != panel.FindChild("Resume"))
            {
                Vector2 at = selected.GetComponent<RectTransform>()!.ScreenRect.Center;
                Vector2 want = goal.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
                // Sideways comes first if the centres are more than 100 apart, otherwise up or
                // down; screen y grows downwards. From (400, 300) to (560, 360) the gap of 160
                // gives Right. From (560, 300) the gap is 0 and 360 is below 300, so Down.
                step = MathF.Abs(want.X - at.X) > 100f ? (want.X > at.X ? Key.RightArrow : Key.LeftArrow) : (want.Y > at.Y ? Key.DownArrow : Key.UpArrow);
            }
            went.Add(step + " from " + (selected?.Name ?? "nothing"));
            host.TapKey(step);
            host.Frames(2);
        }
        Assert.True(goal.State == SelectionState.Selected, string.Join(", ", went));
        host.TapKey(Key.Return);
        host.Frames(2);
        // Being selected is not enough, so each button is also judged by a trace that only its own
        // action leaves: photo mode open, a log line, or a new level manager.
        switch (target)
        {
            case "Photo":
                Assert.True(level.gameManager!.photoMode!.IsOpen);
                break;
            case "Unstuck":
                Assert.False(panel.ActiveSelf);
                Assert.Contains(host.Log.Lines, l => l.StartsWith("Unstuck: ", StringComparison.Ordinal));
                break;
            default:
                Assert.NotSame(level, LevelOf(host));
                break;
        }
    }
}
