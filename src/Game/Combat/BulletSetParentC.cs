using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>A carrier that goes along with its shooter (a breath, a swipe) for <see cref="duration"/> seconds.</summary>
public class BulletSetParentC : Component
{
    public float duration = 1f;

    /// <summary>Walls do not stop it.</summary>
    public bool penetrate;
    public Template? hitEffect;
    public bool setRotation;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationSetTo;

    private BulletStatusC? _carrier;

    protected override void BeforeFirstFrame()
    {
        _carrier = GetComponent<BulletStatusC>();
        hitEffect = _carrier?.hitEffect ?? hitEffect;
        if (setRotation)
        {
            Transform.Rotation = Angles.Euler(rotationSetTo);
        }
        // It stays where it was made relative to the shooter, wherever the shooter stands or turns.
        if (_carrier?.shooter is { IsDestroyed: false } shooter)
        {
            SceneObject.SetParent(shooter, keepWorldPosition: true);
        }
        Game.Destroy(SceneObject, duration);
    }

    protected override void VolumeEntered(Collider other)
    {
        if (!penetrate && other.CompareTag(ProjectileFlight.WallTag))
        {
            ProjectileFlight.Stop(this, _carrier, hitEffect, explode: false);
        }
    }
}
