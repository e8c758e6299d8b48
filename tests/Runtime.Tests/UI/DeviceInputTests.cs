/*
 * Runs interface input through the host's mouse, keyboard and text devices instead of the scripted
 * input state that other UI tests install. No test here replaces the event system's input, so a
 * click or key has to travel from the device through the game's input system to the control. Host
 * calls queue device events and the following frames process them, which is why assertions come
 * after one or more frames.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

/// <summary>The interface driven by the game's own input devices, as the window feeds them.</summary>
public class DeviceInputTests
{
    [Fact]
    public void A_mouse_click_on_a_button_and_keyboard_navigation_reach_the_interface()
    {
        using HeadlessHost host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        int clicks = 0;
        Button button = UiScene.Button(canvas, "Play", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        host.Frame();

        host.Click(640, 360); // the centre of a 1280x720 window
        host.Frames(2);
        Assert.Equal(1, clicks);

        // The button covers x 540..740 and y 320..400, so this point misses it and the count must
        // stay at 1.
        host.Click(20, 20); // outside the button
        host.Frames(2);
        Assert.Equal(1, clicks);

        // The miss above is followed by an explicit selection, because Return acts on the selected
        // object and has no position of its own.
        host.Game.GetSystem<EventSystem>().Select(button.SceneObject);
        host.TapKey(Key.Return);
        host.Frames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_that_holds_an_input_button_holds_it_as_long_as_the_pointer_does()
    {
        using HeadlessHost host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        int clicks = 0;
        Button button = UiScene.Button(canvas, "Jump", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        button.SceneObject.AddComponent<HoldsInputButton>().ButtonName = "Jump";
        InputSystem input = host.Game.Input;
        host.Frame();

        host.MovePointer(640, 360);
        host.PressMouse();
        // Sampled after each frame, so the list shows both the one-frame delay and that the hold
        // does not lapse while the mouse stays down.
        var held = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            held.Add(input.GetButton("Jump"));
        }
        Assert.Equal(new[] { false, true, true, true, true }, held); // seen from the frame after the press
        host.ReleaseMouse();
        host.Frames(2);
        Assert.False(input.GetButton("Jump"));
        Assert.Equal(1, clicks); // still a button

        // A button the player cannot use holds nothing.
        button.Interactable = false;
        // The pointer has not moved since the first press, so being non-interactable is the one
        // thing that keeps the button from holding "Jump".
        host.PressMouse();
        host.Frames(3);
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void Typed_text_reaches_the_selected_input_field()
    {
        using HeadlessHost host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image box = UiScene.Panel(canvas, "Mail", Vector2.Zero, new Vector2(300, 60));
        InputField field = box.SceneObject.AddComponent<InputField>();
        host.Frame();
        // The click gives the field focus, and typed text goes to the focused field.
        host.Click(640, 360);
        host.Frames(2);
        host.Game.Input.Devices.TypeText("Hello");
        host.Frame();
        // Characters are applied in order: the backspace takes the "o" off "Hello", then "!" is
        // appended, giving "Hell!".
        host.Game.Input.Devices.TypeText("\b!");
        host.Frame();
        Assert.Equal("Hell!", field.Text);
    }

    [Fact]
    public void A_press_taken_by_an_on_screen_stick_does_not_click_the_interface_under_it()
    {
        using HeadlessHost host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        int clicks = 0;
        UiScene.Button(canvas, "Under", Vector2.Zero, new Vector2(400, 400), () => clicks++);
        // The stick's area is centred on (640, 360) and lies wholly within the button's 440..840
        // by 160..560, so the click below hits both and the stick has to win.
        OnScreenJoystick stick = host.Game.Input.Touch.Add(new OnScreenJoystick(new ScreenRect(540, 260, 200, 200), 80f));
        host.Frame();

        host.Click(640, 360);
        host.Frames(2);
        Assert.Equal(0, clicks);

        // With the stick gone the same click counts, which shows that the button was reachable and
        // that the stick had taken the earlier press.
        host.Game.Input.Touch.Remove(stick);
        host.Click(640, 360);
        host.Frames(2);
        Assert.Equal(1, clicks);
    }
}
