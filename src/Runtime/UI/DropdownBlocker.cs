using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>Covers the screen behind an open dropdown list: a press anywhere else closes the list.</summary>
public sealed class DropdownBlocker : Component, IPressHandler
{
    internal Dropdown? Owner { get; set; }

    public void PointerPressed(PointerEvent e) => Owner?.Hide();

    public void PointerReleased(PointerEvent e)
    {
    }
}
