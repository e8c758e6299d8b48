using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

// Components take part in interface events by implementing these. An event goes to the nearest
// enabled component with the handler on the object under the pointer or on its ancestors.

public interface IHoverHandler
{
    void PointerEntered(PointerEvent e);

    void PointerLeft(PointerEvent e);
}

public interface IPressHandler
{
    void PointerPressed(PointerEvent e);

    void PointerReleased(PointerEvent e);
}

/// <summary>Press and release on the same object.</summary>
public interface IClickHandler
{
    void Clicked(PointerEvent e);
}

public interface IDragHandler
{
    void DragStarted(PointerEvent e);

    void Dragged(PointerEvent e);

    void DragEnded(PointerEvent e);
}

/// <summary>A drag ended over this object; delivered before the dragged object hears the drag end.</summary>
public interface IDropHandler
{
    void Dropped(PointerEvent e);
}

public interface IScrollHandler
{
    void Scrolled(PointerEvent e);
}

public interface ISelectHandler
{
    void Selected();

    void Deselected();
}

/// <summary>Keyboard and gamepad steps for the selected object; return true when handled here.</summary>
public interface INavigationHandler
{
    bool Navigated(NavigateDirection direction);

    bool Submitted();

    bool Cancelled();
}

public interface ITextInputHandler
{
    void CharactersTyped(string characters);
}
