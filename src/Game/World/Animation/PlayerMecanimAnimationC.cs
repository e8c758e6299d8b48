using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>
/// The player's bridge to its animator: the attack controller plays combo and skill states through
/// it, and it mirrors the controller's attacking and flinch flags every frame.
/// </summary>
public class PlayerMecanimAnimationC : Component
{
    public SceneObject? player;
    public SceneObject? mainModel;
    public Animator? animator;
    public CharacterController? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public bool jumping;
    public bool attacking;
    public bool flinch;
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StatusC? stat;
    public float walkSpeed;
    public CharacterMotorC? CharacterMotorC;

    private AttackTriggerC? _attack;

    protected override void BeforeFirstFrame()
    {
        player ??= SceneObject;
        _attack = SceneObject.GetComponent<AttackTriggerC>();
        mainModel ??= _attack?.mainModel ?? SceneObject;
        animator ??= mainModel.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
        controller = player.GetComponent<CharacterController>();
        if (_attack != null)
        {
            _attack.useMecanim = true;
        }
    }

    protected override void Tick()
    {
        if (_attack != null)
        {
            attacking = _attack.onAttacking;
            flinch = _attack.flinch;
        }
    }

    /// <summary>Plays the animator state of that name at once (a combo step).</summary>
    public void PlayAnim(string anim)
    {
        animator?.Play(anim);
        Game.Log.Debug(anim); // each bite: chatter kept only when asked for
    }

    /// <summary>Leaves the jump and plays the state of that name at once (skills, rolls, the guard).</summary>
    public void AttackAnimation(string anim)
    {
        if (animator == null)
        {
            return;
        }
        animator.SetBool(jumpState, false);
        animator.Play(anim);
    }
}
