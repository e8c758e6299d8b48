using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Physics;

/// <summary>A contact a character controller made while moving; a value, so moving allocates nothing.</summary>
public readonly struct ControllerHit
{
    internal ControllerHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; }

    /// <summary>The unit direction of the sweep that made the contact.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far that sweep was asked to go.</summary>
    public float MoveLength { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
