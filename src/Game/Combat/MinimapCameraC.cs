using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// The minimap camera: stays above its target at its own height and draws the map into the minimap's
/// texture. Height and world rotation are the ones it was made with, so as a child of the turning,
/// bobbing orbit camera it still looks straight down from the same height.
/// </summary>
public class MinimapCameraC : Component
{
    public SceneObject? target;

    private float _height;
    private Quaternion _worldRotation;

    protected override void Created()
    {
        _height = Transform.Position.Y;
        _worldRotation = Transform.Rotation;
    }

    protected override void LateTick()
    {
        if (target == null || target.IsDestroyed)
        {
            target = Game.FindWithTag(Tags.Player);
            if (target == null)
            {
                return;
            }
        }
        Vector3 at = target.Transform.Position;
        Transform.Position = new Vector3(at.X, _height, at.Z);
        Transform.Rotation = _worldRotation;
    }
}
