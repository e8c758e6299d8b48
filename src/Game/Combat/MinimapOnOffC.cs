using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// The minimap's switch; it names the camera that draws the map, which follows the player, and "m"
/// shows and hides that camera.
/// </summary>
public class MinimapOnOffC : Component
{
    public SceneObject? minimapCam;

    protected override void Tick()
    {
        if (Game.Input.GetKeyDown(Key.M))
        {
            OnOffCamera();
        }
    }

    public void OnOffCamera()
    {
        if (minimapCam is { IsDestroyed: false } cam)
        {
            cam.SetActive(!cam.ActiveSelf);
        }
    }
}
