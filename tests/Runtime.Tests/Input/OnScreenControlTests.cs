/*
 * Checks the on-screen stick and button, first on their own and then as part of the game's input.
 * On its own a stick goes through Press, Drag and Release and gives its position as Coordinates.
 * Added to Input.Touch, a control is driven by the host's pointer and mouse button, and its result
 * joins the keys under the same axis and button names. A press decides which control holds the
 * pointer, so the tests place the pointer before they press.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.Input;

public class OnScreenControlTests
{
    // A stick centred at (200, 500) in a 200 x 200 area, 50 pixels of drag for a full push.
    private static OnScreenJoystick Stick() => new(new ScreenRect(100, 400, 200, 200), 50f);

    /// <summary>
    /// Screen y grows downwards, so the vertical value is flipped: a drag of -50 gives 1. A drag
    /// beyond the radius keeps its direction at length 1: (300, 400) is 500 long and gives (0.6,
    /// -0.8).
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 0.5f, 0f)]
    [InlineData(0f, -50f, 0f, 1f)]
    [InlineData(0f, 20f, 0f, -0.4f)]
    [InlineData(-200f, 0f, -1f, 0f)]
    [InlineData(300f, 400f, 0.6f, -0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_stick_gives_its_offset_over_the_radius_normalised_beyond_it(float dx, float dy, float x, float y)
    {
        OnScreenJoystick stick = Stick();
        Assert.True(stick.Press(new Vector2(200, 500)));
        stick.Drag(new Vector2(200 + dx, 500 + dy));
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
        stick.Release();
        Assert.Equal(Vector2.Zero, stick.Coordinates);
    }

    [Fact]
    public void A_press_outside_the_area_does_not_move_the_stick()
    {
        OnScreenJoystick stick = Stick();
        // The area starts at x = 100, so a press at 50 is refused. The drag after it must then be
        // ignored, although it does not start a new press.
        Assert.False(stick.Press(new Vector2(50, 500)));
        stick.Drag(new Vector2(80, 500));
        Assert.Equal(Vector2.Zero, stick.Coordinates);
    }

    [Fact]
    public void Dragging_the_stick_with_the_pointer_moves_the_touch_layer_axes_and_letting_go_stops()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        OnScreenJoystick stick = host.Game.Input.Touch.Add(Stick());
        TouchInput touch = host.Game.Input.Touch;

        // The press is 10 pixels right of the centre. Later the pointer at x = 200 reads 0 across,
        // which shows that the offset is taken from the stick's centre and not from where the
        // press began.
        host.MovePointer(210, 500);
        host.PressMouse();
        host.Frame();
        Assert.True(touch.PointerCaptured);
        // The press stays with the stick when the pointer leaves its area.
        host.MovePointer(200, 300);
        host.Frame();
        Assert.Equal(1f, touch.GetAxis("Vertical"), 4);
        Assert.Equal(0f, touch.GetAxis("Horizontal"), 4);
        // The pointer is 200 pixels above the centre, but the knob is held at the 50 pixel radius:
        // 500 - 50 = 450.
        Assert.Equal(new Vector2(200, 450), stick.KnobPosition);

        host.ReleaseMouse();
        host.Frame();
        Assert.False(touch.PointerCaptured);
        host.Frame();
        Assert.Equal(0f, touch.GetAxis("Vertical"));
    }

    [Fact]
    public void The_stick_and_the_keys_feed_one_axis_and_the_stronger_wins()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.Game.Input.Touch.Add(Stick());
        host.MovePointer(200, 500);
        host.PressMouse();
        host.Frame();
        // The stick gives -20 / 50 = -0.4. Strength is judged by size without the sign, so it
        // beats the key's 0.05 but loses to its raw 1.
        host.MovePointer(180, 500);
        host.PressKey(Key.D);
        host.Frame();
        // The key has only eased in to 0.05 so far; unsmoothed it is already the stronger.
        Assert.Equal(-0.4f, host.Game.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, host.Game.Input.GetAxisRaw("Horizontal"));
        // At 0.05 a frame the key needs 20 frames to reach 1; 30 leave room to spare.
        host.Frames(30);
        Assert.Equal(1f, host.Game.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void An_on_screen_button_presses_its_named_button_once_per_tap()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        host.Game.Input.Touch.Add(new OnScreenButton(new ScreenRect(1100, 500, 100, 100), "Jump"));
        InputSystem input = host.Game.Input;
        int downs = 0;
        int ups = 0;
        for (int i = 0; i < 2; i++)
        {
            host.MovePointer(1150, 550);
            host.PressMouse();
            host.Frame();
            // Edges are counted in the frame that takes up the press or the release, so a missing
            // one lowers the sum and shows as a failure.
            downs += input.GetButtonDown("Jump") ? 1 : 0;
            host.ReleaseMouse();
            host.Frame();
            ups += input.GetButtonUp("Jump") ? 1 : 0;
        }
        Assert.Equal(2, downs);
        Assert.Equal(2, ups);

        // A press away from the button neither presses Jump nor captures the pointer.
        host.MovePointer(10, 10);
        host.PressMouse();
        host.Frame();
        Assert.False(input.GetButton("Jump"));
        Assert.False(input.Touch.PointerCaptured);
    }

    [Fact]
    public void A_hidden_control_lets_go_and_takes_no_press()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        OnScreenJoystick stick = host.Game.Input.Touch.Add(Stick());
        host.MovePointer(200, 500);
        host.PressMouse();
        host.Frame();
        host.MovePointer(250, 500);
        host.Frame();
        Assert.Equal(1f, host.Game.Input.GetAxisRaw("Horizontal"));
        // The mouse button stays down and the pointer stays put, so the axis can fall to 0 just
        // because the stick was hidden.
        stick.Active = false;
        host.Frame();
        Assert.Equal(0f, host.Game.Input.GetAxisRaw("Horizontal"));
    }
}
