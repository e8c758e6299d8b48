using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Behaviours;

/// <summary>
/// A place a <see cref="DraggableImage"/> is dropped on: it takes the picture named like
/// <see cref="SlottedItem"/> when it is free, and tells <see cref="ControllerObject"/> "Slotted" or "NotSlotted".
/// </summary>
public class SlotHandler : Component, IDropHandler
{
    public const string SlottedMessage = "Slotted";
    public const string NotSlottedMessage = "NotSlotted";

    /// <summary>The picture last dropped on any slot.</summary>
    public static SceneObject? SlottedObject;

    public static void ResetProcessWide() => SlottedObject = null;

    public SceneObject? ControllerObject;
    public SceneObject? SlottedItem;
    [RuntimeState] public SceneObject? item;

    /// <summary>The picture in the slot, if any.</summary>
    public SceneObject? Item
    {
        get
        {
            if (SceneObject.ChildCount > 0)
            {
                Log("has child");
                return SceneObject.GetChild(0);
            }
            return null;
        }
    }

    public void Dropped(PointerEvent e)
    {
        SceneObject? dragged = DraggableImage.DraggedItem;
        SlottedObject = dragged;
        item = Item;
        if (dragged != null && item == null && SlottedItem != null && string.Equals(dragged.Name, SlottedItem.Name, StringComparison.Ordinal))
        {
            dragged.SetParent(SceneObject, keepWorldPosition: true);
            if (dragged.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = new Vector2(0.5f, 0.5f);
                rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                dragged.Transform.LocalPosition = Vector3.Zero;
            }
            ControllerObject?.SendMessage(SlottedMessage);
        }
        else
        {
            ControllerObject?.SendMessage(NotSlottedMessage);
        }
        DraggableImage.DraggedItem = null;
    }
}
