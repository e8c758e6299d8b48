/*
 * Checks the pointers that the HUD draws at the screen's edge for things out of view, and the
 * palette colours they share with the checkpoint markers. Each test opens a level on a headless
 * host, moves the camera or the targets, and runs a frame before reading the shown pointers or the
 * draw commands, since both reflect the last frame run. The palette test opens two games in turn
 * over one data folder to show that the setting is saved.
 */
using System.Numerics;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Pointers;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

public class EdgePointerTests
{
    private static EdgePointers PointersOf(HeadlessHost host) => LevelOne.Level(host).gameManager!.SceneObject.GetComponent<EdgePointers>()!;

    private static Transform View(HeadlessHost host) => host.Game.FindWithTag(Tags.MainCamera)!.Transform;

    [Fact]
    public void The_checkpoint_behind_the_camera_gets_a_pointer_at_the_bottom_edge_and_none_once_in_sight()
    {
        using HeadlessHost host = LevelOne.Start();
        EdgePointers pointers = PointersOf(host);
        SceneObject checkpoint = host.Game.FindWithTag(Tags.ActiveCheckpoint)!;
        host.Frame();
        // The checkpoint starts in view, so the pointer found later must come from turning the
        // camera.
        Assert.DoesNotContain(pointers.Shown, p => p.Kind == PointerKind.Checkpoint);

        // Turn the camera round with the mouse, as a player looks back.
        Assert.True(TurnUntil(host, () => Vector3.Dot(View(host).Forward, checkpoint.Transform.Position - View(host).Position) < 0f));
        // Single also fails on a second checkpoint pointer, so this covers duplicates as well as
        // absence.
        EdgePointer shown = Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Checkpoint);
        Assert.Same(checkpoint, shown.Target);
        var screen = new Vector2(GuiOf(host).ScreenWidth, GuiOf(host).ScreenHeight);
        float k = LevelOne.Level(host).hudPopupManager!.HUD!.ScaleFactor;
        // The margins are set in HUD units, so they are multiplied by the HUD's scale before being
        // compared with a position in screen pixels.
        float margin = pointers.Margin * k;
        Assert.True(OnEdge(shown.Position, screen, margin, pointers.BottomMargin * k), $"pointer at {shown.Position} in {screen}");

        // Under the pause panel the HUD is away, and the pointers with it.
        host.ClickPath("Level 1/HUD/PauseButton");
        host.Frame();
        Assert.Empty(pointers.Shown);
    }

    [Fact]
    public void A_monster_hunting_the_animal_and_the_pet_get_pointers_of_their_own_shape_and_colour()
    {
        using HeadlessHost host = LevelOne.Start();
        EdgePointers pointers = PointersOf(host);
        SceneObject player = LevelOne.Level(host).Player!;
        Transform view = View(host);
        // Placed behind the animal along the camera's flattened view direction, not the animal's
        // own facing, because being in sight depends on the camera.
        Vector3 behind = player.Transform.Position - OnFootPlayer.Flat(view.Forward) * 8f;
        SceneObject boar = host.Game.Spawn(host.Game.Content.GetTemplate("Boar"), behind, Quaternion.Identity);
        // The player's pet (what the call skill sets), off to one side behind.
        SceneObject pet = host.Game.CreateObject("Pet", null);
        pet.Tag = Tags.Ally;
        player.GetComponent<Wildpath.Game.Combat.AttackTriggerC>()!.pet = pet;
        pet.Transform.Position = player.Transform.Position - OnFootPlayer.Flat(view.Forward) * 4f + OnFootPlayer.Flat(view.Right) * 3f;

        // The pointer depends on the boar having taken the animal as its target, so the test waits
        // for the monster's own AI to do that instead of setting the target by hand.
        Assert.True(host.RunUntil(() => boar.GetComponent<MonsterAi>()!.followTarget == player.Transform, 3), "the boar never hunted the animal");
        host.Frame();
        EdgePointer hunter = Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Hunter);
        Assert.Same(boar, hunter.Target);
        EdgePointer petPointer = Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Pet);
        Assert.Same(pet, petPointer.Target);
        // Behind and to the right: the pet's arrow points down or down-right, never up.
        Assert.Contains(petPointer.Arrow, new[] { 1, 2 });

        // Low in the picture, in front of the camera (above the skill bar or behind it), the pet is in view: no pointer.
        var size = new Vector2(GuiOf(host).ScreenWidth, GuiOf(host).ScreenHeight);
        Wildpath.Runtime.Rendering.Camera eye = host.Game.Rendering.MainCamera!;
        // A ray through the middle of the screen, 60 pixels above the bottom edge.
        Ray low = eye.ScreenPointToRay(new Vector2(size.X / 2f, size.Y - 60f), size);
        // The pet is lowered by SeenHeight so that the point that far above its origin, not the
        // origin itself, lies on the ray 5 m out.
        pet.Transform.Position = low.Origin + low.Direction * 5f - new Vector3(0f, pointers.SeenHeight, 0f);
        host.Frame();
        Assert.DoesNotContain(pointers.Shown, p => p.Kind == PointerKind.Pet);
        // Back at the earlier spot the pointer must return, which shows that it went away because
        // of the pet's position and not because the pet was dropped for good.
        pet.Transform.Position = player.Transform.Position - OnFootPlayer.Flat(view.Forward) * 4f + OnFootPlayer.Flat(view.Right) * 3f;
        host.Frame();
        Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Pet);

        // Each kind is drawn with its own icon, in its palette colour, in both palettes.
        foreach (bool safe in new[] { false, true })
        {
            PlayerSettings.Of(host.Game).SetColourBlindPalette(safe);
            // The draw commands still hold the old colours until a frame is run after the palette
            // change.
            host.Frame();
            // Commands without a texture give null here, and the comparison with true filters them
            // out.
            var drawn = GuiOf(host).Commands.Where(c => c.Texture?.Name.StartsWith("pointer_", StringComparison.Ordinal) == true).ToList();
            Color hunterColour = MarkerPalette.Hunter(host.Game);
            Color petColour = MarkerPalette.Pet(host.Game);
            Assert.Contains(drawn, c => c.Texture!.Name == "pointer_hunter" && c.Color == hunterColour);
            Assert.Contains(drawn, c => c.Texture!.Name == "pointer_pet" && c.Color == petColour);
            Assert.Contains(drawn, c => c.Texture!.Name.StartsWith("pointer_arrow_", StringComparison.Ordinal) && c.Color == hunterColour);
        }
        // The loop ended with the colour-blind palette on, so this compares the two kinds in that
        // palette.
        Assert.NotEqual(MarkerPalette.Hunter(host.Game), MarkerPalette.Checkpoint(host.Game));

        // A monster that lost the animal has no pointer.
        boar.GetComponent<MonsterAi>()!.followTarget = null;
        // With its AI still running, the boar could take the animal as its target again during the
        // next frame.
        boar.GetComponent<MonsterAi>()!.Enabled = false;
        host.Frame();
        Assert.DoesNotContain(pointers.Shown, p => p.Kind == PointerKind.Hunter);
    }

    [Fact]
    public void The_escorted_stag_out_of_sight_gets_the_companion_pointer()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        var s = Mission.LevelSession.Open(host, 9, unlocked: 9);
        s.PressStart();
        host.Frames(3);
        EdgePointers pointers = s.Outcome.SceneObject.GetComponent<EdgePointers>()!;
        SceneObject stag = Escorted(s.Root)!;
        // Checked before the stag is moved, so the pointer asserted below is due to the move
        // alone.
        Assert.DoesNotContain(pointers.Shown, p => p.Target == stag);

        Transform view = View(host);
        Vector3 back = view.Position - OnFootPlayer.Flat(view.Forward) * 25f;
        // Only X and Z change: the stag keeps its own height and lands behind the camera.
        stag.Transform.Position = new Vector3(back.X, stag.Transform.Position.Y, back.Z);
        host.Frame();
        EdgePointer shown = Assert.Single(pointers.Shown, p => p.Target == stag);
        // An escorted animal shares the pet's pointer kind, so it is told apart by its target.
        Assert.Equal(PointerKind.Pet, shown.Kind);
        // Straight behind the camera only arrow 2 will do, whereas the pet off to the right in the
        // test above may get 1 or 2.
        Assert.Equal(2, shown.Arrow);
    }

    [Fact]
    public void The_checkpoint_markers_in_the_world_take_the_colour_blind_colour_chosen_in_the_settings_and_keep_it_next_time()
    {
        static Color MarkerOf(HeadlessHost h) => h.Game.FindWithTag(Tags.ActiveCheckpoint)!.FindChild("Marker")!.FindChild("Ring")!
            .GetComponent<MeshRenderer>()!.Materials[0]!.Color;
        // Alpha is left out because the marker keeps its own transparency whatever the palette; it
        // is compared separately below.
        static (float, float, float) Rgb(Color c) => (c.R, c.G, c.B);
        // A fresh folder name for each run, so settings saved by another run cannot leak in. Both
        // games below use the same folder.
        string data = Path.Combine(Path.GetTempPath(), "wildpath-palette-" + Guid.NewGuid().ToString("N"));
        HeadlessHost Open()
        {
            var h = new HeadlessHost(o => { o.LogToFile = false; o.DataDirectory = data; }, 1f / 60f, WildpathGame.Create);
            PlayerSettings.Of(h.Game).SetInterstitials(false);
            Mission.LevelSession.Open(h, 1).PressStart();
            h.Frame();
            return h;
        }
        try
        {
            // Declared outside the first game's block so the second game's marker can be compared
            // with it after that host is disposed.
            Color usual;
            using (HeadlessHost host = Open())
            {
                usual = MarkerOf(host);
                host.TapKey(Key.Escape);
                host.Frame();
                host.ClickPath("Level 1/PopCanvas/PausePopup/Settings");
                host.Seconds(1.1);
                host.ClickPath("SoundSettings/Panel/Accessibility");
                host.ClickPath("SoundSettings/Panel/Accessibility page/Seeing and hearing/Colour-blind colours/Box");
                host.Frame();
                Assert.Equal(Rgb(MarkerPalette.Checkpoint(host.Game)), Rgb(MarkerOf(host)));
                Assert.NotEqual(Rgb(usual), Rgb(MarkerOf(host)));
                // The markers stay see-through, as they were made.
                Assert.Equal(usual.A, MarkerOf(host).A);
            }

            // The next game starts the level with the safe colour.
            using HeadlessHost again = Open();
            Assert.True(PlayerSettings.Of(again.Game).ColourBlindPalette);
            Assert.Equal(Rgb(MarkerPalette.Checkpoint(again.Game)), Rgb(MarkerOf(again)));
            Assert.NotEqual(Rgb(usual), Rgb(MarkerOf(again)));
        }
        finally
        {
            // Both hosts are disposed by the time this runs, the second one when the try block is
            // left, so the folder is deleted only after the games have closed.
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Depth first, starting with the root itself; null when nothing in the tree has the escort
    /// component.
    /// </summary>
    private static SceneObject? Escorted(SceneObject root) =>
        root.GetComponent<EscortC>() != null ? root : root.Children.Select(Escorted).FirstOrDefault(f => f != null);

    private static Gui GuiOf(HeadlessHost host) => host.Game.GetSystem<GuiSystem>().Gui;

    /// <summary>
    /// The first line asks that the point lies within a pixel of at least one edge line, the second
    /// that it is inside the frame on both axes. Without the second, a point on an edge line's
    /// extension off the screen would pass. On a 1280 by 720 screen with margins of 40 and 100,
    /// (640, 620) passes on the bottom line, as 720 - 100 = 620.
    /// </summary>
    private static bool OnEdge(Vector2 p, Vector2 screen, float margin, float bottom) =>
        (MathF.Abs(p.X - margin) < 1f || MathF.Abs(p.X - (screen.X - margin)) < 1f || MathF.Abs(p.Y - margin) < 1f || MathF.Abs(p.Y - (screen.Y - bottom)) < 1f)
        && p.X >= margin - 1f && p.X <= screen.X - margin + 1f && p.Y >= margin - 1f && p.Y <= screen.Y - bottom + 1f;

    /// <summary>
    /// Turns the view by moving the mouse 40 to the right each frame, for 120 frames at most, and
    /// not at all if the condition already holds.
    /// </summary>
    private static bool TurnUntil(HeadlessHost host, Func<bool> done)
    {
        for (int i = 0; i < 120 && !done(); i++)
        {
            host.MoveMouse(40f, 0f);
            host.Frame();
        }
        // One more frame with the mouse still, so the pointers are worked out for the final view;
        // the condition is then asked again, so running out of frames returns false.
        host.Frame();
        return done();
    }
}
