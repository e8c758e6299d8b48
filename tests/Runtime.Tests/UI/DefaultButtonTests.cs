/*
 * Checks how buttons are reached without a pointer: through the selection, a key shortcut or
 * directional navigation. The tests build a small scene with UiScene, queue scripted or device
 * input, then advance the host by frames, because input takes effect when a frame runs and not
 * when it is queued. Results are read from press counts or names collected by the click callbacks
 * and from the event system's selected object.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

/// <summary>Default buttons, key shortcuts and controls kept out of navigation, with the keys only reaching what is shown.</summary>
public class DefaultButtonTests
{
    /// <summary>
    /// The panel is hidden before the first frame, so the later activation is the change that has
    /// to trigger the selection. Nothing is clicked or navigated to in between.
    /// </summary>
    [Fact]
    public void A_panel_selects_its_default_button_when_shown_and_lets_it_go_when_hidden()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        var pressed = new List<string>();
        SceneObject panel = UiScene.Panel(canvas, "Panel", Vector2.Zero, new Vector2(400, 300)).SceneObject;
        UiScene.Button(panel, "Other", new Vector2(0, 80), new Vector2(200, 60), () => pressed.Add("Other"));
        Button ok = UiScene.Button(panel, "OK", new Vector2(0, -80), new Vector2(200, 60), () => pressed.Add("OK"));
        panel.AddComponent<DefaultSelection>().Target = ok;
        panel.SetActive(false);
        UiInputState input = UiScene.Input(host.Game);
        EventSystem events = host.Game.GetSystem<EventSystem>();
        host.Frame();

        panel.SetActive(true);
        host.Frame();
        Assert.Same(ok.SceneObject, events.SelectedObject);
        Assert.Equal(SelectionState.Selected, ok.State);
        // Submit carries no position, so it acts on whatever is selected. "Other" comes first in
        // the panel, and its absence from the list shows that the default target decided the
        // press.
        input.SubmitOnce();
        host.Frame();
        Assert.Equal(new[] { "OK" }, pressed);

        panel.SetActive(false);
        host.Frame();
        Assert.Null(events.SelectedObject);
    }

    [Fact]
    public void Keys_reach_a_selected_or_shortcut_button_only_while_its_canvas_is_shown()
    {
        using var host = UiScene.Host();
        SceneObject canvasObject = UiScene.Canvas(host.Game, "Canvas");
        int presses = 0;
        Button action = UiScene.Button(canvasObject, "Action", Vector2.Zero, new Vector2(200, 60), () => presses++);
        action.SceneObject.AddComponent<KeyShortcut>().Keys = new[] { "e" };
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();
        action.Select();
        Canvas canvas = canvasObject.GetComponent<Canvas>()!;

        // The button stays selected and keeps its shortcut, so both routes, submit and E, are
        // tried against a canvas that is not shown.
        canvas.Enabled = false;
        host.Frame();
        input.SubmitOnce();
        host.TapKey(Key.E);
        host.Frames(2);
        Assert.Equal(0, presses);

        canvas.Enabled = true;
        host.Frame();
        // There is no new Select call, so the selection has outlasted the hidden canvas. A count
        // of exactly 1 also shows that the submit and the E sent while hidden were dropped rather
        // than kept for later.
        input.SubmitOnce();
        host.Frame();
        Assert.Equal(1, presses);
        host.PressGamepadButton(GamepadButton.Y); // the pad's Y stands in for E
        host.Frame();
        host.ReleaseGamepadButton(GamepadButton.Y);
        host.Frame();
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_shortcut_on_a_named_button_follows_the_bindings()
    {
        using var host = UiScene.Host();
        SceneObject canvasObject = UiScene.Canvas(host.Game, "Canvas");
        int presses = 0;
        Button action = UiScene.Button(canvasObject, "Action", Vector2.Zero, new Vector2(200, 60), () => presses++);
        // The shortcut names an input button here instead of listing keys, so the key is looked up
        // in the bindings. E works at first and stops once "Action" moves to F.
        action.SceneObject.AddComponent<KeyShortcut>().ButtonName = "Action";
        host.Frame();
        host.TapKey(Key.E);
        host.Frames(2);
        Assert.Equal(1, presses);

        InputBindings moved = host.Game.Input.Bindings;
        moved.SetButton("Action", "f");
        host.Game.Input.ApplyBindings(moved, save: false);
        host.TapKey(Key.E);
        host.Frames(2);
        Assert.Equal(1, presses);
        host.TapKey(Key.F);
        host.Frames(2);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Navigation_skips_controls_that_are_not_navigable()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Button jump = UiScene.Button(canvas, "Jump", new Vector2(0, 100), new Vector2(200, 60));
        jump.Navigable = false;
        UiInputState input = UiScene.Input(host.Game);
        EventSystem events = host.Game.GetSystem<EventSystem>();
        host.Frame();

        // The one control in the scene is not navigable, so there is no candidate and the
        // selection stays null.
        input.NavigateOnce(NavigateDirection.Down);
        host.Frame();
        Assert.Null(events.SelectedObject);

        UiScene.Button(canvas, "Menu", new Vector2(0, -100), new Vector2(200, 60));
        host.Frame();
        input.NavigateOnce(NavigateDirection.Up);
        host.Frame();
        Assert.Equal("Menu", events.SelectedObject?.Name);
        // Jump lies 200 units straight above Menu and would be the natural target for Up. The
        // selection stays on Menu instead of moving there or being cleared.
        input.NavigateOnce(NavigateDirection.Up);
        host.Frame();
        Assert.Equal("Menu", events.SelectedObject?.Name);
    }
}
