using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>The interface's view of the game's input devices: pointer, primary button, wheel, text and menu keys.</summary>
public sealed class InputSystemUi : IUiInput
{
    private readonly InputSystem _devices;

    public InputSystemUi(GameInstance game)
    {
        _devices = game.Input;
    }

    public Vector2 PointerPosition => _devices.PointerPosition;
    // A press taken by an on-screen stick or button belongs to it, not to the interface underneath.
    public bool PrimaryDown => _devices.PrimaryButton.Down && !_devices.Touch.PointerCaptured;
    public bool PrimaryHeld => _devices.PrimaryButton.Held && !_devices.Touch.PointerCaptured;
    public bool PrimaryUp => _devices.PrimaryButton.Up;
    public float Wheel => _devices.ScrollDelta;
    public string TypedCharacters => _devices.TypedCharacters;
    public NavigateDirection Navigate => _devices.NavigateStep;
    public bool Submit => _devices.SubmitDown;
    public bool Cancel => _devices.CancelDown;
}
