using System.Numerics;
using Wildpath.Game.World;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>The melee combo, its dash, the guard, and the knock-back when the player is hit.</summary>
public partial class AttackTriggerC
{
    public const string HurtParameter = "hurt";

    // A bite and a knock-back run in steps on the frame instead of as routines, so fighting makes no
    // garbage: a step ends at its time, never in the frame that began it (as a routine's wait would).
    private enum ComboStep { None, WindUp, Recover }

    private ComboStep _comboStep;
    private double _comboStepEnds;
    private long _comboStepFrame;
    private float _comboPause;
    private bool _comboLastHit;
    private double _dashEnds = -1;
    private double _knockEnds = -1;

    /// <summary>One hit of the combo: its clip and sounds, the wind-up, the carrier, the recovery or the pause.</summary>
    public void AttackCombo()
    {
        if (c >= attackCombo.Length)
        {
            c = 0;
        }
        if (stat?.dodge == true)
        {
            return;
        }
        if (requireItemId > 0 && _inventory?.RemoveItem(requireItemId, 1) != true)
        {
            Log(RequirePrefix + requireItemName);
            return;
        }
        AnimationClipData? clip = attackCombo[c];
        if (clip == null && !useMecanim)
        {
            Log(MissingComboClip);
            return;
        }
        ReadAttack();
        isCasting = true;
        onAttacking = true;
        TakeControl(whileAttack, dash: true);
        PlayComboSounds();
        _comboPause = PlayComboClip(clip);
        _comboLastHit = false;
        BeginComboStep(ComboStep.WindUp, atkDelay1);
    }

    private void BeginComboStep(ComboStep step, float seconds)
    {
        _comboStep = step;
        _comboStepEnds = Clock.Now + seconds;
        _comboStepFrame = Clock.FrameCount;
    }

    /// <summary>Moves the bite on when its step is over: the carrier after the wind-up, control back after the recovery.</summary>
    private void AdvanceCombo()
    {
        if (_comboStep == ComboStep.None || Clock.FrameCount <= _comboStepFrame || Clock.Now < _comboStepEnds)
        {
            return;
        }
        if (_comboStep == ComboStep.WindUp)
        {
            c++;
            nextFire = (float)Clock.Now + attackSpeed;
            SpawnAttackPrefab();
            if (c < attackCombo.Length)
            {
                BeginComboStep(ComboStep.Recover, attackSpeed);
            }
            else
            {
                c = 0;
                atkDelay = true;
                _comboLastHit = true;
                BeginComboStep(ComboStep.Recover, _comboPause);
            }
            return;
        }
        _comboStep = ComboStep.None;
        if (_comboLastHit)
        {
            atkDelay = false;
        }
        isCasting = false;
        onAttacking = false;
        if (stat != null)
        {
            stat.canControl = true;
        }
    }

    private void ReadAttack()
    {
        if (stat != null)
        {
            str = stat.addAtk;
            matk = stat.addMatk;
        }
    }

    private void TakeControl(whileAtk rule, bool dash)
    {
        if (rule == whileAtk.WalkFree || stat == null)
        {
            return;
        }
        stat.canControl = false;
        if (rule == whileAtk.MeleeFwd)
        {
            if (dash)
            {
                MeleeDash();
            }
            else
            {
                meleefwd = true;
            }
        }
    }

    private void PlayComboSounds()
    {
        if (_voice == null)
        {
            return;
        }
        AudioClip?[] voices = sound.attackComboVoice;
        if (c < voices.Length && voices[c] is AudioClip voice)
        {
            _voice.PlayOneShot(voice);
        }
        if (attackSoundEffect != null)
        {
            _voice.PlayOneShot(attackSoundEffect);
        }
    }

    /// <summary>
    /// Plays combo clip <paramref name="clip"/> and returns the pause that follows the combo's last hit:
    /// the clip's own length at its speed, so the animal finishes the bite before it can start again.
    /// </summary>
    private float PlayComboClip(AnimationClipData? clip)
    {
        SceneObject model = mainModel ?? SceneObject;
        float speed = attackAnimationSpeed > 0f ? attackAnimationSpeed : 1f;
        if (!useMecanim)
        {
            if (model.GetComponent<LegacyAnimation>() is LegacyAnimation animation && clip != null)
            {
                LegacyAnimationState state = animation.GetState(clip.Name) ?? animation.AddClip(clip);
                state.Layer = AttackLayer;
                state.Speed = speed;
                animation.Play(clip.Name);
            }
            return clip != null ? clip.Length / speed : 0f;
        }
        if (model.GetComponent<Animator>() is Animator animator && mecanimSetting.useSetTriggerAtk)
        {
            animator.SetTrigger(mecanimSetting.triggerName);
            if (Game.Log.IsOn(Runtime.Diagnostics.LogLevel.Debug))
            {
                Game.Log.Debug("Attack trigger " + mecanimSetting.triggerName);
            }
            return clip?.Length ?? 0f;
        }
        if (_bridge != null && clip != null)
        {
            Game.Log.Debug(nameof(World.Animation.PlayerMecanimAnimationC));
            _bridge.PlayAnim(clip.Name);
            return clip.Length;
        }
        return 0f;
    }

    /// <summary>A carrier at the attack point with the player's attack; animation events may call it too.</summary>
    public void SpawnAttackPrefab()
    {
        if (attackPrefab == null)
        {
            return;
        }
        ReadAttack();
        Transform at = (attackPoint is { IsDestroyed: false } point ? point : SceneObject).Transform;
        SceneObject copy = CarrierPool.Spawn(Game, attackPrefab, at.Position, at.Rotation);
        if (copy.GetComponent<BulletStatusC>() is BulletStatusC carrier)
        {
            carrier.Setting(str, matk, Tags.Player, SceneObject);
            if (stat is { hiddenStatus.drainTouch: > 0 })
            {
                carrier.drainHp += stat.hiddenStatus.drainTouch;
            }
        }
    }

    /// <summary>The short step forward of a bite.</summary>
    public void MeleeDash()
    {
        meleefwd = true;
        _dashEnds = Clock.Now + DashSeconds;
    }

    /// <summary>The knock-back of a hit: the animal is pushed along the blow for a moment.</summary>
    public void KnockBack()
    {
        flinch = true;
        _knockEnds = Clock.Now + KnockSeconds;
    }

    // The dash and the knock-back end at their times; a dash set by a skill has no time and stays.
    private void EndTimedMoves()
    {
        double now = Clock.Now;
        if (_dashEnds >= 0 && now >= _dashEnds)
        {
            _dashEnds = -1;
            meleefwd = false;
        }
        if (_knockEnds >= 0 && now >= _knockEnds)
        {
            _knockEnds = -1;
            flinch = false;
            // The animal's controller keeps "hurt" as a bool: left set, it would hold the hurt pose.
            if ((mainModel ?? SceneObject).GetComponent<Animator>() is Animator animator && IsBool(animator, HurtParameter))
            {
                animator.SetBool(HurtParameter, false);
            }
        }
    }

    /// <summary>Sent by damage carriers that hit the player: a short knock-back along <paramref name="dir"/>.</summary>
    public void Flinch(Vector3 dir)
    {
        if (sound.hurtVoice != null && stat?.health >= 1)
        {
            _voice?.PlayOneShot(sound.hurtVoice);
        }
        if (GlobalConditionC.freezePlayer)
        {
            return;
        }
        knock = dir;
        if (isCasting && stat?.canControl == false)
        {
            return;
        }
        if (stat != null)
        {
            stat.canControl = false;
        }
        KnockBack();
        SceneObject model = mainModel ?? SceneObject;
        if (!useMecanim && hurt != null && model.GetComponent<LegacyAnimation>() is LegacyAnimation animation)
        {
            if (animation.GetState(hurt.Name) == null)
            {
                animation.AddClip(hurt);
            }
            animation.Play(hurt.Name);
        }
        else if (model.GetComponent<Animator>() is Animator animator)
        {
            if (IsBool(animator, HurtParameter))
            {
                animator.SetBool(HurtParameter, true);
            }
            else
            {
                animator.SetTrigger(HurtParameter);
            }
        }
        if (stat != null)
        {
            stat.canControl = true;
        }
    }

    private bool GuardClicked(InputSystem input)
    {
        if (input.GetMouseButtonDown(MouseButton.Right))
        {
            _rightPressedAt = Clock.RealNow;
            _rightMotion = 0f;
        }
        if (input.GetMouseButton(MouseButton.Right) || input.GetMouseButtonUp(MouseButton.Right))
        {
            _rightMotion += input.PointerDelta.Length();
        }
        return input.GetMouseButtonUp(MouseButton.Right) && Clock.RealNow - _rightPressedAt < GuardClickSeconds
            && _rightMotion < GuardClickPixels && !PointerOnInterface();
    }

    private static bool IsBool(Animator animator, string parameter) =>
        animator.Controller?.Parameters.TryGetValue(parameter, out var p) == true && p.Kind == AnimatorParameterKind.Bool;

    /// <summary>A right click shorter than this, moving the pointer less than <see cref="GuardClickPixels"/>, guards.</summary>
    public const float GuardClickSeconds = 0.3f;
    public const float GuardClickPixels = 6f;

    private double _rightPressedAt = double.NegativeInfinity;
    private float _rightMotion;

    // The guard: asked by a scene control (Block), held on the pad's trigger, or a right click; it costs
    // stamina and lasts one guard clip. Dragging with the right button looks around and never guards.
    private void Guard(InputSystem input, float now)
    {
        bool asked = Block || GuardClicked(input)
            || (input.GetButton(GuardButton) && !input.GetMouseButton(MouseButton.Right) && !input.GetMouseButtonUp(MouseButton.Right));
        if (!asked || _movement == null || !canBlock || now <= nextFire || isCasting || skillAim || stat == null || stat.block)
        {
            return;
        }
        if (_movement.stamina <= blockStamina || _movement.dodging)
        {
            return;
        }
        _movement.stamina -= blockStamina;
        stat.StartRoutine(stat.GuardUp(blockingAnimation?.Name ?? ""));
        _movement.recover = true;
        _movement.recoverStamina = 0f;
    }
}
