using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>The interface's view of the game's input devices: pointer, primary button, wheel, text and menu keys.</summary>
public sealed class InputSystemUi : IUiInput
{
    private readonly GameInstance _game;
    private InputSystem? _inputSystem;

    // The devices are looked up on first use, so making the interface does not load input settings early.
    public InputSystemUi(GameInstance game)
    {
        _game = game;
    }

    private InputSystem Devices => _inputSystem ??= _game.Input;

    public Vector2 PointerPosition => Devices.PointerPosition;
    // A press taken by an on-screen stick or button belongs to it, not to the interface underneath.
    public bool PrimaryDown => Devices.PrimaryButton.Down && !Devices.Touch.PointerCaptured;
    public bool PrimaryHeld => Devices.PrimaryButton.Held && !Devices.Touch.PointerCaptured;
    public bool PrimaryUp => Devices.PrimaryButton.Up;
    public float Wheel => Devices.ScrollDelta;
    public string TypedCharacters => Devices.TypedCharacters;
    public NavigateDirection Navigate => Devices.NavigateStep;
    public bool Submit => Devices.SubmitDown;
    public bool Cancel => Devices.CancelDown;
}
