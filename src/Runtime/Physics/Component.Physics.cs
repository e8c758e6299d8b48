using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime.Scenes;

public abstract partial class Component
{
    /// <summary>The first physics step in which a collider overlaps a trigger volume of this object (or this object's collider overlaps a trigger).</summary>
    protected internal virtual void VolumeEntered(Collider other) { }

    /// <summary>Every further physics step while the overlap lasts.</summary>
    protected internal virtual void VolumeStayed(Collider other) { }

    /// <summary>The overlap ended, or one side was disabled, deactivated or destroyed.</summary>
    protected internal virtual void VolumeLeft(Collider other) { }

    /// <summary>A rigid body of this object, or a collider it touched, started touching something.</summary>
    protected internal virtual void Collided(Collision collision) { }

    /// <summary>This object's character controller touched a collider while moving.</summary>
    protected internal virtual void ControllerHit(ControllerHit hit) { }
}
