/*
 * Builds small UI screens in a headless game and checks which control receives a click or a key
 * press. Pointer and keyboard input is set on a UiInputState and takes effect when the host runs
 * its next frame, so a frame must pass before a result is checked. WhyUnreachable and ClickPath
 * instead find a control by its object path and explain why it cannot be clicked. The first test
 * holds both ways against each other, so that the helper cannot accept a click that the real
 * pointer would miss.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.UI;

public class ClickRoutingTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, where controls placed at Vector2.Zero are centred.
    /// </summary>
    private static readonly Vector2 s_centre = new(640, 360);

    [Theory]
    [InlineData("reachable", true, null)]
    [InlineData("canvas disabled", false, "the canvas on 'Canvas' is disabled")]
    [InlineData("panel inactive", false, "'Panel' is inactive")]
    [InlineData("not interactable", false, "it is not interactable")]
    [InlineData("group not interactable", false, "it is not interactable")]
    [InlineData("covered by a later sibling", false, "'Canvas/Panel/Cover' covers it")]
    [InlineData("covered by a higher canvas", false, "'Popup/Blocker' covers it")]
    [InlineData("cover lets rays through", true, null)]
    [InlineData("cover in a group without ray blocking", true, null)]
    [InlineData("higher canvas disabled", true, null)]
    public void A_click_lands_only_on_a_reachable_control(string setup, bool lands, string? reason)
    {
        using var host = UiScene.Host();
        GameInstance game = host.Game;
        SceneObject canvas = UiScene.Canvas(game, "Canvas");
        Image panel = UiScene.Panel(canvas, "Panel", Vector2.Zero, new Vector2(600, 400));
        int clicks = 0;
        // Play sits in the middle of the panel, so the 300 by 300 covers below hide all of its 200
        // by 80 area.
        Button play = UiScene.Button(panel.SceneObject, "Play", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        switch (setup)
        {
            case "canvas disabled":
                canvas.GetComponent<Canvas>()!.Enabled = false;
                break;
            case "panel inactive":
                panel.SceneObject.SetActive(false);
                break;
            case "not interactable":
                play.Interactable = false;
                break;
            // The flag sits on the parent panel, yet Play is reported just as if its own flag were
            // off.
            case "group not interactable":
                panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            // Cover joins the panel after Play, and a later sibling lies on top of an earlier one.
            case "covered by a later sibling":
                UiScene.Panel(panel.SceneObject, "Cover", Vector2.Zero, new Vector2(300, 300));
                break;
            // Both cases build the same full-screen popup and differ only in whether its canvas is
            // enabled; a disabled one must not block clicks.
            case "covered by a higher canvas":
            case "higher canvas disabled":
                SceneObject popup = UiScene.Canvas(game, "Popup", sortingOrder: 5);
                UiScene.Panel(popup, "Blocker", Vector2.Zero, new Vector2(1280, 720));
                popup.GetComponent<Canvas>()!.Enabled = setup == "covered by a higher canvas";
                // Created before the main canvas in hierarchy order would not matter: sorting order decides.
                popup.SiblingIndex = 0;
                break;
            case "cover lets rays through":
                // The cover still lies over Play but is no target for rays, so the click passes
                // through to the button.
                UiScene.Panel(panel.SceneObject, "Cover", Vector2.Zero, new Vector2(300, 300)).RaycastTarget = false;
                break;
            case "cover in a group without ray blocking":
                UiScene.Panel(panel.SceneObject, "Cover", Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        host.Frame();

        // Null means that the control can be reached; otherwise the text gives the obstacle.
        string? why = UiClicks.WhyUnreachable(game, "Canvas/Panel/Play");
        if (reason == null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.NotNull(why);
            Assert.StartsWith(reason, why);
            // ClickPath refuses with the same reason instead of clicking, so the counter is still
            // 0 when the pointer has its turn.
            var error = Assert.Throws<InvalidOperationException>(() => host.ClickPath("Canvas/Panel/Play"));
            Assert.Contains(reason, error.Message);
        }

        // The pointer itself, through the event system, agrees with the helper.
        UiInputState input = UiScene.Input(game);
        UiScene.Click(host, input, s_centre);
        // The exact count also shows that asking WhyUnreachable did not itself click the button.
        Assert.Equal(lands ? 1 : 0, clicks);
    }

    [Fact]
    public void ClickPath_clicks_and_names_a_missing_object()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        int clicks = 0;
        // Placed away from the centre, so ClickPath has to work out where the button is.
        UiScene.Button(canvas, "Play", new Vector2(-300, 200), new Vector2(100, 50), () => clicks++);
        host.Frame();

        host.ClickPath("Canvas/Play");
        // The click has already taken effect when ClickPath returns; the caller runs no further
        // frame.
        Assert.Equal(1, clicks);

        var error = Assert.Throws<InvalidOperationException>(() => host.ClickPath("Canvas/Quit"));
        Assert.Equal("Cannot click 'Canvas/Quit': no object at that path.", error.Message);
    }

    [Theory]
    [InlineData("release on the same button", 1)]
    [InlineData("release off the button", 0)]
    [InlineData("press off, release on", 0)]
    [InlineData("release on its label", 1)]
    public void A_click_is_a_press_and_release_on_the_same_control(string gesture, int expected)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        int clicks = 0;
        Button button = UiScene.Button(canvas, "Play", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        // The button spans x 540 to 740 and its label 660 to 720. The point at 600 therefore hits
        // the button alone, and the one at 690 hits the label as well.
        RectTransform label = UiScene.Rect(button.SceneObject, "Label", new Vector2(50, 0), new Vector2(60, 30));
        label.SceneObject.AddComponent<Text>().Value = "Play";
        UiInputState input = UiScene.Input(host.Game);
        var on = new Vector2(600, 360);
        var off = new Vector2(100, 100);
        var onLabel = new Vector2(690, 360);

        // The press gets a frame of its own, so the event system sees it before the pointer moves
        // and lets go.
        input.Press(gesture == "press off, release on" ? off : on);
        host.Frame();
        // The default arm serves two rows: a release on the same button, and one on the button
        // after a press elsewhere.
        input.MovePointer(gesture switch
        {
            "release off the button" => off,
            "release on its label" => onLabel,
            _ => on,
        });
        // Released after the move and within the same frame, so the release counts at the new
        // position.
        input.Release();
        host.Frame();

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Button button = UiScene.Button(canvas, "Play", Vector2.Zero, new Vector2(200, 80));
        Image image = button.GetComponent<Image>()!;
        UiInputState input = UiScene.Input(host.Game);

        host.Frame();
        // The pointer has not been put over the button yet, so this is its resting colour.
        Assert.Equal(button.Colors.Normal, image.Tint);
        input.MovePointer(new Vector2(640, 360));
        host.Frame();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.Colors.Highlighted, image.Tint);
        // A press without a position happens where the pointer already is, over the button.
        input.Press();
        host.Frame();
        Assert.Equal(button.Colors.Pressed, image.DrawColor);
        // The pointer is still down on the button, so this shows that the disabled state wins over
        // the pressed one.
        button.Interactable = false;
        host.Frame();
        Assert.Equal(button.Colors.Disabled, image.DrawColor);
    }

    [Fact]
    public void Keyboard_moves_the_selection_and_submits()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        var pressed = new List<string>();
        UiScene.Button(canvas, "Play", new Vector2(0, 100), new Vector2(200, 60), () => pressed.Add("Play"));
        Button options = UiScene.Button(canvas, "Options", new Vector2(0, 0), new Vector2(200, 60), () => pressed.Add("Options"));
        UiScene.Button(canvas, "Quit", new Vector2(0, -100), new Vector2(200, 60), () => pressed.Add("Quit"));
        // Options lies between the other two, so moving between Play and Quit has to pass over a
        // disabled control.
        options.Interactable = false;
        UiInputState input = UiScene.Input(host.Game);
        EventSystem events = host.Game.GetSystem<EventSystem>();
        host.Frame();

        // Nothing is selected yet, so the first move only picks a starting control, Play.
        input.NavigateOnce(NavigateDirection.Down);
        host.Frame();
        Assert.Equal("Play", events.SelectedObject?.Name);
        input.NavigateOnce(NavigateDirection.Down);
        host.Frame();
        // One step down from Play lands on Quit, because the disabled Options cannot be selected.
        Assert.Equal("Quit", events.SelectedObject?.Name);
        input.NavigateOnce(NavigateDirection.Down);
        host.Frame();
        // Nothing lies below Quit, so the selection stays there and does not wrap round to Play.
        Assert.Equal("Quit", events.SelectedObject?.Name);
        input.SubmitOnce();
        host.Frame();
        input.NavigateOnce(NavigateDirection.Up);
        host.Frame();
        input.SubmitOnce();
        host.Frame();
        // The list proves both the order and the count: each submit pressed just the selected
        // button, once, and Options was never pressed.
        Assert.Equal(new[] { "Quit", "Play" }, pressed);
    }
}
