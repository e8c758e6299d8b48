/*
 * Turns a requested direction and jump into a velocity, moves the controller by it, and keeps the
 * speed really reached as the start of the next step. MotorStep does this from PhysicsTick, or
 * from Tick when useFixedUpdate is off: input first, then gravity and jumping, then the ride on
 * the platform, then the move. Contacts reported to ControllerHit during that move decide whether
 * the character is grounded, so the velocity is worked out with the ground normal of the step
 * before. PhysicsTick also measures the platform's speed, which is added on leaving a platform and
 * taken off on landing. BounceUp starts a timed state in which Tick pushes the controller up and
 * back.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// Moves a character controller like a walking creature: accelerates towards the requested
/// direction at speeds that depend on the direction and the slope, falls with gravity up to a speed
/// limit, jumps higher while the request is held, slides off too-steep ground and rides moving
/// platforms. Tells its object "OnJump", "OnFall" and "OnLand".
/// </summary>
public partial class CharacterMotorC : Component
{
    /// <summary>A jump requested this long before landing is still made on landing.</summary>
    public const float JumpBufferSeconds = 0.2f;

    /// <summary>
    /// When false, the requested direction is zeroed each step and jumps are refused, while gravity
    /// and platforms still act.
    /// </summary>
    public bool canControl = true;

    /// <summary>Upper limit of the upward speed carried into each airborne step.</summary>
    public float limitVelocityY = 5f;
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;

    /// <summary>No vertical speed at all: gravity and jumping are skipped.</summary>
    public bool freezeGravity;

    /// <summary>Bounces are refused.</summary>
    public bool stability;
    public bool playerLandingAnim;
    public bool useFixedUpdate = true;

    /// <summary>Requested direction in world axes; its length (0 to 1) scales the speed.</summary>
    public Vector3 inputMoveDirection;
    /// <summary>
    /// The held state of the jump request: while it stays true, a jump in progress can gain the
    /// extra height.
    /// </summary>
    public bool inputJump;
    private bool _jumpPressed;
    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();
    public CharacterMotorMovingPlatform movingPlatform = new();
    public CharacterMotorSliding sliding = new();
    /// <summary>
    /// Changes only in MotorStep, on landing or losing the ground, and at take-off in
    /// ApplyGravityAndJumping.
    /// </summary>
    public bool grounded = true;
    /// <summary>
    /// Zero when the last move met no ground, which TooSteep also counts as steep; callers
    /// therefore ask it only while grounded.
    /// </summary>
    public Vector3 groundNormal;
    public Vector3 lastGroundNormal;
    public Transform? tr;
    public CharacterController? controller;

    private int _physicsSteps;
    private bool _moving;
    private Vector3 _moveOffset;

    protected override void Created()
    {
        controller = GetComponent<CharacterController>();
        tr = Transform;
    }

    protected override void Tick()
    {
        if (!useFixedUpdate)
        {
            MotorStep(Clock.Delta);
        }
        if (bounce && controller != null)
        {
            float t = Clock.Delta;
            // The push is given in the object's own axes, up and backwards, so it follows the way
            // the object faces. The 10 * t taken off below is this frame's alone and does not
            // build up over the bounce.
            Vector3 d = Transform.TransformDirection(new Vector3(0f, boucingForce, -backForce));
            controller.Move(new Vector3(d.X, d.Y - 10f * t, d.Z - 10f * t) * t);
        }
    }

    protected override void PhysicsTick()
    {
        // Counted before the bounce check, so a routine waiting on physics steps goes on during a
        // bounce.
        _physicsSteps++;
        if (bounce)
        {
            return;
        }
        float dt = Clock.Delta;
        if (movingPlatform.enabled)
        {
            CharacterMotorMovingPlatform p = movingPlatform;
            if (p.activePlatform is Transform platform && !platform.SceneObject.IsDestroyed)
            {
                Matrix4x4 now = platform.WorldMatrix;
                // A platform just stepped on has no earlier matrix to compare with, so the first
                // physics step only records one and the second gives a speed. The speed is that of
                // the character's contact point, so a turning platform counts too.
                if (!p.newPlatform && dt > 0f)
                {
                    p.platformVelocity = (Vector3.Transform(p.activeLocalPoint, now) - Vector3.Transform(p.activeLocalPoint, p.lastMatrix)) / dt;
                }
                p.lastMatrix = now;
                p.newPlatform = false;
            }
            else
            {
                p.activePlatform = null;
                p.platformVelocity = Vector3.Zero;
            }
        }
        if (useFixedUpdate)
        {
            MotorStep(dt);
        }
    }

    private void MotorStep(float t)
    {
        // A step of zero length is refused because the speed reached is found by dividing by t.
        if (controller == null || t <= 0f || !controller.IsActiveAndEnabled)
        {
            return;
        }
        Transform self = Transform;
        Vector3 velocity = movement.velocity;
        // Input must come before gravity: in the air it clears the vertical speed, which the next
        // call restores from movement.velocity.
        velocity = ApplyInputVelocityChange(velocity, t);
        velocity = ApplyGravityAndJumping(velocity, t);

        if (MoveWithPlatform() && movingPlatform.activePlatform is Transform carrier)
        {
            // The point stored at the end of the last step is put through the platform's present
            // matrix; the difference is how far the platform has carried it since.
            Vector3 displacement = Vector3.Transform(movingPlatform.activeLocalPoint, carrier.WorldMatrix) - movingPlatform.activeGlobalPoint;
            if (displacement != Vector3.Zero)
            {
                controller.Move(displacement);
            }
            // The rotation the character would have if fixed to the platform, against the one it
            // had. Only the yaw is applied, so a tilting platform does not tip the character over.
            Quaternion turned = carrier.Rotation * movingPlatform.activeLocalRotation * Quaternion.Inverse(movingPlatform.activeGlobalRotation);
            float yaw = Angles.Wrap180(Angles.ToEuler(turned).Y);
            if (yaw != 0f)
            {
                self.Rotate(new Vector3(0f, yaw, 0f), Space.World);
            }
        }

        // Read after the platform's carry, so the ride does not count as the character's own
        // speed.
        Vector3 lastPosition = self.Position;
        Vector3 offset = velocity * t;
        // Pressing down by the step height, or by the horizontal distance if longer, keeps contact
        // on steps and on descents up to 45 degrees. At 6 units a second and t = 0.02 the distance
        // is 0.12, so a step offset of 0.3 wins.
        float pushDown = Math.Max(controller.StepOffset, new Vector3(offset.X, 0f, offset.Z).Length());
        if (grounded)
        {
            offset.Y -= pushDown;
        }

        // Cleared right before the move because ControllerHit fills them in during it; whatever is
        // still empty afterwards was not touched.
        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;
        _moving = true;
        _moveOffset = offset;
        movement.collisionFlags = controller.Move(offset);
        _moving = false;
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        if (movingPlatform.enabled && movingPlatform.hitPlatform != null && movingPlatform.activePlatform != movingPlatform.hitPlatform)
        {
            // The new platform's matrix is recorded at once, and newPlatform holds back the speed
            // measurement until a physics step has passed.
            movingPlatform.activePlatform = movingPlatform.hitPlatform;
            movingPlatform.lastMatrix = movingPlatform.hitPlatform.WorldMatrix;
            movingPlatform.newPlatform = true;
        }

        Vector3 oldH = new(velocity.X, 0f, velocity.Z);
        Vector3 measured = (self.Position - lastPosition) / t;
        if (oldH == Vector3.Zero)
        {
            measured = new Vector3(0f, measured.Y, 0f);
        }
        else
        {
            var newH = new Vector3(measured.X, 0f, measured.Z);
            // Only the share of the wanted horizontal velocity that was achieved is kept, never
            // sideways or backwards. Wanted (4, 0, 0) and measured (3, 0, 1) give 12 / 16 = 0.75,
            // so (3, 0, 0) remains.
            float along = Math.Clamp(Vector3.Dot(newH, oldH) / oldH.LengthSquared(), 0f, 1f);
            measured = oldH * along + new Vector3(0f, measured.Y, 0f);
        }
        movement.velocity = measured;

        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0f)
            {
                // A drop faster than asked comes from the press onto the ground; keeping it would
                // turn that press into falling speed.
                movement.velocity.Y = velocity.Y;
            }
            else
            {
                // Something above stopped the rise: the held jump ends.
                jumping.holdingJumpButton = false;
            }
        }

        bool onGround = groundNormal.Y > 0.01f;
        if (grounded && !onGround)
        {
            grounded = false;
            if (TransfersOnLeaving())
            {
                // Kept apart from the velocity as well, since PermaTransfer adds it to the wanted
                // velocity for as long as the character is in the air.
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }
            SendMessage("OnFall");
            // Undoes the press onto the ground that found none.
            self.Position += new Vector3(0f, pushDown, 0f);
        }
        else if (!grounded && onGround)
        {
            grounded = true;
            jumping.jumping = false;
            if (TransfersOnLeaving())
            {
                // Only landing on a new platform waits (two steps); otherwise the velocity is mended at once, without a routine's garbage.
                if (movingPlatform.newPlatform)
                {
                    StartRoutine(SubtractNewPlatformVelocity());
                }
                else
                {
                    movement.velocity -= movingPlatform.platformVelocity;
                }
            }
            SendMessage("OnLand");
            if (playerLandingAnim)
            {
                SendMessage("PlayLandingAnim");
            }
        }

        if (MoveWithPlatform() && movingPlatform.activePlatform is Transform platform)
        {
            CharacterMotorMovingPlatform p = movingPlatform;
            // The centre of the capsule's lower sphere. With centre 1, height 2 and radius 0.5 it
            // lies 0.5 above the position. Stored after the move, it is what the next step's carry
            // starts from.
            p.activeGlobalPoint = self.Position + Vector3.UnitY * (controller.Center.Y - controller.Height * 0.5f + controller.Radius);
            p.activeLocalPoint = platform.InverseTransformPoint(p.activeGlobalPoint);
            p.activeGlobalRotation = self.Rotation;
            p.activeLocalRotation = Quaternion.Inverse(platform.Rotation) * p.activeGlobalRotation;
        }
    }

    private bool TransfersOnLeaving() => movingPlatform.enabled
        && movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer;

    /// <summary>
    /// PermaLocked keeps following in the air, which works because activePlatform stays set after
    /// the character has left it.
    /// </summary>
    private bool MoveWithPlatform() => movingPlatform.enabled
        && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked)
        && movingPlatform.activePlatform != null;

    private Vector3 ApplyInputVelocityChange(Vector3 velocity, float t)
    {
        if (!canControl)
        {
            inputMoveDirection = Vector3.Zero;
        }
        Vector3 desired;
        if (grounded && TooSteep())
        {
            // The horizontal part of the normal points downhill. With the default settings, full
            // input downhill slides at (1 + 0.4) * 15 = 21 and full input uphill still slides down
            // at (1 - 0.4) * 15 = 9.
            Vector3 downhill = SafeNormalize(new Vector3(groundNormal.X, 0f, groundNormal.Z));
            Vector3 along = downhill * Vector3.Dot(inputMoveDirection, downhill);
            desired = (downhill + along * sliding.speedControl + (inputMoveDirection - along) * sliding.sidewaysControl) * sliding.slidingSpeed;
        }
        else
        {
            desired = DesiredHorizontalVelocity();
        }
        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            // Without this, air control would brake the character back to its own speed and the
            // platform's speed would fade during the jump.
            desired += movement.frameVelocity;
            desired.Y = 0f;
        }
        if (grounded)
        {
            desired = OntoGround(desired, groundNormal);
        }
        else
        {
            // Keeps the fall out of the change below, so it does not use up the acceleration meant
            // for steering.
            velocity.Y = 0f;
        }
        // The most the velocity may change in one step: 30 * 0.02 = 0.6 on the ground by default,
        // so reaching 6 from rest takes ten steps.
        float maxChange = (grounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration) * t;
        Vector3 change = desired - velocity;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = SafeNormalize(change) * maxChange;
        }
        if (grounded)
        {
            velocity += change;
            // On a rising slope the wanted velocity points up; the upward part is dropped so that
            // walking uphill does not become a take-off.
            velocity.Y = Math.Min(velocity.Y, 0f);
        }
        else if (canControl)
        {
            velocity += change;
        }
        return velocity;
    }

    /// <summary>
    /// A press of the jump, kept until the next step sees it: a tap of one frame can fall in a frame
    /// that has no physics step, and <see cref="inputJump"/> alone would be let go before it is read.
    /// </summary>
    public void PressJump() => _jumpPressed = true;

    private Vector3 ApplyGravityAndJumping(Vector3 velocity, float t)
    {
        bool jump = inputJump || _jumpPressed;
        // Cleared before the early returns, so a press made while gravity is frozen is dropped and
        // not saved for later.
        _jumpPressed = false;
        if (freezeGravity)
        {
            return new Vector3(velocity.X, 0f, velocity.Z);
        }
        // Reached during a bounce only when the motor steps from Tick, as PhysicsTick returns
        // before stepping.
        if (bounce)
        {
            return Vector3.Zero;
        }
        float now = (float)Clock.Now;
        CharacterMotorJumping j = jumping;
        if (!jump || !canControl)
        {
            j.holdingJumpButton = false;
            // -100 marks that no press is waiting. Letting go clears the time, so an early press
            // is still good on landing only if it is held until then.
            j.lastButtonDownTime = -100f;
        }
        // Only the first step of a press sets the time. Holding on does not renew it, so a jump
        // held for longer than the buffer is not repeated on landing.
        if (jump && j.lastButtonDownTime < 0f && canControl)
        {
            j.lastButtonDownTime = now;
        }
        if (grounded)
        {
            velocity.Y = Math.Min(0f, velocity.Y) - movement.gravity * t;
        }
        else
        {
            if (movement.velocity.Y > limitVelocityY)
            {
                movement.velocity.Y = limitVelocityY;
            }
            velocity.Y = movement.velocity.Y - movement.gravity * t;
            // Rising at take-off speed for extraHeight / JumpSpeed seconds covers about
            // extraHeight. By default that is 4.1 / 4.47, or 0.92 seconds.
            if (j.jumping && j.holdingJumpButton && now < j.lastStartTime + j.extraHeight / JumpSpeed(j.baseHeight))
            {
                // The held jump cancels gravity along the jump's direction.
                velocity += j.jumpDir * movement.gravity * t;
            }
            velocity.Y = Math.Max(velocity.Y, -movement.maxFallSpeed);
        }
        if (grounded)
        {
            if (j.enabled && canControl && now - j.lastButtonDownTime < JumpBufferSeconds)
            {
                // Set before the move, so this step is not pressed onto the ground and MotorStep
                // does not report a fall.
                grounded = false;
                j.jumping = true;
                j.lastStartTime = now;
                j.lastButtonDownTime = -100f;
                j.holdingJumpButton = true;
                j.jumpDir = SlerpDirection(Vector3.UnitY, groundNormal, TooSteep() ? j.steepPerpAmount : j.perpAmount);
                // Drops the gravity already taken off above, so the jump starts at its full speed.
                velocity.Y = 0f;
                velocity += j.jumpDir * JumpSpeed(j.baseHeight);
                if (TransfersOnLeaving())
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump");
            }
            else
            {
                j.holdingJumpButton = false;
            }
        }
        return velocity;
    }

    protected override void ControllerHit(ControllerHit hit)
    {
        // During the motor's own move the whole requested offset decides whether it went down; for
        // other moves, such as the platform's carry, the hit's own direction does.
        float moveY = _moving ? _moveOffset.Y : hit.MoveDirection.Y;
        Vector3 n = hit.Normal;
        // Of several contacts in a move the flattest wins, and only a downward move can find
        // ground.
        if (n.Y > 0f && n.Y > groundNormal.Y && moveY < 0f)
        {
            // A contact within about 0.03 of the last one keeps the earlier normal, so the slope
            // does not flicker while the character stands on one spot.
            groundNormal = (hit.Point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero
                ? n
                : lastGroundNormal;
            movingPlatform.hitPlatform = hit.Transform;
            movement.hitPoint = hit.Point;
            movement.frameVelocity = Vector3.Zero;
        }
    }

    /// <summary>Gives back the platform speed taken at take-off, unless the character landed on the same platform.</summary>
    private IEnumerator<Wait> SubtractNewPlatformVelocity()
    {
        if (movingPlatform.newPlatform)
        {
            Transform? platform = movingPlatform.activePlatform;
            // The first of these steps records the platform's matrix and the second measures its
            // speed, so it is known only after both.
            int until = _physicsSteps + 2;
            while (_physicsSteps < until)
            {
                yield return Wait.NextFrame;
            }
            if (grounded && platform == movingPlatform.activePlatform)
            {
                yield break;
            }
        }
        movement.velocity -= movingPlatform.platformVelocity;
    }

    private bool TooSteep() =>
        groundNormal.Y <= MathF.Cos((controller?.SlopeLimit ?? 45f) * (MathF.PI / 180f));

    private Vector3 DesiredHorizontalVelocity()
    {
        Quaternion rotation = Transform.Rotation;
        // The speed limits are for forward, backward and sideways, so the direction is taken into
        // the character's own axes and back again.
        Vector3 local = Vector3.Transform(inputMoveDirection, Quaternion.Inverse(rotation));
        float maxSpeed = MaxSpeedInDirection(local);
        if (grounded)
        {
            // The slope is the climb angle of the velocity reached in the last step: equal speed
            // upwards and along the ground gives 45 degrees, downhill is negative.
            float slope = MathF.Asin(Math.Clamp(SafeNormalize(movement.velocity).Y, -1f, 1f)) * (180f / MathF.PI);
            maxSpeed *= movement.slopeSpeedMultiplier.Evaluate(slope);
        }
        return Vector3.Transform(local * maxSpeed, rotation);
    }

    /// <summary>
    /// The speed limit in a local direction: an ellipse with the sideways speed across and the
    /// forward or backward speed along.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        if (desiredMovementDirection == Vector3.Zero || movement.maxSidewaysSpeed <= 0f)
        {
            return desiredMovementDirection == Vector3.Zero ? 0f : desiredMovementDirection.Z > 0f ? movement.maxForwardSpeed : movement.maxBackwardsSpeed;
        }
        float k = (desiredMovementDirection.Z > 0f ? movement.maxForwardSpeed : movement.maxBackwardsSpeed) / movement.maxSidewaysSpeed;
        // Without speed along the facing axis the ellipse is flat, and dividing by k would fail:
        // only a purely sideways direction has any speed.
        if (k <= 0f)
        {
            return Math.Abs(desiredMovementDirection.Z) > 1e-6f ? 0f : movement.maxSidewaysSpeed;
        }
        // Squeezing Z by k turns the ellipse into a circle, and stretching the unit vector again
        // gives the limit. Forward 8 and sideways 4 make k = 2; the direction (1, 0, 1) becomes
        // (0.894, 0, 0.447), then (0.894, 0, 0.894), of length 1.265, so the limit is 5.06.
        Vector3 u = SafeNormalize(new Vector3(desiredMovementDirection.X, 0f, desiredMovementDirection.Z / k));
        return new Vector3(u.X, 0f, u.Z * k).Length() * movement.maxSidewaysSpeed;
    }

    /// <summary>Upward speed that reaches a height against this motor's gravity.</summary>
    public float JumpSpeed(float targetJumpHeight) => MathF.Sqrt(2f * targetJumpHeight * movement.gravity);

    public void BounceUp(float force, float jtime, float bforce)
    {
        // A second bounce is refused while one runs, so the first keeps its forces and its end
        // time.
        if (bounce || stability)
        {
            return;
        }
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(EndBounce(jtime));
        }
    }

    private IEnumerator<Wait> EndBounce(float seconds)
    {
        yield return Wait.Seconds(seconds);
        bounce = false;
    }

    /// <summary>
    /// Tilts a velocity into the ground plane without changing its length or heading. With the
    /// normal (0.6, 0.8, 0), (3, 0, 0) becomes (2.4, -1.8, 0). A zero normal gives zero.
    /// </summary>
    private static Vector3 OntoGround(Vector3 desired, Vector3 normal)
    {
        Vector3 sideways = Vector3.Cross(Vector3.UnitY, desired);
        return SafeNormalize(Vector3.Cross(sideways, normal)) * desired.Length();
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        // Very short vectors give zero, as dividing by their length could yield NaN or a
        // meaningless direction.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Turns direction a towards b by a fraction of the angle between them.</summary>
    private static Vector3 SlerpDirection(Vector3 a, Vector3 b, float fraction)
    {
        Vector3 to = SafeNormalize(b);
        if (to == Vector3.Zero || fraction == 0f)
        {
            return a;
        }
        float cos = Math.Clamp(Vector3.Dot(a, to), -1f, 1f);
        // The part of the target at right angles to a; it is zero when both point the same or
        // opposite ways, and a is then returned. A normal 30 degrees off vertical with a fraction
        // of 0.5 gives a direction 15 degrees off. Direction a must have length 1.
        Vector3 across = SafeNormalize(to - a * cos);
        if (across == Vector3.Zero)
        {
            return a;
        }
        float angle = MathF.Acos(cos) * fraction;
        return a * MathF.Cos(angle) + across * MathF.Sin(angle);
    }
}
