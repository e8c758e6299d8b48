/*
 * Checks how key, mouse, wheel, pad and scripted input turn into the named axes and buttons that
 * game code reads. A test builds its own HeadlessHost, queues raw events on it, runs one or more
 * frames and then reads the InputSystem at host.Game.Input. Events go in before the frame, since a
 * reading reflects what that frame took up. Expected values follow from the default bindings and
 * the 0.05 s frame, so changing a default speed, scale or dead zone shows up here.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Tests.Input;

public class AxisAndButtonTests
{
    /// <summary>
    /// The frame time fixes the numbers below: an axis speed of 3 per second moves 3 x 0.05 = 0.15
    /// in one frame.
    /// </summary>
    private static HeadlessHost NewHost() => new(o => o.LogToFile = false, frameTime: 0.05f);

    // Keys move the axis at 3 per second towards the pressed side and back at 3 per second; the
    // raw value jumps at once. Frames are 0.05 s.
    [Theory]
    [InlineData(1, 0.15f)]
    [InlineData(4, 0.6f)]
    [InlineData(7, 1f)]
    [InlineData(20, 1f)]
    public void A_held_key_eases_the_axis_in_while_the_raw_axis_jumps(int frames, float expected)
    {
        using HeadlessHost host = NewHost();
        // D is pressed once and stays held over the frames that follow. Four frames give 4 x 0.15
        // = 0.6; seven would give 1.05, which is capped at 1.
        host.PressKey(Key.D);
        host.Frames(frames);
        Assert.Equal(expected, host.Game.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, host.Game.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Releasing_eases_back_and_the_opposite_key_snaps_through_zero()
    {
        using HeadlessHost host = NewHost();
        InputSystem input = host.Game.Input;
        host.PressKey(Key.W);
        host.Frames(10);
        host.ReleaseKey(Key.W);
        // Ten frames were enough to reach the cap of 1, so two frames of release leave 1 - 2 x
        // 0.15 = 0.7.
        host.Frames(2);
        Assert.Equal(0.7f, input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        // Seven frames of release would take off 1.05 in total; the axis stops at exactly 0 and
        // does not swing to the negative side.
        host.Frames(5);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        host.PressKey(Key.W);
        host.Frames(10);
        // The release and the opposite press fall in the same frame. The axis drops from 1 to 0
        // and then eases one step to -0.15; without the snap it would still read 0.85.
        host.ReleaseKey(Key.W);
        host.PressKey(Key.S);
        host.Frame();
        Assert.Equal(-0.15f, input.GetAxis("Vertical"), 3);
    }

    [Theory]
    [InlineData("Mouse X", 30f, 0f, 3f)]
    [InlineData("Mouse Y", 0f, 20f, -2f)]
    [InlineData("Mouse Y", 0f, -20f, 2f)]
    public void Pointer_motion_drives_the_look_axes_for_one_frame(string axis, float dx, float dy, float expected)
    {
        using HeadlessHost host = NewHost();
        // Motion is scaled by 0.1, so 30 pixels read as 3, and Mouse Y also flips its sign: 20
        // gives -2. The second frame gets no new motion and must read 0, or the view would go on
        // turning.
        host.MoveMouse(dx, dy);
        host.Frame();
        Assert.Equal(expected, host.Game.Input.GetAxis(axis), 4);
        host.Frame();
        Assert.Equal(0f, host.Game.Input.GetAxis(axis));
    }

    [Fact]
    public void Pointer_motion_is_read_apart_from_the_stick_on_the_same_axis()
    {
        using HeadlessHost host = NewHost();
        InputSystem input = host.Game.Input;
        host.MoveMouse(30f, 0f);
        host.SetGamepadAxis(GamepadAxis.RightX, -0.5f);
        host.Frame();
        // The motion is a distance this frame, the stick a rate: a reader scales only the second by the frame time.
        Assert.Equal(3f, input.GetAxisMotion("Mouse X"), 4);
        // The dead zone is 0.19 and the rest is stretched back to the full range: (0.5 - 0.19) /
        // (1 - 0.19) = 0.31 / 0.81, with the stick's sign kept.
        Assert.Equal(-0.31f / 0.81f, input.GetAxisRate("Mouse X"), 4); // past the stick's dead zone
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4); // the plain value is still the stronger of the two
        host.Frame();
        Assert.Equal(0f, input.GetAxisMotion("Mouse X"));
        // The stick still holds its position without being set again, while the motion was used up
        // by the frame before.
        Assert.NotEqual(0f, input.GetAxisRate("Mouse X"));
        host.Scroll(1f);
        host.Frame();
        Assert.Equal(0.1f, input.GetAxisMotion("Mouse Scroll Wheel"), 4);
        Assert.Equal(0f, input.GetAxisRate("Mouse Scroll Wheel"));
    }

    [Fact]
    public void The_wheel_drives_the_zoom_axis()
    {
        using HeadlessHost host = NewHost();
        host.Scroll(2);
        host.Frame();
        Assert.Equal(0.2f, host.Game.Input.GetAxis("Mouse Scroll Wheel"), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.595f, 0.5f)]
    public void The_left_stick_moves_past_its_dead_zone_without_smoothing(float stick, float expected)
    {
        using HeadlessHost host = NewHost();
        // With the 0.19 dead zone, 0.1 reads as 0 and 0.595 as (0.595 - 0.19) / 0.81 = 0.5. One
        // frame is enough to reach the full value, so the plain and raw readings agree.
        host.SetGamepadAxis(GamepadAxis.LeftX, stick);
        host.Frame();
        Assert.Equal(expected, host.Game.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, host.Game.Input.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void A_button_with_two_sources_goes_down_once_and_up_when_the_last_lets_go()
    {
        using HeadlessHost host = NewHost();
        InputSystem input = host.Game.Input;
        host.PressKey(Key.Space);
        host.Frame();
        Assert.True(input.GetButtonDown("Jump"));
        // Jump is already held by Space, so a second source joining in must not give another down
        // edge, or one jump would count as two.
        host.PressGamepadButton(GamepadButton.A);
        host.Frame();
        Assert.False(input.GetButtonDown("Jump"));
        host.ReleaseKey(Key.Space);
        host.Frame();
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonUp("Jump"));
        host.ReleaseGamepadButton(GamepadButton.A);
        host.Frame();
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Theory]
    [InlineData("Fire1", MouseButton.Left)]
    [InlineData("Fire2", MouseButton.Right)]
    public void Mouse_buttons_fire(string button, MouseButton mouse)
    {
        using HeadlessHost host = NewHost();
        host.PressMouse(mouse);
        host.Frame();
        Assert.True(host.Game.Input.GetButtonDown(button));
        Assert.True(host.Game.Input.GetMouseButtonDown(mouse));
    }

    [Fact]
    public void An_axis_read_as_a_button_is_pressed_by_its_keys()
    {
        using HeadlessHost host = NewHost();
        InputSystem input = host.Game.Input;
        host.PressKey(Key.D);
        host.Frame();
        Assert.True(input.GetButtonDown("Horizontal"));
        Assert.True(input.GetAxis("Horizontal") > 0);
        // The down edge lasts one frame; after it just the held state remains, although the axis
        // is still easing in.
        host.Frame();
        Assert.False(input.GetButtonDown("Horizontal"));
        Assert.True(input.GetButton("Horizontal"));
        host.ReleaseKey(Key.D);
        host.Frame();
        Assert.True(input.GetButtonUp("Horizontal"));
    }

    [Fact]
    public void A_scripted_axis_and_button_feed_the_same_names()
    {
        using HeadlessHost host = NewHost();
        host.HoldAxis("Vertical", 0.4f);
        host.PressButton("Jump");
        host.Frame();
        Assert.Equal(0.4f, host.Game.Input.Touch.GetAxis("Vertical"));
        Assert.True(host.Game.Input.Touch.GetButtonDown("Jump"));
        host.ReleaseAxis("Vertical");
        host.ReleaseButton("Jump");
        host.Frame();
        // The scripted value goes straight to 0 in the frame after its release, with no easing out
        // as a key would have.
        Assert.Equal(0f, host.Game.Input.GetAxis("Vertical"));
        Assert.True(host.Game.Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Holding_an_arrow_steps_menus_at_once_then_repeats()
    {
        using HeadlessHost host = NewHost();
        var steps = new List<int>();
        host.PressKey(Key.DownArrow);
        // Fourteen frames cover indexes 0 to 13. The pause is 0.4 / 0.05 = 8 frames and the repeat
        // 0.1 / 0.05 = 2, so the next step would come at 14, just past the loop.
        for (int frame = 0; frame < 14; frame++)
        {
            host.Frame();
            if (host.Game.Input.NavigateStep == NavigateDirection.Down)
            {
                steps.Add(frame);
            }
        }
        // 0.05 s frames: the first step, a 0.4 s pause, then one every 0.1 s.
        Assert.Equal(new[] { 0, 8, 10, 12 }, steps);
    }

    [Fact]
    public void An_axis_nobody_set_up_reads_zero_and_is_logged_once()
    {
        using HeadlessHost host = NewHost();
        host.Frame();
        Assert.Equal(0f, host.Game.Input.GetAxis("Throttle"));
        Assert.False(host.Game.Input.GetButton("Throttle"));
        // The axis is read again in a later frame to show that its warning is not repeated. Axis
        // and button have separate messages, so both are counted.
        host.Frame();
        Assert.Equal(0f, host.Game.Input.GetAxis("Throttle"));
        Assert.Equal(1, host.Log.Count("Input axis 'Throttle' is not set up"));
        Assert.Equal(1, host.Log.Count("Input button 'Throttle' is not set up"));
    }
}
