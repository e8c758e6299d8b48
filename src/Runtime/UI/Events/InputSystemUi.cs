using System.Numerics;
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>The interface's view of the game's input devices: pointer, primary button, wheel, text and menu keys.</summary>
public sealed class InputSystemUi : IUiInput
{
    private readonly InputSystem _input;

    public InputSystemUi(InputSystem input)
    {
        _input = input;
    }

    public Vector2 PointerPosition => _input.PointerPosition;
    public bool PrimaryDown => _input.PrimaryButton.Down;
    public bool PrimaryHeld => _input.PrimaryButton.Held;
    public bool PrimaryUp => _input.PrimaryButton.Up;
    public float Wheel => _input.ScrollDelta;
    public string TypedCharacters => _input.TypedCharacters;
    public NavigateDirection Navigate => _input.NavigateStep;
    public bool Submit => _input.SubmitDown;
    public bool Cancel => _input.CancelDown;
}
