using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>The window size in pixels, which canvases and the GUI pass lay out against.</summary>
    public ScreenInfo Screen { get; } = new();

    // Attached up front: a system added in the middle of a phase would shift the systems being walked,
    // and a button's click (during the input phase) often starts the first tween.
    private void AttachInterfaceSystems()
    {
        GetSystem<CanvasSystem>();
        GetSystem<EventSystem>();
        GetSystem<GuiSystem>();
        GetSystem<Tweener>();
    }
}
