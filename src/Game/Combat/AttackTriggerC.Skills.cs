/*
 * Runs the eight skill slots from key or HUD button to finished cast. Tick first advances the
 * running cast, then ticks the cool-downs, and, once its gates pass, reads the aim and the skill
 * keys. A FromPlayer skill casts at once, while another spawn type switches on an aim that Aiming
 * turns into a cast or drops. MagicSkill makes the checks, pays the mana and starts a small state
 * machine that AdvanceCast moves on until EndCast. isCasting keeps bites and casts apart, and
 * skillSpawnPos carries the aimed point to the carriers.
 */
using System.Globalization;
using System.Numerics;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>The skills: cool-downs, the skill keys, aiming with the decal, and the cast routine.</summary>
public partial class AttackTriggerC
{
    public const string WrongWeapon = "Cannot Use Skill with this Weapon";
    public const string MissingSkillClip = "Please assign skill animation in Skill Animation";

    /// <summary>The decal stands this high over the aimed point and projects down onto the ground.</summary>
    public const float AimHeight = 10.5f;
    /// <summary>
    /// Far longer than the default skillRange of 25, so ground out of reach is still hit and can
    /// show the out-of-range tint.
    /// </summary>
    public const float AimRayLength = 500f;

    private static readonly Color s_inRange = new(0.2f, 1f, 0.3f, 0.8f);
    private static readonly Color s_outOfRange = new(1f, 0.2f, 0.15f, 0.8f);

    // The aim ray passes through the player and its pass-through props.
    private static readonly int s_aimMask = ~((1 << PlayerLayer) | (1 << PassThroughLayer));

    /// <summary>
    /// True only when the latest aim ray hit something; SetAim clears it so that a new aim never
    /// starts from an old hit.
    /// </summary>
    private bool _aimHit;
    /// <summary>
    /// Stays null when the projector has no decal with a material; aiming then works without the
    /// tint.
    /// </summary>
    private Material? _aimMaterial;

    /// <summary>
    /// Called from Created. Without a projector template skillAimProj stays null, and TriggerSkill
    /// then refuses every skill that needs aiming.
    /// </summary>
    private void MakeAimProjector()
    {
        if (skillAimProjector == null)
        {
            return;
        }
        skillAimProj = Game.Spawn(skillAimProjector, Transform.Position, skillAimProjector.Prototype.Transform.LocalRotation);
        skillAimProj.SetParent(SceneObject, keepWorldPosition: true);
        // Each projector tints its own copy: the shared material stays as every other user knows it.
        if (skillAimProj.GetComponentInChildren<DecalProjector>(true) is { Material: Material shared } decal)
        {
            _aimMaterial = shared.Clone(shared.Name + " (aim)");
            decal.Material = _aimMaterial;
        }
        skillAimProj.SetActive(false);
    }

    /// <summary>
    /// Tick calls this ahead of its freeze checks, so cool-downs run on while the player is held. A
    /// slot gathers time in wait and loses one whole second when a frame finds at least 1 there: a
    /// cool-down of 3 needs three such ticks before MagicSkill accepts the slot again.
    /// </summary>
    private void CoolDownTick(float dt)
    {
        for (int i = 0; i < skillCoolDown.Length && i < wait.Length; i++)
        {
            if (skillCoolDown[i] < 1)
            {
                continue;
            }
            if (wait[i] >= 1f)
            {
                skillCoolDown[i]--;
                wait[i] = 0f;
            }
            else
            {
                wait[i] += dt;
            }
        }
    }

    private void SkillKeys(InputSystem input)
    {
        for (int k = 0; k < 8 && k < skill.Length; k++)
        {
            if (input.GetKeyDown(Key.Alpha1 + k) && !isCasting && skill[k].skillPrefab != null)
            {
                // The selection must be set before TriggerSkill, because an aimed skill is cast
                // later by Aiming, which knows the slot only through skSelect.
                skSelect = k;
                TriggerSkill(k);
            }
        }
    }

    /// <summary>The skill keys and the HUD's skill buttons: casts slot <paramref name="sk"/>, or starts or ends its aim.</summary>
    public void TriggerSkill(int sk)
    {
        // HUD buttons arrive by event, outside Tick and its gates, so the gates are checked here
        // too. CanStart does not cover a running cast or bite, hence the separate isCasting test.
        if (!CanStart() || isCasting || sk < 0 || sk >= skill.Length || skill[sk].skillPrefab == null)
        {
            return;
        }
        if (skill[sk].skillSpawn == BSpawnType.FromPlayer)
        {
            MagicSkill(sk);
            return;
        }
        if (skillAimProj == null)
        {
            return;
        }
        // Asking again for the slot being aimed ends the aim; otherwise the aim starts.
        SetAim(!(skillAim && sk == skSelect));
    }

    /// <summary>The HUD's skill buttons: selects the slot, then acts as its key would.</summary>
    public void SkillButton(int sk)
    {
        if (sk < 0 || sk >= skill.Length || isCasting)
        {
            return;
        }
        skSelect = sk;
        TriggerSkill(sk);
    }

    private void SetAim(bool on)
    {
        skillAim = on;
        _aimHit = false;
        if (skillAimProj is { IsDestroyed: false } projector)
        {
            projector.SetActive(on);
        }
    }

    /// <summary>
    /// Places and tints the decal, then handles confirm and cancel. When the ray misses,
    /// skillSpawnPos and dist keep their last values, so they count only together with _aimHit.
    /// </summary>
    private void Aiming(InputSystem input, float now)
    {
        if (!skillAim)
        {
            return;
        }
        _aimHit = AimRay(input, out RaycastHit hit);
        if (_aimHit)
        {
            skillSpawnPos = hit.Point;
            dist = Vector3.Distance(hit.Point, Transform.Position);
            if (_aimMaterial != null)
            {
                _aimMaterial.Color = dist > skillRange ? s_outOfRange : s_inRange;
            }
            if (skillAimProj is { IsDestroyed: false } projector)
            {
                projector.Transform.Position = hit.Point + new Vector3(0f, AimHeight, 0f);
            }
        }
        bool cast = input.GetKeyDown(Key.LeftCtrl) || (input.GetMouseButtonDown(MouseButton.Left) && !PointerOnInterface());
        // A confirm that comes before nextFire is ignored and the aim stays up; one out of range
        // or without ground drops the aim and costs no mana.
        if (cast && now > nextFire && !isCasting)
        {
            // A ray that found no ground this frame has nothing to cast at.
            if (_aimHit && dist <= skillRange)
            {
                MagicSkill(skSelect);
            }
            else
            {
                SetAim(false);
            }
        }
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Escape))
        {
            SetAim(false);
        }
    }

    private bool AimRay(InputSystem input, out RaycastHit hit)
    {
        hit = default;
        Camera? camera = Game.Rendering.MainCamera;
        if (camera == null)
        {
            return false;
        }
        var size = new Vector2(Game.Screen.Width, Game.Screen.Height);
        // Raycast aiming looks through the middle of the view, otherwise through the pointer.
        Vector2 through = raycastAiming ? size * 0.5f : input.PointerPosition;
        Ray ray = camera.ScreenPointToRay(through, size);
        return Game.Physics.Raycast(ray.Origin, ray.Direction, AimRayLength, s_aimMask, out hit);
    }

    /// <summary>The mana a skill costs after the player's hidden cost reduction.</summary>
    public int ManaCost(SkillSetting s)
    {
        int reduce = stat?.hiddenStatus.mpReduce ?? 0;
        // Integer arithmetic rounds down: a reduction of 25 on a cost of 30 gives 75 * 30 / 100 =
        // 22. A reduction of 100 or more makes the skill free.
        return reduce >= 1 ? Math.Max(0, 100 - reduce) * s.manaCost / 100 : s.manaCost;
    }

    // A cast runs in steps on the frame like a bite: the cast, the delay after it, then each added hit's
    // wind-up and delay.
    private enum CastStep { None, Casting, AfterCast, HitWindUp, AfterHit }

    private CastStep _castStep;
    private int _castSkill;
    /// <summary>
    /// Index of the added hit being wound up or just finished; it returns to 0 when the main
    /// carrier spawns.
    /// </summary>
    private int _castHit;
    private double _castStepEnds;
    private long _castStepFrame;

    /// <summary>One cast of skill <paramref name="skillID"/>: checks, mana, the cast, the carriers, the cool-down.</summary>
    public void MagicSkill(int skillID)
    {
        SetAim(false);
        if (skillID < 0 || skillID >= skill.Length)
        {
            return;
        }
        SkillSetting s = skill[skillID];
        if (s.requireWeapon && weaponType != s.requireWeaponType)
        {
            Log(WrongWeapon);
            return;
        }
        if (skillCoolDown[skillID] >= 1 || stat == null)
        {
            return;
        }
        // The melee combo starts over at its first clip after a skill.
        c = 0;
        int cost = ManaCost(s);
        if (stat.mana < cost)
        {
            return;
        }
        // A cast that cannot happen costs nothing: the clip and the silence are looked at first.
        if (s.skillAnimation == null)
        {
            Log(MissingSkillClip);
            return;
        }
        if (stat.silence)
        {
            return;
        }
        if (s.sendMsg != "")
        {
            SendMessage(s.sendMsg);
        }
        stat.mana -= cost;
        // The attack is read once here, and SpawnSkillCarrier hands on str and matk without
        // reading again, so a buff that ends during the cast does not by itself weaken the later
        // hits.
        ReadAttack();
        if (sound.magicCastVoice != null && _voice != null)
        {
            _voice.Clip = sound.magicCastVoice;
            _voice.Play();
        }
        isCasting = true;
        // With dash false a MeleeFwd skill gets no end time for its forward move; EndCast stops
        // it.
        TakeControl(s.whileAttack, dash: false);
        PlaySkillClip(s.skillAnimation, s.mecanimTriggerName);
        if (s.castEffect != null)
        {
            castEff = Game.Spawn(s.castEffect, Transform.Position, Transform.Rotation);
            castEff.SetParent(SceneObject, keepWorldPosition: true);
        }
        // Counted from the start of the cast, not from the carrier.
        nextFire = (float)Clock.Now + s.skillDelay;
        _castSkill = skillID;
        BeginCastStep(CastStep.Casting, s.castTime);
    }

    private void BeginCastStep(CastStep step, float seconds)
    {
        _castStep = step;
        _castStepEnds = Clock.Now + seconds;
        // The frame is kept so that even a step of zero seconds lasts until a later frame.
        _castStepFrame = Clock.FrameCount;
    }

    /// <summary>Moves the cast on when its step is over: the carriers, the added hits, then the cool-down.</summary>
    private void AdvanceCast()
    {
        if (_castStep == CastStep.None || Clock.FrameCount <= _castStepFrame || Clock.Now < _castStepEnds)
        {
            return;
        }
        // skill and multipleHit are open to change during a cast; if the slot or the hit is gone,
        // the cast ends without a cool-down instead of indexing past the end.
        if (_castSkill >= skill.Length || _castHit >= skill[_castSkill].multipleHit.Count && _castStep == CastStep.HitWindUp)
        {
            EndCast();
            return;
        }
        SkillSetting s = skill[_castSkill];
        switch (_castStep)
        {
            case CastStep.Casting:
                if (castEff is { IsDestroyed: false })
                {
                    Game.Destroy(castEff);
                }
                castEff = null;
                onAttacking = true;
                SpawnSkillCarrier(s.skillPrefab, s.skillSpawn);
                PlayOnce(s.soundEffect);
                _castHit = 0;
                BeginCastStep(CastStep.AfterCast, s.skillDelay);
                return;
            case CastStep.HitWindUp:
                SkillAdditionHit hit = s.multipleHit[_castHit];
                SpawnSkillCarrier(hit.skillPrefab, s.skillSpawn);
                PlayOnce(hit.soundEffect);
                BeginCastStep(CastStep.AfterHit, hit.skillDelay);
                return;
            case CastStep.AfterHit:
                _castHit++;
                break;
        }
        // AfterCast has no case above and arrives here with _castHit at 0; AfterHit arrives with
        // the index already moved on. Both start the next added hit or finish.
        if (_castHit < s.multipleHit.Count)
        {
            SkillAdditionHit next = s.multipleHit[_castHit];
            if (next.skillAnimation != null)
            {
                PlaySkillClip(next.skillAnimation, "");
            }
            BeginCastStep(CastStep.HitWindUp, next.castTime);
            return;
        }
        // The cool-down begins only after the last hit's delay, and clearing wait gives its first
        // second full length.
        skillCoolDown[_castSkill] = s.coolDown;
        wait[_castSkill] = 0f;
        EndCast();
    }

    /// <summary>
    /// Every cast that began must end here, or isCasting would go on blocking attacks and skills
    /// and the player would not regain control.
    /// </summary>
    private void EndCast()
    {
        _castStep = CastStep.None;
        onAttacking = false;
        meleefwd = false;
        isCasting = false;
        if (stat != null)
        {
            stat.canControl = true;
        }
    }

    private void PlayOnce(Runtime.Audio.AudioClip? clip)
    {
        if (clip != null)
        {
            _voice?.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// A legacy model plays the clip on the attack layer, over the walk. An animator gets the
    /// trigger if one is named, otherwise the bridge plays the clip by name; added hits pass an
    /// empty trigger and so take the bridge.
    /// </summary>
    private void PlaySkillClip(AnimationClipData clip, string trigger)
    {
        SceneObject model = mainModel ?? SceneObject;
        if (!useMecanim)
        {
            if (model.GetComponent<LegacyAnimation>() is LegacyAnimation animation)
            {
                LegacyAnimationState state = animation.GetState(clip.Name) ?? animation.AddClip(clip);
                state.Layer = AttackLayer;
                animation.Play(clip.Name);
            }
            return;
        }
        if (trigger != "" && model.GetComponent<Animator>() is Animator animator)
        {
            animator.SetTrigger(trigger);
        }
        else
        {
            _bridge?.AttackAnimation(clip.Name);
        }
    }

    private void SpawnSkillCarrier(Template? prefab, BSpawnType where)
    {
        if (prefab == null)
        {
            return;
        }
        // AtMouse carriers appear at the last aimed point. No new aim can start while isCasting is
        // set, so the added hits land at the same point as the first.
        SceneObject copy = where == BSpawnType.AtMouse
            ? CarrierPool.Spawn(Game, prefab, skillSpawnPos, Transform.Rotation)
            : CarrierPool.Spawn(Game, prefab, (attackPoint ?? SceneObject).Transform.Position, (attackPoint ?? SceneObject).Transform.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(str, matk, Tags.Player, SceneObject);
    }

    /// <summary>The remaining cool-down of a slot as the skill bar shows it; the texts are made once.</summary>
    private static string CoolDownText(int seconds) => NumberText.Of(seconds);
}
