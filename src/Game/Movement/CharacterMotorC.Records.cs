using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

public partial class CharacterMotorC
{
    /// <summary>How a platform's speed carries over when the character leaves it.</summary>
    public enum MovementTransferOnJump
    {
        None = 0,
        InitTransfer = 1,
        PermaTransfer = 2,
        PermaLocked = 3,
    }

    /// <summary>Speed limits, accelerations, gravity and the current velocity.</summary>
    [Serializable]
    public class CharacterMotorMovement
    {
        public float maxForwardSpeed = 6f;
        public float maxSidewaysSpeed = 6f;
        public float maxBackwardsSpeed = 6f;

        /// <summary>Speed factor over the slope of the movement in degrees (uphill positive).</summary>
        public Curve slopeSpeedMultiplier = new(new Keyframe(-90f, 1f), new Keyframe(0f, 1f), new Keyframe(90f, 0f));
        public float maxGroundAcceleration = 30f;
        public float maxAirAcceleration = 20f;
        public float gravity = 10f;
        public float maxFallSpeed = 20f;
        public CollisionFlags collisionFlags;
        public Vector3 velocity;

        /// <summary>Platform velocity taken over when leaving a platform.</summary>
        public Vector3 frameVelocity;
        public Vector3 hitPoint;
        public Vector3 lastHitPoint = new(float.PositiveInfinity, 0f, 0f);
    }

    /// <summary>Jump settings and the state of the jump in progress.</summary>
    [Serializable]
    public class CharacterMotorJumping
    {
        public bool enabled = true;

        /// <summary>Height reached by a tap of the jump request.</summary>
        public float baseHeight = 1f;

        /// <summary>Further height while the request is held.</summary>
        public float extraHeight = 4.1f;
        public float perpAmount;
        public float steepPerpAmount = 0.5f;
        public bool jumping;
        public bool holdingJumpButton;
        public float lastStartTime;
        public float lastButtonDownTime = -100f;
        public Vector3 jumpDir = Vector3.UnitY;
    }

    /// <summary>Moving platforms: what the character stands on and how it follows.</summary>
    [Serializable]
    public class CharacterMotorMovingPlatform
    {
        public bool enabled = true;
        public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;
        public Transform? hitPlatform;
        public Transform? activePlatform;
        public Vector3 activeLocalPoint;
        public Vector3 activeGlobalPoint;
        public Quaternion activeLocalRotation = Quaternion.Identity;
        public Quaternion activeGlobalRotation = Quaternion.Identity;
        public Matrix4x4 lastMatrix = Matrix4x4.Identity;
        public Vector3 platformVelocity;
        public bool newPlatform;
    }

    /// <summary>Sliding down ground steeper than the controller's slope limit.</summary>
    [Serializable]
    public class CharacterMotorSliding
    {
        public bool enabled = true;
        public float slidingSpeed = 15f;
        public float sidewaysControl = 1f;
        public float speedControl = 0.4f;
    }
}
