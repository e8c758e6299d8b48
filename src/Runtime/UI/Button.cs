using Wildpath.Runtime.Events;

namespace Wildpath.Runtime.UI;

/// <summary>A push button: a click (press and release on it) or submit raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IClickHandler
{
    public GameEvent OnClick = new();

    public void Clicked(PointerEvent e) => Press();

    public override bool Submitted() => Press();

    /// <summary>Acts as if the player clicked it; nothing happens while it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable)
        {
            return false;
        }
        OnClick.Invoke();
        return true;
    }
}
