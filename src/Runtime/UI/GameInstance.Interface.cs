using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>The window size in pixels, which canvases and the GUI pass lay out against.</summary>
    public ScreenInfo Screen { get; } = new();
}
