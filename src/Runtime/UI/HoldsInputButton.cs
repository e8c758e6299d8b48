using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Makes the interface button on this object a source of a named input button: while the pointer
/// holds it down, the input button is held, so the game reads it exactly as it reads the key bound
/// to the same name (a tap is a tap, a long press a long press). Its click event still fires as usual.
/// The button is <see cref="Control"/> when set (so a template's button can get one from a child
/// added by its instance), otherwise the one on this object.
/// </summary>
public sealed class HoldsInputButton : Component
{
    public string ButtonName = "Jump";
    public Selectable? Control;

    private Selectable? _control;
    private VirtualButton? _input;

    protected internal override void BecameEnabled()
    {
        _control = Control ?? GetComponent<Selectable>();
        _input = Game.Input.Touch.CreateVirtualButton(ButtonName);
    }

    protected internal override void BecameDisabled()
    {
        _input?.Dispose();
        _input = null;
    }

    // The interface routes the pointer before the frame's hooks, so the press is seen from the next frame on.
    protected internal override void Tick()
    {
        if (_input == null)
        {
            return;
        }
        if (_control is { IsPressed: true, IsInteractable: true })
        {
            _input.Press();
        }
        else
        {
            _input.Release();
        }
    }
}
