/*
 * Passes a click or submit on an option to the owning dropdown's Pick, and moves the selection
 * between neighbouring items by index.
 */
using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>One option of an open dropdown list.</summary>
public sealed class DropdownItem : Selectable, IClickHandler
{
    internal Dropdown? Owner { get; set; }

    public int Index { get; internal set; }

    public void Clicked(PointerEvent e)
    {
        if (IsInteractable)
        {
            // Pick destroys the open list, this item included, so nothing after it should rely on
            // the item being alive.
            Owner?.Pick(Index);
        }
    }

    public override bool Submitted()
    {
        Clicked(Events.Pointer);
        return true;
    }

    // The open list keeps the keyboard to itself: up and down walk its items.
    public override bool Navigated(NavigateDirection direction)
    {
        if (Owner != null)
        {
            int step = direction switch
            {
                NavigateDirection.Up => -1,
                NavigateDirection.Down => 1,
                _ => 0,
            };
            IReadOnlyList<DropdownItem> items = Owner.Items;
            int next = Index + step;
            // The ends do not wrap: from index 2 of 3, down gives 3 and the selection stays.
            if (step != 0 && next >= 0 && next < items.Count)
            {
                items[next].Select();
            }
        }
        return true;
    }

    public override bool Cancelled()
    {
        Owner?.Hide();
        return true;
    }
}
