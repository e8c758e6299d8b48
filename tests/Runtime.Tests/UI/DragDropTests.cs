/*
 * Exercises a drag from press to release with two small components: an item that follows the
 * pointer and a slot that adopts it. Both write to one shared log, so the order of their callbacks
 * can be compared as a string. The item decides at the end of the drag whether to go home by
 * checking if its parent changed, which works because the slot's drop callback runs before that.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

public class DragDropTests
{
    // A draggable item as the game builds one: it follows the pointer, lets rays through while dragged,
    // and returns home unless a slot took it.
    private sealed class Item : Component, IDragHandler
    {
        /// <summary>
        /// Null until the test assigns the log right after adding the component, which must happen
        /// before a drag starts.
        /// </summary>
        public List<string> Seen = null!;
        /// <summary>
        /// Parent at the start of the drag. DragEnded compares against it to tell whether a slot
        /// adopted the item.
        /// </summary>
        private SceneObject? _home;
        private Vector2 _homePosition;

        public void DragStarted(PointerEvent e)
        {
            Seen.Add("begin " + Name);
            _home = SceneObject.Parent;
            _homePosition = GetComponent<RectTransform>()!.ScreenPosition;
            // The item stays under the pointer while it is dragged. If it kept blocking rays, it
            // would cover the slot and be found as the drop target itself.
            GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        }

        public void Dragged(PointerEvent e) => GetComponent<RectTransform>()!.ScreenPosition = e.Position;

        public void DragEnded(PointerEvent e)
        {
            Seen.Add("end " + Name);
            GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
            // An unchanged parent means no slot took the item. If this ran before Dropped, the
            // parent would still be the old one and the item would snap back first.
            if (SceneObject.Parent == _home)
            {
                GetComponent<RectTransform>()!.ScreenPosition = _homePosition;
            }
        }
    }

    private sealed class Slot : Component, IDropHandler
    {
        public List<string> Seen = null!;

        public void Dropped(PointerEvent e)
        {
            Seen.Add($"drop {e.Dragged?.Name} on {Name}");
            SceneObject dragged = e.Dragged!;
            if (dragged.Name == "Bone")
            {
                // The new parent is set first, so the zero position that follows is relative to
                // the slot and centres the item in it.
                dragged.SetParent(SceneObject);
                dragged.GetComponent<RectTransform>()!.LocalPosition = Vector2.Zero;
            }
        }
    }

    /// <summary>
    /// The slot is centred at 640 + 260 = 900 and the bone at 640 - 200 = 440. Releasing at 900
    /// leaves the bone in the slot, while releasing at 300 meets no slot and sends it back to 440.
    /// </summary>
    [Theory]
    [InlineData(900f, "begin Bone|drop Bone on Slot|end Bone", 900f)]
    [InlineData(300f, "begin Bone|end Bone", 440f)]
    public void The_drop_reaches_the_object_under_the_pointer_before_the_drag_ends(float releaseX, string expected, float finalX)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        var log = new List<string>();
        Image slot = UiScene.Panel(canvas, "Slot", new Vector2(260, 0), new Vector2(100, 100));
        slot.SceneObject.AddComponent<Slot>().Seen = log;
        Image bone = UiScene.Panel(canvas, "Bone", new Vector2(-200, 0), new Vector2(60, 60));
        bone.SceneObject.AddComponent<CanvasGroup>();
        bone.SceneObject.AddComponent<Item>().Seen = log;
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();

        input.Press(new Vector2(440, 360));
        host.Frame();
        input.MovePointer(new Vector2(445, 360));
        host.Frame();
        Assert.Empty(log); // still under the drag threshold
        // 160 pixels from the press is past the threshold, so the drag begins and the bone's
        // centre moves to the pointer itself. At 600 it is over neither its old place nor the
        // slot.
        input.MovePointer(new Vector2(600, 360));
        host.Frame();
        Assert.Equal(600f, bone.ScreenRect.Center.X, 1);
        input.MovePointer(new Vector2(releaseX, 360));
        host.Frame();
        input.Release();
        host.Frame();

        Assert.Equal(expected, string.Join("|", log));
        Assert.Equal(finalX, bone.ScreenRect.Center.X, 1);
    }
}
