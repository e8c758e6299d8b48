namespace Wildpath.Runtime.Scenes;

public abstract partial class Component
{
    /// <summary>
    /// The immediate-mode GUI pass, once a frame after the late hooks while active and enabled:
    /// record boxes, labels, textures and buttons at window-pixel rectangles.
    /// </summary>
    protected internal virtual void DrawGui(Gui gui) { }
}
