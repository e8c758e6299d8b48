/*
 * Each frame Tick runs the timed steps that are due, deals with a lost master, a dash, a hold or a
 * flinch, puts back a strayed companion, picks a target and then runs one state of followState.
 * Coming within reach of the target starts a combo, which sets freeze and so keeps Tick out of the
 * states until its rest is over and AfterCombo picks what follows. The combo, dash and knock each
 * pair a timer with a flag or step, and only AdvanceSteps lets them run out. Movement goes through
 * Walk, which acts once a frame, and LateTick supplies the fall when nothing else moved the
 * companion.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.World;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Movement;

/// <summary>
/// A companion: it follows its master (the player), takes on the nearest living enemy, fights it with a
/// combo of bites whose carriers are of the player's side, and comes back when it strays. Far from its
/// master (150 m, or 25 m with no headway for 3 s) it is put back beside him; it dies with him.
/// </summary>
public class AIfriendC : Component, Combat.IFlinches
{
    public const string NoMaster = "Please Assign It's Master first";

    /// <summary>Beyond this the companion is put back beside its master at once.</summary>
    public const float LeashJump = 150f;

    /// <summary>A companion this far from its master that gains no ground for <see cref="StuckSeconds"/> is put back.</summary>
    public const float StuckDistance = 25f;

    /// <summary>
    /// Counted only beyond StuckDistance, and begun again each time the companion comes more than
    /// half a metre nearer than its best so far.
    /// </summary>
    public const float StuckSeconds = 3f;

    /// <summary>The height above the master at which a companion put back appears.</summary>
    public const float JumpHeight = 1.7f;

    /// <summary>
    /// A hit holds the companion this long: Tick returns while flinch is set, so apart from a dash
    /// still under way only the fall in LateTick moves it.
    /// </summary>
    private const float KnockSeconds = 0.2f;
    private const float DashSeconds = 0.2f;
    /// <summary>
    /// Over DashSeconds this carries the companion about one metre per hit (5 m/s for 0.2 s).
    /// </summary>
    private const float DashSpeed = 5f;
    private const float CrossFade = 0.2f;
    private const float Gravity = 20f;
    /// <summary>
    /// Caps the fall speed. From the 2 m/s kept on the ground, a gravity of 20 reaches it after 1.4
    /// s in the air.
    /// </summary>
    private const float MaxFall = 30f;
    private const float NearMaster = 7f;
    /// <summary>
    /// Flat metres from the master at which a pausing companion turns back. It is tighter than the
    /// limit while chasing, which is detectRange + 5, or 20 m with the default range.
    /// </summary>
    private const float PausingLeash = 12f;
    private const float MaxHeightGap = 4f;

    public Transform? master;
    public SceneObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public Transform? followTarget;
    public float approachDistance = 3f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public AnimationClipData? movingAnimation;
    public AnimationClipData? idleAnimation;
    public AnimationClipData? hurtAnimation;
    /// <summary>
    /// The length of this array sets how many hits a combo has. An empty slot still gives a hit,
    /// only without a clip.
    /// </summary>
    public AnimationClipData?[] attackAnimation = new AnimationClipData?[1];
    public bool flinch;
    public bool stability;
    /// <summary>
    /// Set by BeginCombo and cleared when the rest after the combo ends. Tick does nothing but a
    /// dash while it is set.
    /// </summary>
    public bool freeze;
    public Template? attackPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.5f;
    public float attackDelay = 1f;
    public int continueAttack;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    public float distance;
    public float masterDistance;
    public int atk;
    public int mag;
    /// <summary>
    /// Looked at only when a wind-up ends, and cleared only by BeginCombo. A flinch between two
    /// hits therefore calls off the next hit, not the one already sent.
    /// </summary>
    public bool cancelAttack;
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    public AudioClip?[] attackVoice = new AudioClip?[3];
    public AudioClip? hurtVoice;
    public SceneObject? castEffect;

    /// <summary>
    /// One list reused by each search, and emptied afterwards so that it does not hold on to
    /// enemies between frames.
    /// </summary>
    private readonly List<SceneObject> _enemies = new();
    private StatusC? _status;
    private CharacterController? _controller;
    private AudioSource? _voice;
    private float _verticalSpeed;
    /// <summary>
    /// True once the companion has been moved in this frame. Walk refuses a second move while it is
    /// set, and LateTick clears it for the next frame.
    /// </summary>
    private bool _moved;
    /// <summary>
    /// The nearest the companion has come to its master since it went beyond StuckDistance. The
    /// maximum value makes the first measurement count as progress.
    /// </summary>
    private float _bestMasterDistance = float.MaxValue;
    private float _stuckTime;

    public StatusC? Status => _status;

    protected override void BeforeFirstFrame()
    {
        SceneObject.Tag = Tags.Ally;
        mainModel ??= SceneObject;
        _status = GetComponent<StatusC>();
        _controller = GetComponent<CharacterController>();
        _voice = GetComponent<AudioSource>();
        if (_status != null)
        {
            _status.mainModel = mainModel;
        }
        // The message is logged whether or not a player is found. If none is, the first Tick finds
        // the master gone and ends the companion.
        if (master == null)
        {
            master = Game.FindWithTag(Tags.Player)?.Transform;
            Log(NoMaster);
        }
        attackPoint ??= Transform;
        continueAttack = attackAnimation.Length;
        if (_status != null)
        {
            _status.useMecanim = useMecanim;
            // First values only: BeginCombo reads both again, so a change in the status counts
            // from the next combo on.
            atk = _status.atk;
            mag = _status.matk;
        }
        followState = AIStatef.FollowMaster;
        if (useMecanim)
        {
            animator ??= mainModel.GetComponentInChildren<Animator>();
            animator?.SetBool("run", true);
        }
        else if (mainModel.GetComponent<LegacyAnimation>() is LegacyAnimation legacy)
        {
            Play(legacy, movingAnimation);
            // The clip's state is reused if the model already has it. Flinch starts this clip and
            // then fades to the moving clip, so it is kept on a numbered layer of its own.
            if (hurtAnimation != null)
            {
                (legacy.GetState(hurtAnimation.Name) ?? legacy.AddClip(hurtAnimation)).Layer = 10;
            }
        }
        // Without this the two bodies would block each other when the companion follows closely,
        // or lands after being put back right above its master.
        if (master != null && _controller != null && master.SceneObject.GetComponent<Collider>() is Collider masterBody)
        {
            Game.Physics.IgnoreCollision(_controller, masterBody);
        }
    }

    /// <summary>
    /// A destroyed object can still be referenced, so a null check alone would miss a master that
    /// was removed from the scene.
    /// </summary>
    private bool MasterGone => master == null || master.SceneObject.IsDestroyed;

    protected override void Tick()
    {
        // This must come before the checks below. They return while freeze or flinch is set, and
        // it is these steps that clear both, so running them later would leave the companion held
        // for good.
        AdvanceSteps();
        if (MasterGone)
        {
            if (_status != null)
            {
                _status.Death();
            }
            else
            {
                Game.Destroy(SceneObject);
            }
            return;
        }
        Transform lead = master!;
        // Tested before freeze, because a dash happens inside a combo, when freeze is already set.
        // Only a hold from the status stops it.
        if (meleefwd && _status?.freeze != true)
        {
            Walk(Flat(Transform.Forward) * DashSpeed);
            return;
        }
        if (freeze || _status?.freeze == true || GlobalConditionC.freezeAll)
        {
            return;
        }
        if (useMecanim)
        {
            animator?.SetBool("hurt", flinch);
        }
        if (flinch)
        {
            cancelAttack = true;
            return;
        }
        // Reached only when nothing holds the companion, so one that strays during a combo is put
        // back after the combo has ended.
        if (BringBack(lead))
        {
            return;
        }
        // Runs on each free frame, so a chase can switch to an enemy that has come nearer. During
        // a combo Tick returns earlier and the target stays the same.
        ChooseTarget();
        switch (followState)
        {
            case AIStatef.Moving:
                masterDistance = FlatDistance(lead.Position);
                if (masterDistance > detectRange + 5f)
                {
                    Follow(true);
                }
                else if (followTarget == null)
                {
                    GoIdle();
                }
                else
                {
                    // Straight distance, so height counts: a target right overhead is not in reach
                    // just because it is close on the map.
                    float d = Vector3.Distance(Transform.Position, followTarget.Position);
                    if (d <= approachDistance)
                    {
                        followState = AIStatef.Pausing;
                        Run(false);
                        BeginCombo();
                    }
                    else if (d >= lostSight)
                    {
                        // Giving up a target that got away restores the companion to full health.
                        if (_status != null)
                        {
                            _status.health = _status.maxHealth;
                        }
                        GoIdle();
                    }
                    else
                    {
                        Step(followTarget.Position);
                    }
                }
                break;
            case AIStatef.Pausing:
                if (followTarget == null)
                {
                    GoIdle();
                    break;
                }
                Face(followTarget.Position);
                distance = FlatDistance(followTarget.Position);
                masterDistance = FlatDistance(lead.Position);
                if (masterDistance > PausingLeash)
                {
                    Follow(true);
                }
                else if (distance > approachDistance)
                {
                    followState = AIStatef.Moving;
                    Run(true);
                }
                break;
            case AIStatef.Idle:
                masterDistance = FlatDistance(lead.Position);
                float h = 0f;
                if (followTarget != null)
                {
                    h = Transform.Position.Y - followTarget.Position.Y;
                    distance = FlatDistance(followTarget.Position);
                }
                // An enemy wakes the companion only within 4 m of its own height and inside
                // detectRange on the flat. One 3 m away but 6 m up on a ledge is left alone.
                if (followTarget != null && MathF.Abs(h) <= MaxHeightGap && distance < detectRange)
                {
                    followState = AIStatef.Moving;
                    Run(true);
                }
                else if (masterDistance > NearMaster)
                {
                    Follow(true);
                }
                break;
            case AIStatef.FollowMaster:
                // Enemies are not considered in this state. The companion first gets back within 7
                // m, so one called off a chase does not turn round at once.
                if (Vector3.Distance(Transform.Position, lead.Position) <= NearMaster)
                {
                    GoIdle();
                }
                else
                {
                    Step(lead.Position);
                }
                break;
        }
    }

    // A companion nobody moved this frame still falls to the ground.
    protected override void LateTick()
    {
        if (!_moved && !MasterGone)
        {
            Walk(Vector3.Zero);
        }
        _moved = false;
    }

    /// <summary>
    /// Puts the companion 1.7 m above its master when it is beyond the leash, or far and stuck (a rock
    /// between them, a ledge it cannot climb); true when it was moved this frame.
    /// </summary>
    private bool BringBack(Transform lead)
    {
        float m = Vector3.Distance(Transform.Position, lead.Position);
        bool stuck = false;
        if (m > StuckDistance)
        {
            // Progress must add up to over half a metre against the best distance. After a best of
            // 40 m, reaching 39.4 m restarts the clock, while wavering between 39.6 and 41 m lets
            // it run on to 3 s.
            if (m < _bestMasterDistance - 0.5f)
            {
                _bestMasterDistance = m;
                _stuckTime = 0f;
            }
            else
            {
                _stuckTime += Clock.Delta;
                stuck = _stuckTime >= StuckSeconds;
            }
        }
        else
        {
            _bestMasterDistance = float.MaxValue;
            _stuckTime = 0f;
        }
        if (m <= LeashJump && !stuck)
        {
            return false;
        }
        Transform.Position = lead.Position + new Vector3(0f, JumpHeight, 0f);
        // The old fall speed must not carry over to the new place. Marking the frame as moved also
        // keeps LateTick from adding a step of its own.
        _verticalSpeed = 0f;
        _moved = true;
        _bestMasterDistance = float.MaxValue;
        _stuckTime = 0f;
        return true;
    }

    /// <summary>The nearest living enemy; a target that died, left or was destroyed is dropped.</summary>
    private void ChooseTarget()
    {
        // Needed because the search below sets a target only when it finds one. Without this, a
        // dead last enemy would stay the target.
        if (followTarget != null && !Fightable(followTarget.SceneObject))
        {
            followTarget = null;
        }
        Game.FindAllWithTag(Tags.Enemy, _enemies);
        Vector3 at = Transform.Position;
        float best = float.MaxValue;
        Transform? found = null;
        foreach (SceneObject o in _enemies)
        {
            if (!Fightable(o))
            {
                continue;
            }
            // Squared distances order the same way as real ones and spare the root. Of two equally
            // near enemies the first in the list wins.
            float d = Vector3.DistanceSquared(o.Transform.Position, at);
            if (d < best)
            {
                best = d;
                found = o.Transform;
            }
        }
        _enemies.Clear();
        if (found != null)
        {
            followTarget = found;
        }
    }

    /// <summary>
    /// The destroyed check comes first, so nothing else is asked of a destroyed object. An object
    /// without a StatusC does not count as an enemy to fight.
    /// </summary>
    private static bool Fightable(SceneObject o) =>
        !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<StatusC>() is { dead: false };

    private bool TargetAlive => followTarget != null && Fightable(followTarget.SceneObject);

    // The combo, the dash and the knock-back run in timed steps on the frame (StepTimer), not as
    // routines, so a fight of many companions makes no garbage.
    private enum ComboStep
    {
        /// <summary>
        /// A combo goes WindUp, hit, Recover for each hit, then Rest, then back to None. With the
        /// default times one hit takes 0.5 + 0.8 + 1 = 2.3 s, and three hits take 3 × 1.3 + 1 = 4.9
        /// s.
        /// </summary>
        None,
        WindUp,
        Recover,
        Rest,
    }

    private ComboStep _comboStep;
    /// <summary>
    /// A timer means something only while its partner is set: _comboStep for the combo, _dashing
    /// for the dash, _knocking for the knock.
    /// </summary>
    private StepTimer _combo;
    private StepTimer _dash;
    private StepTimer _knock;
    private bool _dashing;
    private bool _knocking;
    /// <summary>
    /// Index of the hit being wound up, which picks its clip and its voice. It goes up once the hit
    /// is sent.
    /// </summary>
    private int _comboHit;
    /// <summary>
    /// Carries a cancelled wind-up through the rest to AfterCombo, which then starts no new combo
    /// by itself.
    /// </summary>
    private bool _comboCancelled;

    private StepTimer Begin(float seconds) => StepTimer.Begin(Clock, seconds);

    private bool Due(StepTimer t) => t.IsDue(Clock);

    private void AdvanceSteps()
    {
        if (_dashing && Due(_dash))
        {
            _dashing = false;
            meleefwd = false;
        }
        // Done before the combo step, because that step may lead to BeginCombo, which refuses
        // while flinch is set. A knock ending in this very frame thus does not block the next
        // combo.
        if (_knocking && Due(_knock))
        {
            _knocking = false;
            flinch = false;
        }
        if (_comboStep != ComboStep.None && Due(_combo))
        {
            ComboStepOver();
        }
    }

    private void BeginCombo()
    {
        if (_status != null)
        {
            atk = _status.atk;
            mag = _status.matk;
        }
        cancelAttack = false;
        _comboHit = 0;
        if (flinch)
        {
            return;
        }
        _comboCancelled = false;
        freeze = true;
        NextHitOrRest();
    }

    private void NextHitOrRest()
    {
        // A target that dies or leaves between hits ends the combo early, and the companion goes
        // straight to its rest.
        if (_comboHit < continueAttack && TargetAlive)
        {
            if (attackType == AIatkType.MeleeDash)
            {
                StartDash();
            }
            Face(followTarget!.Position);
            // continueAttack can be set higher than the number of clips. The extra hits then go
            // out without an animation.
            PlayHit(_comboHit < attackAnimation.Length ? attackAnimation[_comboHit] : null);
            castEffect?.SetActive(true);
            _comboStep = ComboStep.WindUp;
            _combo = Begin(attackCast);
            return;
        }
        Rest();
    }

    private void Rest()
    {
        // Reached after the last hit and after a cancelled one alike, so the effect goes off
        // either way. Between hits it stays on.
        castEffect?.SetActive(false);
        _comboStep = ComboStep.Rest;
        _combo = Begin(attackDelay);
    }

    private void ComboStepOver()
    {
        switch (_comboStep)
        {
            case ComboStep.WindUp:
                if (cancelAttack && _status?.freeze != true)
                {
                    // The companion stays held through the rest below, so no second combo overlaps this one.
                    _comboCancelled = true;
                    Rest();
                    return;
                }
                if (_comboHit < attackVoice.Length && attackVoice[_comboHit] is AudioClip voice)
                {
                    _voice?.PlayOneShot(voice);
                }
                if (attackPrefab != null)
                {
                    // Falls back to the companion's own place when the attack point is missing or
                    // was destroyed.
                    Transform from = attackPoint is { SceneObject.IsDestroyed: false } p ? p : Transform;
                    // Pooled like the player's and the monsters' bites: a fight of many pets makes no garbage.
                    SceneObject copy = CarrierPool.Spawn(Game, attackPrefab, from.Position, from.Rotation);
                    // The strength is the one read when the combo began. The carrier is given the
                    // player's side, with the companion as its source.
                    copy.GetComponent<BulletStatusC>()?.Setting(atk, mag, Tags.Player, SceneObject);
                }
                _comboHit++;
                _comboStep = ComboStep.Recover;
                _combo = Begin(continueAttackDelay);
                return;
            case ComboStep.Recover:
                NextHitOrRest();
                return;
            default:
                // Both must be reset before AfterCombo, which may begin the next combo and set
                // them anew. Resetting afterwards would wipe out that combo.
                _comboStep = ComboStep.None;
                freeze = false;
                AfterCombo();
                return;
        }
    }

    private void AfterCombo()
    {
        // A cancelled combo leaves the state as Flinch set it, so Tick measures the distance again
        // before another attack. The master is checked here because this runs ahead of Tick's own
        // check.
        if (_comboCancelled || MasterGone)
        {
            return;
        }
        masterDistance = FlatDistance(master!.Position);
        if (masterDistance > detectRange + 5f)
        {
            Follow(true);
        }
        else if (TargetAlive)
        {
            if (Vector3.Distance(followTarget!.Position, Transform.Position) > approachDistance)
            {
                followState = AIStatef.Moving;
                Run(true);
            }
            else
            {
                // Still in reach: the next combo, so the companion does not stand by while it is bitten.
                Face(followTarget.Position);
                followState = AIStatef.Pausing;
                BeginCombo();
            }
        }
        else
        {
            followTarget = null;
            GoIdle();
        }
    }

    // Put away mid-fight, a companion comes back free, not held in a combo that never ends.
    protected override void BecameDisabled()
    {
        // freeze is released only if a combo was running, so a hold set from elsewhere survives
        // being put away.
        if (_comboStep != ComboStep.None)
        {
            _comboStep = ComboStep.None;
            freeze = false;
            castEffect?.SetActive(false);
        }
        _dashing = false;
        meleefwd = false;
        _knocking = false;
        flinch = false;
    }

    private void StartDash()
    {
        meleefwd = true;
        _dashing = true;
        _dash = Begin(DashSeconds);
    }

    /// <summary>Sent by carriers that make their victim reel; a combo winding up is called off.</summary>
    public void Flinch(Vector3 dir)
    {
        // A stable companion ignores the whole reaction, so its combo is not called off either.
        if (stability)
        {
            return;
        }
        // No cry from a companion with less than 1 health. One without a StatusC counts as 0 and
        // stays silent too.
        if (hurtVoice != null && _voice != null && (_status?.health ?? 0) >= 1)
        {
            _voice.Clip = hurtVoice;
            _voice.Play();
        }
        cancelAttack = true;
        if (followTarget != null)
        {
            Face(followTarget.Position);
        }
        StartKnockBack();
        if (!useMecanim && mainModel?.GetComponent<LegacyAnimation>() is LegacyAnimation legacy && hurtAnimation != null)
        {
            legacy.PlayQueued(hurtAnimation.Name, QueueMode.PlayNow);
            if (movingAnimation != null)
            {
                legacy.CrossFade(movingAnimation.Name, CrossFade);
            }
        }
        // If a combo still holds the companion, this state takes effect only once the rest is
        // over.
        followState = AIStatef.Moving;
    }

    private void StartKnockBack()
    {
        // A further hit during the knock starts the time again, so quick hits keep the companion
        // reeling.
        flinch = true;
        _knocking = true;
        _knock = Begin(KnockSeconds);
    }

    private void GoIdle()
    {
        followState = AIStatef.Idle;
        Run(false);
    }

    private void Follow(bool run)
    {
        followState = AIStatef.FollowMaster;
        Run(run);
    }

    private void Step(Vector3 toward)
    {
        Face(toward);
        Walk(Flat(Transform.Forward) * speed);
    }

    private void Walk(Vector3 horizontal)
    {
        // Each walk also includes the fall, so a second one in the same frame would apply gravity
        // twice.
        if (_moved)
        {
            return;
        }
        _moved = true;
        float dt = Clock.Delta;
        // Without a controller the companion slides along with neither gravity nor collision.
        if (_controller == null)
        {
            Transform.Position += horizontal * dt;
            return;
        }
        // On the ground a small downward speed keeps the body pressed to slopes and steps. In the
        // air, a frame of 0.02 s adds 0.4 m/s of fall.
        _verticalSpeed = _controller.IsGrounded ? -2f : Math.Max(_verticalSpeed - Gravity * dt, -MaxFall);
        _controller.Move(new Vector3(horizontal.X, _verticalSpeed, horizontal.Z) * dt);
    }

    private float FlatDistance(Vector3 point)
    {
        Vector3 p = Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
    }

    private void Face(Vector3 point)
    {
        Vector3 p = Transform.Position;
        // A point straight above or below gives no direction to turn to. Otherwise the companion's
        // own height is used, so it turns without tilting.
        if (Vector2.DistanceSquared(new Vector2(point.X, point.Z), new Vector2(p.X, p.Z)) > 1e-8f)
        {
            Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // A vector that points straight up or down becomes zero, since normalizing it would give
        // no valid numbers.
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private void Run(bool running)
    {
        if (useMecanim)
        {
            // With an animator only the flag changes. With legacy animation a missing clip leaves
            // whatever is playing, and a clip new to the model is added on first use.
            animator?.SetBool("run", running);
        }
        else if (mainModel?.GetComponent<LegacyAnimation>() is LegacyAnimation legacy && (running ? movingAnimation : idleAnimation) is { } clip)
        {
            if (legacy.GetState(clip.Name) == null)
            {
                legacy.AddClip(clip);
            }
            legacy.CrossFade(clip.Name, CrossFade);
        }
    }

    private void PlayHit(AnimationClipData? clip)
    {
        if (clip == null)
        {
            return;
        }
        if (useMecanim)
        {
            animator?.Play(clip.Name);
        }
        else if (mainModel?.GetComponent<LegacyAnimation>() is LegacyAnimation legacy)
        {
            if (legacy.GetState(clip.Name) == null)
            {
                legacy.AddClip(clip);
            }
            legacy.PlayQueued(clip.Name, QueueMode.PlayNow);
        }
    }

    private static void Play(LegacyAnimation legacy, AnimationClipData? clip)
    {
        if (clip != null)
        {
            if (legacy.GetState(clip.Name) == null)
            {
                legacy.AddClip(clip);
            }
            legacy.Play(clip.Name);
        }
    }
}
