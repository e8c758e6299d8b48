using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>Switches between two parts of a screen: one to hide, one to show.</summary>
public class offcanvas : Component
{
    public SceneObject? Uishop;
    public SceneObject? Ushop;

    public void uishop()
    {
        Log("panel selected");
        Uishop?.SetActive(false);
    }

    public void ushop()
    {
        Log("panel selected");
        Ushop?.SetActive(true);
    }
}
