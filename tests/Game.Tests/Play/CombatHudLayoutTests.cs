/*
 * Brings up the optional parts of the combat HUD together in level two and checks that what it
 * draws stays inside the window and off the level's controls. The controls are scene objects whose
 * rectangles RectOf reads, while the combat HUD is the list of commands left by the GUI pass;
 * Overlap compares the two in the same screen coordinates. The window size comes first, then Start
 * OK, then the state that makes the HUD draw, and last a few frames so that both sides are
 * current.
 */
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The combat HUD drawn in the GUI pass keeps clear of the level's HUD controls in any window.</summary>
public class CombatHudLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and one starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_status_panel_companion_bar_skill_bar_and_prompt_cover_no_control_timer_or_minimap_and_the_pup_no_objective(int width, int height)
    {
        (HeadlessHost host, LevelManager level) = TrainingGroundTests.OpenLevelTwo(onScreenControls: true);
        using HeadlessHost _ = host;
        host.Game.Screen.SetSize(width, height);
        HUD_PopupManager hud = level.hudPopupManager!;
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
        host.ClickPath("Level 2/PopCanvas/StartOK");
        host.Frames(2);
        SceneObject player = host.Game.FindWithTag(Tags.Player)!;
        // The prompt, the cooldown and the status are forced on because a part that is not drawn
        // covers nothing, and the test would then pass without having looked at it.
        player.GetComponent<AttackTriggerC>()!.GetActivator(player, "Nothing", "Sniff the trail");
        player.GetComponent<AttackTriggerC>()!.skillCoolDown[3] = 5;
        player.GetComponent<StatusC>()!.brave = true;
        host.TapKey(Runtime.Input.Key.Alpha7);
        // The pup's bar needs a companion, so the test waits for the HUD to have one before it
        // reads any rectangle.
        Assert.True(host.RunUntil(() => player.GetComponent<CompanionHud>()!.Companion != null, 2), "the pup never came");
        host.Frames(2);

        // Timer, stamina and objective are measured by their parent, the panel around them, and
        // not by the text or bar alone.
        var controls = new Dictionary<string, ScreenRect>
        {
            ["pause"] = RectOf(hud.PauseButton!.SceneObject),
            ["timer"] = RectOf(hud.TimeText!.SceneObject.Parent!),
            ["minimap"] = RectOf(hud.Minimap!),
            ["jump"] = RectOf(hud.JumpUp!.SceneObject),
            ["attack"] = RectOf(hud.AttackB!.SceneObject),
            ["skill buttons"] = RectOf(hud.SAttack1!.SceneObject),
            ["stick"] = RectOf(hud.PlayerControls!.SceneObject.FindChild("Joystick")!),
            ["stamina"] = RectOf(hud.staminaBar!.SceneObject.Parent!),
            ["objective"] = RectOf(hud.ObjectiveText!.SceneObject.Parent!),
        };
        // The objective's panel is read all through a level: nothing of the HUD lies over it.
        foreach ((string name, ScreenRect rect) in controls)
        {
            // The objective is in the list itself and would overlap its own rectangle, hence the
            // exception.
            Assert.True(name == "objective" || !Overlap(rect, controls["objective"]), $"the {name} at {rect} covers the objective at {controls["objective"]}");
        }
        IReadOnlyList<GuiCommand> drawn = host.Game.GetSystem<GuiSystem>().Gui.Commands;
        Assert.Contains(drawn, c => c.Text == "[E] Sniff the trail");
        Assert.Contains(drawn, c => c.Text == "5");
        Assert.Contains(drawn, c => c.Texture?.Name == "skill_6");
        // Single also fails when the name is drawn twice or not at all.
        GuiCommand pupName = drawn.Single(c => c.Text == "Wolf pup");
        ScreenRect objective = RectOf(hud.ObjectiveText!.SceneObject.Parent!);
        Assert.False(Overlap(pupName.Rect, objective), $"the pup's bar at {pupName.Rect} covers the objective at {objective}");
        Assert.True(drawn.Count > 10, "the combat HUD drew almost nothing");
        foreach (GuiCommand c in drawn)
        {
            // Reaching the edge is allowed: in a 1280 wide window a rectangle may end at exactly
            // 1280.
            Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.X + c.Rect.Width <= width && c.Rect.Y + c.Rect.Height <= height,
                $"'{c.Text ?? c.Texture?.Name}' at {c.Rect} leaves the {width}x{height} window");
            foreach ((string name, ScreenRect rect) in controls)
            {
                Assert.False(Overlap(c.Rect, rect), $"'{c.Text ?? c.Texture?.Name}' at {c.Rect} covers the {name} at {rect}");
            }
        }
    }

    private static ScreenRect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
}
