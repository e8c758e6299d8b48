using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Behaviours;

/// <summary>
/// A picture the player drags onto a <see cref="SlotHandler"/> (a quiz answer). Dropped on the right
/// slot it stays there and can no longer be dragged; anywhere else it goes back where it was.
/// </summary>
public class DraggableImage : Component, IDragHandler
{
    /// <summary>The picture being dragged now, or the last one dragged.</summary>
    public static SceneObject? DraggedItem;

    public static void ResetProcessWide() => DraggedItem = null;

    public Vector3 OldPos;
    public SceneObject? OldParent;

    private CanvasGroup? _group;
    private RectTransform? _rect;

    public void DragStarted(PointerEvent e)
    {
        DraggedItem = SceneObject;
        _rect ??= GetComponent<RectTransform>();
        OldPos = _rect == null ? Transform.Position : new Vector3(_rect.AnchoredPosition, 0f);
        OldParent = SceneObject.Parent;
        // Let the pointer see through it, so the slot underneath receives the drop.
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
    }

    public void Dragged(PointerEvent e)
    {
        if (_rect != null)
        {
            _rect.ScreenPosition = e.Position;
        }
    }

    public void DragEnded(PointerEvent e)
    {
        if (_group != null)
        {
            _group.BlocksRaycasts = true;
        }
        if (SceneObject.Parent != OldParent)
        {
            Game.Destroy(this);
            return;
        }
        if (_rect != null)
        {
            _rect.AnchoredPosition = new Vector2(OldPos.X, OldPos.Y);
        }
    }
}
