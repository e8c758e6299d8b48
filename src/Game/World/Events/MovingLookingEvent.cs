using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Events;

/// <summary>
/// Moves its object towards a destination and turns it towards a target in each physics step, for
/// the steps of an event, and tells the step when it has arrived.
/// </summary>
public class MovingLookingEvent : Component
{
    public Vector3 destinationPosition;
    public SceneObject? destinationObject;
    public float moveSpeed = 5f;
    public SceneObject? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    /// <summary>Sent to the own object on arrival; "" sends none.</summary>
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    /// <summary>The step has been told of the arrival.</summary>
    public bool stopSending;
    public EventSetting? source;

    private CharacterController? _controller;

    protected override void PhysicsTick()
    {
        float step = Clock.FixedDelta;
        if (onLooking && lookAtObject is { IsDestroyed: false } look)
        {
            Vector3 d = look.Transform.Position - Transform.Position;
            if (lockYAngle)
            {
                d.Y = 0f;
            }
            if (d.LengthSquared() > 0f)
            {
                Quaternion goal = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, Math.Clamp(step * lookSpeed, 0f, 1f));
            }
        }
        if (!onMoving)
        {
            return;
        }
        if (destinationObject is { IsDestroyed: false } dest)
        {
            destinationPosition = dest.Transform.Position;
        }
        if (useCharacterController)
        {
            MoveTowardsTarget(destinationPosition);
            return;
        }
        float dist = Vector3.Distance(Transform.Position, destinationPosition);
        if (dist >= reachDistance)
        {
            float most = moveSpeed * step;
            Transform.Position = dist <= most ? destinationPosition : Transform.Position + (destinationPosition - Transform.Position) / dist * most;
        }
        if (dist <= reachDistance)
        {
            Arrive();
        }
    }

    /// <summary>One step towards the target through the object's character controller, which meets what is in the way.</summary>
    public void MoveTowardsTarget(Vector3 target)
    {
        _controller ??= GetComponent<CharacterController>();
        Vector3 d = target - Transform.Position;
        if (d.Length() > reachDistance)
        {
            if (_controller == null)
            {
                LogWarning($"'{SceneObject.Name}' is to move through its character controller but has none");
                onMoving = false;
                return;
            }
            _controller.Move(Vector3.Normalize(d) * moveSpeed * Clock.FixedDelta);
            return;
        }
        Arrive();
    }

    private void Arrive()
    {
        if (stopWhenReach)
        {
            onMoving = false;
            onLooking = false;
        }
        if (sendMsgWhenReact.Length > 0)
        {
            SceneObject.SendMessage(sendMsgWhenReact);
        }
        if (source != null && !stopSending)
        {
            stopSending = true;
            source.NextEvent();
        }
    }
}
