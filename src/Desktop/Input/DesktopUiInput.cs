using System.Numerics;
using System.Text;
using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Input;

/// <summary>
/// The interface's view of the game's input: pointer and primary button (left mouse, or a script's clicks),
/// wheel, menu navigation, submit and cancel, and the characters typed this frame. A press that an on-screen
/// control took is not a press on the interface.
/// </summary>
internal sealed class DesktopUiInput : IUiInput
{
    private readonly GameInstance _game;
    private readonly StringBuilder _typing = new();
    private string _typed = "";

    public DesktopUiInput(GameInstance game)
    {
        _game = game;
    }

    private InputSystem Input => _game.Input;

    public Vector2 PointerPosition => Input.PointerPosition;

    public bool PrimaryDown => Input.PrimaryButton.Down && !Input.Touch.PointerCaptured;

    public bool PrimaryHeld => Input.PrimaryButton.Held;

    public bool PrimaryUp => Input.PrimaryButton.Up;

    public float Wheel => Input.ScrollDelta;

    public string TypedCharacters => _typed;

    public MoveDirection Navigate => Input.NavigateStep switch
    {
        NavigateDirection.Up => MoveDirection.Up,
        NavigateDirection.Down => MoveDirection.Down,
        NavigateDirection.Left => MoveDirection.Left,
        NavigateDirection.Right => MoveDirection.Right,
        _ => MoveDirection.None,
    };

    public bool Submit => Input.SubmitDown;

    public bool Cancel => Input.CancelDown;

    /// <summary>Collects this frame's typing from the keyboard (call once a frame before the game's frame).</summary>
    public void PollTyping(bool acceptDevices)
    {
        _typing.Clear();
        if (acceptDevices)
        {
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                if (c >= 32 && c != 127)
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
        }
        _typed = _typing.Length == 0 ? "" : _typing.ToString();
    }

    /// <summary>Connects the interface to this input unless something else already has.</summary>
    public static DesktopUiInput? Attach(GameInstance game)
    {
        EventSystem events = game.GetSystem<EventSystem>();
        if (events.Input is not UiInputState)
        {
            return null;
        }
        var input = new DesktopUiInput(game);
        events.Input = input;
        return input;
    }
}
