using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.Hosting;

/// <summary>
/// Scripted input for headless play sessions. Presses and moves take effect in the next frame, as
/// they would from a device; only <see cref="Click"/> advances frames itself.
/// </summary>
public static class HeadlessInput
{
    public static void PressKey(this HeadlessHost host, Key key) => host.Game.Input.Devices.PressKey(key);

    public static void ReleaseKey(this HeadlessHost host, Key key) => host.Game.Input.Devices.ReleaseKey(key);

    public static void PressKey(this HeadlessHost host, string keyName) => host.PressKey(ParseKey(keyName));

    public static void ReleaseKey(this HeadlessHost host, string keyName) => host.ReleaseKey(ParseKey(keyName));

    /// <summary>A press and release before the next frame: down and held in it, up in the one after.</summary>
    public static void TapKey(this HeadlessHost host, Key key)
    {
        host.PressKey(key);
        host.ReleaseKey(key);
    }

    /// <summary>Holds a named button ("Jump", "Fire1") as an on-screen button would.</summary>
    public static void PressButton(this HeadlessHost host, string buttonName) => host.Game.Input.Script.Button(buttonName).Press();

    public static void ReleaseButton(this HeadlessHost host, string buttonName) => host.Game.Input.Script.Button(buttonName).Release();

    /// <summary>Holds a named axis at a value (unsmoothed, like a stick) until released.</summary>
    public static void HoldAxis(this HeadlessHost host, string axisName, float value) => host.Game.Input.Script.Axis(axisName).Value = value;

    public static void ReleaseAxis(this HeadlessHost host, string axisName) => host.HoldAxis(axisName, 0f);

    public static void MovePointer(this HeadlessHost host, Vector2 position) => host.Game.Input.Devices.MovePointerTo(position);

    public static void MovePointer(this HeadlessHost host, float x, float y) => host.MovePointer(new Vector2(x, y));

    /// <summary>Mouse motion without moving the pointer, as with a locked pointer.</summary>
    public static void MoveMouse(this HeadlessHost host, float dx, float dy) => host.Game.Input.Devices.AddPointerDelta(new Vector2(dx, dy));

    public static void Scroll(this HeadlessHost host, float notches) => host.Game.Input.Devices.AddWheel(notches);

    public static void PressMouse(this HeadlessHost host, MouseButton button = MouseButton.Left) => host.Game.Input.Devices.PressMouseButton(button);

    public static void ReleaseMouse(this HeadlessHost host, MouseButton button = MouseButton.Left) => host.Game.Input.Devices.ReleaseMouseButton(button);

    /// <summary>Moves the pointer there and clicks: pressed in one frame, released in the next (two frames run).</summary>
    public static void Click(this HeadlessHost host, Vector2 position, MouseButton button = MouseButton.Left)
    {
        host.MovePointer(position);
        host.PressMouse(button);
        host.Frame();
        host.ReleaseMouse(button);
        host.Frame();
    }

    public static void Click(this HeadlessHost host, float x, float y) => host.Click(new Vector2(x, y));

    public static void SetGamepadAxis(this HeadlessHost host, GamepadAxis axis, float value) => host.Game.Input.Devices.SetGamepadAxis(axis, value);

    public static void PressGamepadButton(this HeadlessHost host, GamepadButton button) => host.Game.Input.Devices.PressGamepadButton(button);

    public static void ReleaseGamepadButton(this HeadlessHost host, GamepadButton button) => host.Game.Input.Devices.ReleaseGamepadButton(button);

    private static Key ParseKey(string name) =>
        KeyNames.TryParse(name, out Key key) ? key : throw new ArgumentException($"'{name}' is not a key name.", nameof(name));
}
