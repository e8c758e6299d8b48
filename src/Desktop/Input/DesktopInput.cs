using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using GameKey = Wildpath.Runtime.Input.Key;
using GameMouse = Wildpath.Runtime.Input.MouseButton;
using GamePadAxis = Wildpath.Runtime.Input.GamepadAxis;
using GamePadButton = Wildpath.Runtime.Input.GamepadButton;

namespace Wildpath.Desktop.Input;

/// <summary>
/// Reports the keyboard, mouse and gamepad to the game's input once a frame (on the main thread), merged
/// with what an input script holds. Mouse motion counts as looking only while the pointer is locked or the
/// right button is held, so moving over the interface does not swing the camera.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (GamePadButton Game, Raylib_cs.GamepadButton Device)[] s_padButtons =
    {
        (GamePadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamePadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamePadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamePadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamePadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamePadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamePadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamePadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamePadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamePadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamePadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamePadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamePadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamePadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    private readonly GameInstance _game;
    private readonly Dictionary<string, VirtualAxis> _scriptAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _scriptButtons = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = new();
    private readonly System.Text.StringBuilder _typing = new();
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _padWasConnected;

    private readonly bool _scriptOnly;

    public DesktopInput(GameInstance game)
        : this(game, scriptOnly: false)
    {
    }

    private DesktopInput(GameInstance game, bool scriptOnly)
    {
        _game = game;
        _scriptOnly = scriptOnly;
    }

    /// <summary>Input from a script alone, with no window or devices: how a recording is replayed headless.</summary>
    public static DesktopInput ScriptOnly(GameInstance game) => new(game, scriptOnly: true);

    private InputSystem Input => _game.Input;

    /// <summary>Reports this frame's devices; with acceptDevices false (an error screen is up) only the script counts.</summary>
    public void Poll(int screenWidth, int screenHeight, ScriptState? script, bool acceptDevices)
    {
        DeviceInput devices = Input.Devices;
        if (_scriptOnly)
        {
            // Nothing but the script: what a replay sees is what was recorded.
            if (script != null)
            {
                PollKeyboard(devices, script, devicesToo: false);
                if (script.Typed.Length > 0)
                {
                    devices.TypeText(script.Typed);
                }
                PollMouse(devices, script, devicesToo: false);
                PollScriptPad(devices, script, devicePad: false);
                ApplyScriptNames(script);
            }
            return;
        }
        ApplyPointerMode(screenWidth, screenHeight);
        if (acceptDevices)
        {
            PollKeyboard(devices, script);
            PollTyping(devices, script);
            PollMouse(devices, script);
            PollGamepad(devices);
        }
        else
        {
            devices.ReleaseAll();
            if (script != null)
            {
                PollKeyboard(devices, script, devicesToo: false);
                PollMouse(devices, script, devicesToo: false);
            }
        }
        if (script != null)
        {
            PollScriptPad(devices, script, devicePad: acceptDevices && Raylib.IsGamepadAvailable(0));
            ApplyScriptNames(script);
        }
    }

    /// <summary>Characters typed this frame for text fields: '\b' erases one, '\n' ends the edit.</summary>
    private void PollTyping(DeviceInput devices, ScriptState? script)
    {
        _typing.Clear();
        _typing.Append(script?.Typed ?? "");
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typing.Append(char.ConvertFromUtf32(c));
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            _typing.Append('\b');
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            _typing.Append('\n');
        }
        if (_typing.Length > 0)
        {
            devices.TypeText(_typing.ToString());
        }
    }

    /// <summary>The window lost focus: let go of everything so nothing stays held meanwhile.</summary>
    public void ReleaseAll() => Input.Devices.ReleaseAll();

    private static void PollKeyboard(DeviceInput devices, ScriptState? script, bool devicesToo = true)
    {
        foreach ((GameKey key, KeyboardKey device) in KeyMap.Pairs)
        {
            bool held = devicesToo && Raylib.IsKeyDown(device);
            if (devicesToo && Raylib.IsKeyPressed(device))
            {
                // A tap shorter than a frame still counts: press first, then report what is held now.
                devices.PressKey(key);
            }
            if (script != null && script.KeysHeld.Count > 0 && script.KeysHeld.Contains(KeyNames.NameOf(key)))
            {
                held = true;
            }
            devices.SetKey(key, held);
        }
    }

    private void PollMouse(DeviceInput devices, ScriptState? script, bool devicesToo = true)
    {
        bool right = devicesToo && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        bool looking = _cursorLocked || right;
        if (devicesToo)
        {
            if (_cursorLocked)
            {
                // The pointer stays put while locked; only its motion counts.
                devices.AddPointerDelta(Raylib.GetMouseDelta());
            }
            else
            {
                Vector2 position = Raylib.GetMousePosition();
                if (looking)
                {
                    devices.MovePointerTo(position);
                }
                else
                {
                    // Plain pointer motion is not look input.
                    devices.PlacePointer(position);
                }
            }
            devices.AddWheel(Raylib.GetMouseWheelMove());
        }
        bool left = devicesToo && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (devicesToo && Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            devices.PressMouseButton(GameMouse.Left);
        }
        if (devicesToo && Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Right))
        {
            devices.PressMouseButton(GameMouse.Right);
        }
        bool middle = devicesToo && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        if (script != null)
        {
            if (script.Pointer is Vector2 p && p != devices.PointerPosition)
            {
                // A script's pointer jumps; its look steps are the motion.
                devices.PlacePointer(p);
            }
            devices.AddPointerDelta(script.PointerDelta);
            devices.AddWheel(script.Wheel);
            left |= script.PrimaryHeld;
            right |= script.RightHeld;
            middle |= script.MiddleHeld;
        }
        devices.SetMouseButton(GameMouse.Left, left);
        devices.SetMouseButton(GameMouse.Right, right);
        devices.SetMouseButton(GameMouse.Middle, middle);
    }

    private void PollGamepad(DeviceInput devices)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        devices.GamepadConnected = connected;
        if (!connected)
        {
            if (_padWasConnected)
            {
                foreach ((GamePadButton b, _) in s_padButtons)
                {
                    devices.SetGamepadButton(b, false);
                }
                for (GamePadAxis a = GamePadAxis.LeftX; a <= GamePadAxis.RightTrigger; a++)
                {
                    devices.SetGamepadAxis(a, 0f);
                }
                _padWasConnected = false;
            }
            return;
        }
        _padWasConnected = true;
        foreach ((GamePadButton b, Raylib_cs.GamepadButton d) in s_padButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, d))
            {
                devices.PressGamepadButton(b);
            }
            devices.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, d));
        }
        // Raylib's sticks have +y down and triggers from -1 to 1.
        devices.SetGamepadAxis(GamePadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        devices.SetGamepadAxis(GamePadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        devices.SetGamepadAxis(GamePadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        devices.SetGamepadAxis(GamePadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        devices.SetGamepadAxis(GamePadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f);
        devices.SetGamepadAxis(GamePadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f);
    }

    /// <summary>
    /// A script's pad buttons and axes: held on top of a real pad's, or standing for a pad when none is
    /// plugged in (then what the script lets go is let go).
    /// </summary>
    private static void PollScriptPad(DeviceInput devices, ScriptState script, bool devicePad)
    {
        if (!script.PadUsed)
        {
            return;
        }
        devices.GamepadConnected = true;
        foreach ((GamePadButton b, _) in s_padButtons)
        {
            if (script.PadHeld.Contains(b))
            {
                devices.SetGamepadButton(b, true);
            }
            else if (!devicePad)
            {
                devices.SetGamepadButton(b, false);
            }
        }
        for (GamePadAxis a = GamePadAxis.LeftX; a <= GamePadAxis.RightTrigger; a++)
        {
            if (script.PadAxes.TryGetValue(a, out float v) && v != 0f)
            {
                devices.SetGamepadAxis(a, v);
            }
            else if (!devicePad)
            {
                devices.SetGamepadAxis(a, 0f);
            }
        }
    }

    /// <summary>The game's pad buttons a player can press (the triggers are axes).</summary>
    public static IEnumerable<GamePadButton> PadButtons => s_padButtons.Select(p => p.Game);

    /// <summary>The script's named axes and buttons go in through the touch layer, like on-screen controls.</summary>
    private void ApplyScriptNames(ScriptState script)
    {
        foreach ((string name, float value) in script.Axes)
        {
            if (!_scriptAxes.TryGetValue(name, out VirtualAxis? axis))
            {
                axis = Input.Touch.CreateVirtualAxis(name);
                _scriptAxes.Add(name, axis);
            }
            axis.Value = value;
        }
        _scratch.Clear();
        foreach (string name in _scriptAxes.Keys)
        {
            if (!script.Axes.ContainsKey(name))
            {
                _scratch.Add(name);
            }
        }
        foreach (string name in _scratch)
        {
            _scriptAxes[name].Value = 0f;
        }
        foreach (string name in script.ButtonsHeld)
        {
            if (!_scriptButtons.TryGetValue(name, out VirtualButton? button))
            {
                button = Input.Touch.CreateVirtualButton(name);
                _scriptButtons.Add(name, button);
            }
            button.Press();
        }
        foreach ((string name, VirtualButton button) in _scriptButtons)
        {
            if (!script.ButtonsHeld.Contains(name))
            {
                button.Release();
            }
        }
    }

    /// <summary>Follows the game's wishes for the pointer: locked (hidden, held in the window) and visible.</summary>
    private void ApplyPointerMode(int width, int height)
    {
        bool locked = Input.PointerLocked;
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
                Raylib.SetMousePosition(width / 2, height / 2);
            }
            _cursorHidden = locked;
        }
        if (!locked)
        {
            bool hide = !Input.PointerVisible;
            if (hide != _cursorHidden)
            {
                _cursorHidden = hide;
                if (hide)
                {
                    Raylib.HideCursor();
                }
                else
                {
                    Raylib.ShowCursor();
                }
            }
        }
    }
}
