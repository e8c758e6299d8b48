using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.World;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// Turns the player's input into movement: the move direction and jump request for the motor,
/// sprinting with stamina, dodge rolls on a double tap, the double jump and fall damage.
/// </summary>
public partial class PlayerInputControllerC : Component
{
    /// <summary>A roll needs this much stamina, whatever it costs.</summary>
    public const float RollThreshold = 25f;
    public const float RollSpeed = 8f;
    public const float RollSeconds = 0.5f;
    public const float DoubleJumpSeconds = 0.25f;

    /// <summary>
    /// A second tap of a direction rolls when it comes more than the first and less than the second
    /// of these after the first tap, the same for every direction.
    /// </summary>
    public const float DoubleTapMin = 0.1f, DoubleTapMax = 0.4f;

    /// <summary>The named button that rolls at once, for players who do not double-tap.</summary>
    public const string DodgeButton = "Dodge";

    private const int RollLayer = 18;

    /// <summary>The level controller, for the HUD's jump button and stamina bar.</summary>
    public LevelManager? levelManager;
    public bool unableToMove;
    public SceneObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    public bool recover;
    public float staminaRecover = 1.4f;
    public float useStamina = 0.04f;
    public bool dodging;
    public Texture? staminaGauge;
    public Texture? staminaBorder;
    public float maxStamina = 100f;
    public float stamina = 100f;
    public float lastTime;
    public float recoverStamina;
    public Vector3 dir = Vector3.UnitZ;
    public bool doubleJump;
    public bool airJump;
    public bool airMove;
    public bool useMecanim = true;
    /// <summary>
    /// Copied from the attack controller: the animator bridge shows the jump state. The HUD's jump
    /// button and the jump key are one input button, so both jump by the same rule in either mode.
    /// </summary>
    public bool mobileMode;
    public bool mobileJumping;
    public DodgeSetting dodgeRollSetting = new();
    public FallDamage fallingDamage = new();
    public CharacterMotorC? motor;
    public CharacterController? controller;

    /// <summary>The on-screen stick; when set, its coordinates replace the movement axes.</summary>
    [RuntimeState]
    public OnScreenJoystick? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public float airTime;
    public float yPos;

    private StatusC? _status;

    protected override void BeforeFirstFrame()
    {
        motor = GetComponent<CharacterMotorC>();
        controller = GetComponent<CharacterController>();
        _status = GetComponent<StatusC>();
        stamina = maxStamina;
        mainModel ??= _status?.mainModel;
        if (GetComponent<AttackTriggerC>() is AttackTriggerC attack)
        {
            useMecanim = attack.useMecanim;
            mobileMode = attack.mobileMode;
        }
        // The HUD's jump button holds the "Jump" button itself (its HoldsInputButton), so it jumps by
        // the same rule as the key: a tap is a small jump, holding it a full one.
        levelManager = LevelManager.Find(Game);
    }

    protected override void Tick()
    {
        float dt = Clock.Delta;
        RecoverStaminaStep(dt);
        ShowStamina();
        if (motor == null || controller == null)
        {
            return;
        }
        if (HeldStill())
        {
            motor.inputMoveDirection = Vector3.Zero;
            motor.inputJump = false;
            if (sprint)
            {
                EndSprint();
            }
            return;
        }
        if (Clock.Scale == 0f)
        {
            return;
        }
        InputSystem input = Game.Input;
        if (dodging && !unableToMove)
        {
            controller.Move(Transform.TransformDirection(dir) * RollSpeed * dt);
            return;
        }
        if (dodgeRollSetting.canDodgeRoll)
        {
            DodgeInput(input);
        }
        SprintState(input);
        if (fallingDamage.enable)
        {
            if (!motor.grounded)
            {
                airTime += dt;
            }
            else
            {
                yPos = Transform.Position.Y;
            }
        }
        if (airJump)
        {
            var rise = new Vector3(input.GetAxis("Horizontal"), 2f, input.GetAxis("Vertical"));
            controller.Move(Transform.TransformDirection(rise) * 4f * dt);
            return;
        }
        if (input.GetButtonDown("Jump") && !motor.grounded && (doubleJump || _status?.hiddenStatus.doubleJump == true))
        {
            StartDoubleJump();
        }
        ReadMovement(input);
        bool jumpHeld = mobileJumping || input.GetButton("Jump");
        if (motor.grounded && jumpHeld && _status?.freeze != true && fallingDamage.enable)
        {
            // A jump starts the fall clock in credit, so an ordinary jump never hurts.
            airTime = -0.75f;
        }
        if (!unableToMove)
        {
            var v = new Vector3(moveHorizontal, 0f, moveVertical);
            float length = v.Length();
            if (length > 0f)
            {
                // Small deflections move quadratically slower.
                float scale = Math.Min(1f, length);
                v = v / length * (scale * scale);
            }
            motor.inputMoveDirection = Transform.TransformDirection(v);
        }
        motor.inputJump = jumpHeld;
        if (input.GetButtonDown("Jump"))
        {
            motor.PressJump();
        }
        if (mobileMode && useMecanim && GetComponent<PlayerMecanimAnimationC>() is PlayerMecanimAnimationC bridge)
        {
            bridge.jumping = true;
        }
        if (sprint)
        {
            motor.movement.maxForwardSpeed = sprintSpeed;
        }
    }

    // The HUD bar follows every change: rolls, guards and regeneration as well as the sprint drain.
    private void ShowStamina()
    {
        if (levelManager?.hudPopupManager?.staminaBar is { } bar && maxStamina > 0f)
        {
            bar.FillAmount = Math.Clamp(stamina / maxStamina, 0f, 1f);
        }
    }

    private bool HeldStill() =>
        _status?.freeze == true || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || _status?.canControl == false
        || levelManager?.hudPopupManager?.ControlsShown == false;

    private void RecoverStaminaStep(float dt)
    {
        if (!recover || sprint || dodging)
        {
            return;
        }
        if (recoverStamina >= staminaRecover)
        {
            StaminaRecovery();
        }
        else
        {
            recoverStamina += dt;
        }
    }

    /// <summary>One regeneration step: one stamina point, until full.</summary>
    public void StaminaRecovery()
    {
        stamina += 1f;
        if (stamina >= maxStamina)
        {
            stamina = maxStamina;
            recover = false;
            recoverStamina = 0f;
        }
        else
        {
            recoverStamina = staminaRecover - 0.02f;
        }
    }

    private void EndSprint()
    {
        sprint = false;
        recover = true;
        recoverStamina = 0f;
        if (motor != null)
        {
            motor.movement.maxForwardSpeed = walkSpeed;
        }
    }

    private void SprintState(InputSystem input)
    {
        // Shift is the desktop's sprint control: held to sprint, as long as stamina lasts.
        if (input.GetKeyDown(Key.LeftShift) && !sprint)
        {
            OnSprint(0);
            if (sprint)
            {
                StartRoutine(Dasher());
            }
        }
        if (!sprint)
        {
            // Walking does not hold back regeneration: only the end of a sprint restarts its delay.
            recover = true;
            motor!.movement.maxForwardSpeed = walkSpeed;
            return;
        }
        if (stamina <= 0f || input.GetKeyUp(Key.LeftShift))
        {
            EndSprint();
            return;
        }
        if (input.Touch.GetAxis("Vertical") < 0.02f || input.GetButtonDown("Fire1"))
        {
            recover = true;
            recoverStamina = 0f;
            motor!.movement.maxForwardSpeed = walkSpeed;
        }
    }

    private void DodgeInput(InputSystem input)
    {
        float now = (float)Clock.Now;
        bool onGround = controller!.IsGrounded;
        float vertical = input.GetAxis("Vertical");
        float horizontal = input.GetAxis("Horizontal");
        bool verticalDown = input.GetButtonDown("Vertical");
        bool horizontalDown = input.GetButtonDown("Horizontal");
        if (input.GetButtonDown(DodgeButton) && onGround)
        {
            RollTowardsInput(horizontal, vertical);
        }
        if (verticalDown && vertical > 0f)
        {
            TryRoll(now, onGround && horizontal == 0f, vertical > 0.03f, Vector3.UnitZ, dodgeRollSetting.dodgeForward);
        }
        if (verticalDown && vertical < 0f)
        {
            TryRoll(now, onGround && horizontal == 0f, vertical < -0.03f, -Vector3.UnitZ, dodgeRollSetting.dodgeBack);
        }
        bool verticalHeld = input.GetButton("Vertical");
        if (horizontalDown && horizontal < 0f)
        {
            TryRoll(now, onGround && !verticalHeld, horizontal < -0.03f, -Vector3.UnitX, dodgeRollSetting.dodgeLeft);
        }
        if (horizontalDown && horizontal > 0f)
        {
            TryRoll(now, onGround && !verticalHeld, horizontal > 0.03f, Vector3.UnitX, dodgeRollSetting.dodgeRight);
        }
    }

    /// <summary>The dodge button rolls the way the stick points, or the way the animal faces when it is at rest.</summary>
    private void RollTowardsInput(float horizontal, float vertical)
    {
        var local = new Vector3(horizontal, 0f, vertical);
        if (local.LengthSquared() < 0.01f)
        {
            local = Transform.InverseTransformDirection((mainModel ?? SceneObject).Transform.Forward);
            local.Y = 0f;
        }
        local = local.LengthSquared() > 1e-6f ? Vector3.Normalize(local) : Vector3.UnitZ;
        dir = local;
        AnimationClipData? clip = MathF.Abs(local.Z) >= MathF.Abs(local.X)
            ? (local.Z >= 0f ? dodgeRollSetting.dodgeForward : dodgeRollSetting.dodgeBack)
            : (local.X < 0f ? dodgeRollSetting.dodgeLeft : dodgeRollSetting.dodgeRight);
        StartRoutine(DodgeRoll(clip));
    }

    /// <summary>A second tap inside the window rolls; any other tap on the ground becomes the first tap.</summary>
    private void TryRoll(float now, bool ground, bool pushed, Vector3 direction, AnimationClipData? clip)
    {
        if (!ground)
        {
            return;
        }
        float since = now - lastTime;
        if (pushed && since < DoubleTapMax && since > DoubleTapMin)
        {
            lastTime = now;
            dir = direction;
            StartRoutine(DodgeRoll(clip));
        }
        else
        {
            lastTime = now;
        }
    }

    private void ReadMovement(InputSystem input)
    {
        if (joyStick != null)
        {
            moveHorizontal = joyStick.Horizontal;
            moveVertical = joyStick.Vertical;
        }
        else
        {
            moveHorizontal = input.Touch.GetAxis("Horizontal");
            moveVertical = input.Touch.GetAxis("Vertical");
        }
    }

    /// <summary>For scene controls that can only click: the motor is asked to jump for the next second (a full jump).</summary>
    public void MobileJump()
    {
        mobileJumping = true;
        Schedule(nameof(MobileJumpRelease), 1f);
    }

    public void MobileJumpRelease() => mobileJumping = false;

    /// <summary>Toggles the sprint; it starts only on the ground, when allowed and with stamina left.</summary>
    public void OnSprint(int val)
    {
        if (sprint)
        {
            sprint = false;
            return;
        }
        sprint = controller?.IsGrounded == true && canSprint && stamina > 0f;
    }

    public IEnumerator<Wait> DodgeRoll(AnimationClipData? anim)
    {
        if (stamina < RollThreshold || dodging || motor?.canControl != true)
        {
            yield break;
        }
        PlayRollClip(anim);
        dodging = true;
        stamina -= dodgeRollSetting.staminaUse;
        if (_status != null)
        {
            _status.dodge = true;
        }
        motor.canControl = false;
        yield return Wait.Seconds(RollSeconds);
        if (_status != null)
        {
            _status.dodge = false;
        }
        recover = true;
        motor.canControl = true;
        dodging = false;
        recoverStamina = 0f;
    }

    private void PlayRollClip(AnimationClipData? anim)
    {
        if (anim == null)
        {
            return;
        }
        if (useMecanim)
        {
            // The animation helper plays it when the player carries one.
            SendMessage("AttackAnimation", anim.Name);
            return;
        }
        LegacyAnimation? animation = mainModel?.GetComponent<LegacyAnimation>();
        if (animation == null)
        {
            return;
        }
        LegacyAnimationState state = animation.GetState(anim.Name) ?? animation.AddClip(anim);
        state.Layer = RollLayer;
        animation.Play(anim.Name);
    }

    /// <summary>
    /// The air jump: gravity off and a rise for <see cref="DoubleJumpSeconds"/> of game time, ended in
    /// <see cref="LateTick"/> (after the frame's moves, as a timed wait would end). A clock, not a
    /// routine, so a jump makes no garbage.
    /// </summary>
    private void StartDoubleJump()
    {
        if (airMove || motor == null)
        {
            return;
        }
        airJump = true;
        airMove = true;
        if (!useMecanim && (mainModel ?? SceneObject).GetComponent<LegacyAnimation>() is LegacyAnimation animation && animation.GetState("jump") != null)
        {
            animation.Play("jump");
        }
        motor.freezeGravity = true;
        _doubleJumpEnds = Clock.Now + DoubleJumpSeconds;
        _doubleJumpFrame = Clock.FrameCount;
    }

    private double _doubleJumpEnds = double.NaN;
    private long _doubleJumpFrame;

    protected override void LateTick()
    {
        // Never in the frame it began, then once the game clock reaches the end.
        if (double.IsNaN(_doubleJumpEnds) || Clock.FrameCount == _doubleJumpFrame || Clock.Now < _doubleJumpEnds)
        {
            return;
        }
        _doubleJumpEnds = double.NaN;
        if (motor != null)
        {
            motor.freezeGravity = false;
        }
        airJump = false;
    }

    /// <summary>The sprint drain: one stamina point every <see cref="useStamina"/> seconds while sprinting.</summary>
    public IEnumerator<Wait> Dasher()
    {
        while (sprint)
        {
            yield return Wait.Seconds(useStamina);
            stamina = Math.Max(0f, stamina - 1f);
            if (GetComponent<AttackTriggerC>()?.levelManager?.hudPopupManager?.staminaBar is { } bar && maxStamina > 0f)
            {
                bar.FillAmount = stamina / maxStamina;
            }
        }
    }

    /// <summary>Sent by the motor on landing: a long fall that ends lower than it began hurts.</summary>
    public void OnLand()
    {
        if (!fallingDamage.enable)
        {
            return;
        }
        FallDamage f = fallingDamage;
        if (airTime > f.minSurviveFall && Transform.Position.Y < yPos - f.surviveHeight)
        {
            int percent = (int)((airTime - 0.5f * f.minSurviveFall) * f.damageForSeconds);
            _status?.FallingDamage(percent);
            if (f.hitEffect != null)
            {
                Game.Spawn(f.hitEffect, Transform.Position, f.hitEffect.Prototype.Transform.LocalRotation);
            }
        }
        airTime = 0f;
    }

    protected override void ControllerHit(ControllerHit hit)
    {
        if (airMove && controller?.IsGrounded == true)
        {
            airMove = false;
            if (motor != null)
            {
                motor.freezeGravity = false;
            }
        }
    }
}
