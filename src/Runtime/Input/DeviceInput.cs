using System.Numerics;

namespace Wildpath.Runtime.Input;

/// <summary>
/// Raw device state as the host reports it between frames: key and button presses, pointer
/// position and motion, wheel, gamepad. The input system turns it into this frame's edges at the
/// start of the next frame. Presses are remembered as events, so a press and release that both
/// happen before one frame still count.
/// </summary>
public sealed class DeviceInput
{
    private readonly PressQueue[] _controls = new PressQueue[InputControls.DigitalCount];
    private readonly float[] _padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private Vector2 _pointerDelta;
    private float _wheel;
    private bool _pointerMoved;
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool GamepadConnected { get; set; }

    public void PressKey(Key key) => Press(InputControls.Of(key));

    public void ReleaseKey(Key key) => Release(InputControls.Of(key));

    /// <summary>For hosts that poll held state: a change from the last call counts as a press or a release.</summary>
    public void SetKey(Key key, bool held) => Set(InputControls.Of(key), held);

    public bool IsKeyHeld(Key key) => _controls[InputControls.Of(key)].Physical;

    public void PressMouseButton(MouseButton button) => Press(InputControls.Of(button));

    public void ReleaseMouseButton(MouseButton button) => Release(InputControls.Of(button));

    public void SetMouseButton(MouseButton button, bool held) => Set(InputControls.Of(button), held);

    public void PressGamepadButton(GamepadButton button) => Press(InputControls.Of(button));

    public void ReleaseGamepadButton(GamepadButton button) => Release(InputControls.Of(button));

    public void SetGamepadButton(GamepadButton button, bool held) => Set(InputControls.Of(button), held);

    /// <summary>Moves the pointer to a position; the motion since the last position adds to this frame's delta.</summary>
    public void MovePointerTo(Vector2 position)
    {
        if (_pointerMoved)
        {
            _pointerDelta += position - PointerPosition;
        }
        PointerPosition = position;
        _pointerMoved = true;
    }

    /// <summary>Puts the pointer at a position without counting it as motion (plain pointing, not looking).</summary>
    public void PlacePointer(Vector2 position)
    {
        PointerPosition = position;
        _pointerMoved = true;
    }

    /// <summary>
    /// Motion reported without a position change (a locked pointer stays put while the mouse moves).
    /// Pixels, +x right, +y down like the position.
    /// </summary>
    public void AddPointerDelta(Vector2 delta) => _pointerDelta += delta;

    /// <summary>Wheel notches, positive away from the player (zoom in).</summary>
    public void AddWheel(float notches) => _wheel += notches;

    /// <summary>Stick values -1..1 with up and right positive; triggers 0..1 (more than half counts as pressed).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        value = float.IsFinite(value) ? Math.Clamp(value, trigger ? 0f : -1f, 1f) : 0f;
        _padAxes[(int)axis] = value;
        if (trigger)
        {
            GamepadButton asButton = axis == GamepadAxis.LeftTrigger ? GamepadButton.LeftTrigger : GamepadButton.RightTrigger;
            Set(InputControls.Of(asButton), value > 0.5f);
        }
    }

    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>Lets go of everything held (the window lost focus, the pad was unplugged).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _controls.Length; i++)
        {
            _controls[i].Release();
        }
        Array.Clear(_padAxes);
    }

    internal void Press(int control) => _controls[control].Press();

    internal void Release(int control) => _controls[control].Release();

    internal void Set(int control, bool held)
    {
        if (held)
        {
            Press(control);
        }
        else
        {
            Release(control);
        }
    }

    /// <summary>One control as the next frame shows it: one press or release per frame, in order.</summary>
    internal bool NextHeld(int control, bool shown) => _controls[control].Next(shown);

    internal float Analog(int control) => control switch
    {
        InputControls.MouseX => _pointerDelta.X,
        InputControls.MouseY => -_pointerDelta.Y,
        InputControls.MouseWheel => _wheel,
        _ => _padAxes[control - 3],
    };

    internal Vector2 PointerDelta => _pointerDelta;

    /// <summary>Text typed since the last frame ('\b' erases, '\n' ends an edit), for text fields.</summary>
    public void TypeText(string text) => _typed.Append(text);

    internal string TakeTyped()
    {
        if (_typed.Length == 0)
        {
            return "";
        }
        string text = _typed.ToString();
        _typed.Clear();
        return text;
    }

    internal float Wheel => _wheel;

    /// <summary>Forgets the events of the frame just read.</summary>
    internal void EndRead()
    {
        _pointerDelta = Vector2.Zero;
        _wheel = 0f;
    }
}
