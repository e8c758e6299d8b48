using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>Locks the mouse pointer to the window and hides it when its scene starts.</summary>
public class LockMouseC : Component
{
    protected override void BeforeFirstFrame()
    {
        Game.Input.PointerLocked = true;
        Game.Input.PointerVisible = false;
    }
}
