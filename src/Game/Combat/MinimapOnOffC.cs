using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>The minimap's switch; it names the camera that draws the map, which follows the player.</summary>
public class MinimapOnOffC : Component
{
    public SceneObject? minimapCam;
}
