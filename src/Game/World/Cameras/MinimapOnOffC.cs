/*
 * Flips the minimap object's active state on a key press or a direct call to OnOffCamera.
 */
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>"m" shows and hides the minimap camera.</summary>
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
        // With the object unset or destroyed, the toggle does nothing.
        if (minimapCam is { IsDestroyed: false } cam)
        {
            cam.SetActive(!cam.ActiveSelf);
        }
    }
}
