using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Movement;

/// <summary>
/// What the plain and the advanced monster share: the target search, the chase on the ground, facing,
/// going idle, the hurt reaction and the skill routine. The two behaviours differ in their attacks.
/// Every move goes through the character controller with gravity, so monsters follow the hills; a chase
/// that a rock blocks goes round it on the level's nav grid, and a monster that makes no headway for
/// <see cref="StuckSeconds"/> reroutes and then walks home.
/// </summary>
public abstract class MonsterAi : Component, Combat.IFlinches
{
    public const float StuckSeconds = 3f;

    /// <summary>Seconds a monster back home from a chase it could not finish stays put before it wakes again.</summary>
    public const float RestAfterGivingUp = 10f;
    private const float Gravity = 20f;
    private const float MaxFall = 30f;
    private const float KnockSeconds = 0.2f;
    private const float RerouteSeconds = 0.5f;
    // How far the target may move off a route's end before it is searched again: a little up close, a
    // fifth of the way off far out, where a few metres barely turn the route.
    private const float RouteSlack = 1.5f;
    private const float RouteSlackShare = 0.2f;
    private const float CrossFade = 0.2f;

    public SceneObject? mainModel;
    public Transform? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useMecanim;
    public Animator? animator;
    public AnimationClipData? movingAnimation;
    public AnimationClipData? idleAnimation;
    public AnimationClipData? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Template? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public float distance;
    public int atk;
    public int matk;
    public Vector3 knock;
    public bool cancelAttack;
    [RuntimeState] public bool attacking;
    [RuntimeState] public bool castSkill;
    public List<SceneObject> gos = new();
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    /// <summary>Where the monster started; it walks back here when it cannot reach its target.</summary>
    [RuntimeState] public Vector3 home;

    /// <summary>It gave up on a blocked chase and walks home.</summary>
    [RuntimeState] public bool returningHome;

    protected StatusC? Status;
    protected CharacterController? Controller;
    protected AudioSource? Voice;

    private readonly List<SceneObject> _candidates = new();
    // Room for a long route from the start, so a first detour does not grow the list mid-chase.
    private readonly List<Vector3> _path = new(64);
    private int _corner;
    private Vector3 _routedTo;
    private bool _forceRoute;
    private float _nextRoute;
    private float _verticalSpeed;
    private bool _moved;
    private float _stuckTime;
    private float _bestDistance = float.MaxValue;
    private bool _rerouted;
    private float _restUntil;

    /// <summary>Back home from a chase that could not get through, it rests before it may wake again.</summary>
    protected bool Resting => returningHome || Clock.Now < _restUntil;

    protected override void BeforeFirstFrame()
    {
        SceneObject.Tag = Tags.Enemy;
        attackPoint ??= Transform;
        mainModel ??= SceneObject;
        Status = GetComponent<StatusC>();
        Controller = GetComponent<CharacterController>();
        Voice = GetComponent<AudioSource>();
        if (Status != null)
        {
            Status.useMecanim = useMecanim;
            Status.mainModel = mainModel;
            atk = Status.atk;
            matk = Status.matk;
        }
        followState = AIState.Idle;
        home = Transform.Position;
        if (useMecanim)
        {
            animator ??= mainModel.GetComponentInChildren<Animator>();
        }
        else if (mainModel.GetComponent<LegacyAnimation>() is LegacyAnimation legacy)
        {
            PlayLegacy(legacy, idleAnimation);
            if (hurtAnimation != null)
            {
                (legacy.GetState(hurtAnimation.Name) ?? legacy.AddClip(hurtAnimation)).Layer = 10;
            }
        }
    }

    public int Health => Status?.health ?? 0;

    public int MaxHealth => Status?.maxHealth ?? 0;

    protected bool Hurt => Status != null && Status.health < Status.maxHealth;

    /// <summary>The search radius: wider once hurt, so a wounded monster finds who bit it.</summary>
    public float SearchRadius => Hurt ? detectRange + lostSight + 3f : detectRange;

    /// <summary>
    /// The nearest active, living "Player" or "Ally" within the search radius, from the tag index. A target
    /// that died, left or was destroyed is dropped first, so the monster does not fight a corpse.
    /// </summary>
    protected void SearchTarget()
    {
        if (followTarget != null && !IsFightable(followTarget.SceneObject))
        {
            followTarget = null;
            _path.Clear();
        }
        float radius = SearchRadius;
        Vector3 at = Transform.Position;
        float best = radius * radius;
        Transform? found = null;
        foreach (string tag in s_targetTags)
        {
            Game.FindAllWithTag(tag, _candidates);
            foreach (SceneObject o in _candidates)
            {
                if (o.IsDestroyed)
                {
                    continue;
                }
                // The distance first: only a candidate nearer than the best so far needs its components looked up.
                float d = Vector3.DistanceSquared(o.Transform.Position, at);
                if (d > best || (found != null && d >= best))
                {
                    continue;
                }
                if (!IsFightable(o) || o.GetComponent<Collider>() == null)
                {
                    continue;
                }
                best = d;
                found = o.Transform;
            }
        }
        _candidates.Clear();
        if (found != null)
        {
            followTarget = found;
        }
    }

    private static readonly string[] s_targetTags = { Tags.Player, Tags.Ally };

    private static bool IsFightable(SceneObject o) =>
        !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<StatusC>()?.dead != true;

    /// <summary>The distance to the target on the level, ignoring height.</summary>
    protected float FlatDistance(Transform target)
    {
        Vector3 a = Transform.Position, b = target.Position;
        return Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    protected void Face(Transform target) => FaceTowards(target.Position);

    protected void FaceTowards(Vector3 point)
    {
        Vector3 p = Transform.Position;
        var flat = new Vector3(point.X - p.X, 0f, point.Z - p.Z);
        if (flat.LengthSquared() <= 1e-8f)
        {
            return;
        }
        // Already facing that way (a straight chase, frame after frame): the model's parts stay as they are.
        Quaternion look = Angles.LookRotation(flat, Vector3.UnitY);
        if (MathF.Abs(Quaternion.Dot(look, Transform.Rotation)) < 1f - 1e-6f)
        {
            Transform.Rotation = look;
        }
    }

    /// <summary>The way the monster faces on the ground.</summary>
    protected Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Moves the monster on the ground: the horizontal velocity given, and gravity. Once a frame at most.</summary>
    public void Walk(Vector3 horizontalVelocity)
    {
        if (Controller == null || _moved)
        {
            return;
        }
        _moved = true;
        float dt = Clock.Delta;
        _verticalSpeed = Controller.IsGrounded ? -2f : Math.Max(_verticalSpeed - Gravity * dt, -MaxFall);
        Controller.Move(new Vector3(horizontalVelocity.X, 0f, horizontalVelocity.Z) * dt + new Vector3(0f, _verticalSpeed * dt, 0f));
    }

    // The timed steps end after every behaviour's frame, where a routine would resume; and a monster
    // nobody moved this frame still falls to the ground.
    protected override void LateTick()
    {
        AdvanceSteps();
        if (!_moved)
        {
            Walk(Vector3.Zero);
        }
        _moved = false;
    }

    /// <summary>
    /// One step of the chase: straight at the target while the way is open, round the nav grid's corners
    /// when it is blocked; no headway for <see cref="StuckSeconds"/> reroutes, and a second time sends it home.
    /// </summary>
    protected void ChaseStep(Transform target)
    {
        float now = (float)Clock.Now;
        Vector3 goal = target.Position;
        Vector3 at = Transform.Position;
        var grid = Game.Navigation.Grid;
        if (grid != null && _path.Count > 0 && !_forceRoute && grid.LineOfSight(at, goal))
        {
            // Round the rock: the way is open again, straight at the target.
            _path.Clear();
        }
        if (grid != null && (_path.Count > 0 || _forceRoute || !grid.LineOfSight(at, goal)))
        {
            // A route is searched again only when the target has moved off its end, or when it is forced.
            float slack = MathF.Max(RouteSlack, RouteSlackShare * Vector3.Distance(at, goal));
            if (now >= _nextRoute && (_forceRoute || _path.Count == 0 || Vector3.DistanceSquared(goal, _routedTo) > slack * slack))
            {
                _nextRoute = now + RerouteSeconds;
                _forceRoute = false;
                _corner = 0;
                _routedTo = goal;
                if (!Game.Navigation.FindPath(at, goal, _path))
                {
                    _path.Clear();
                }
            }
            while (_corner < _path.Count && Vector2.Distance(new Vector2(_path[_corner].X, _path[_corner].Z), new Vector2(at.X, at.Z)) < 0.4f)
            {
                _corner++;
            }
            if (_corner < _path.Count)
            {
                goal = _path[_corner];
            }
            else
            {
                _path.Clear();
            }
        }
        FaceTowards(goal);
        Walk(Flat(Transform.Forward) * speed);
        FaceTowards(goal);
        WatchProgress(FlatDistance(target));
    }

    private void WatchProgress(float d)
    {
        if (d < _bestDistance - 0.5f)
        {
            _bestDistance = d;
            _stuckTime = 0f;
            return;
        }
        _stuckTime += Clock.Delta;
        if (_stuckTime < StuckSeconds)
        {
            return;
        }
        _stuckTime = 0f;
        _bestDistance = d;
        if (!_rerouted)
        {
            _rerouted = true;
            _nextRoute = 0f;
            _forceRoute = true;
            return;
        }
        returningHome = true;
        GoIdle();
    }

    /// <summary>The walk home after a chase that could not get through; true while still under way.</summary>
    protected bool WalkHome()
    {
        if (!returningHome)
        {
            return false;
        }
        Vector3 at = Transform.Position;
        if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(home.X, home.Z)) <= 0.5f)
        {
            returningHome = false;
            _restUntil = (float)Clock.Now + RestAfterGivingUp;
            _rerouted = false;
            _bestDistance = float.MaxValue;
            Run(false);
            return false;
        }
        FaceTowards(home);
        Run(true);
        Walk(Flat(home - at) * speed);
        return true;
    }

    protected void ResetProgress()
    {
        _stuckTime = 0f;
        _bestDistance = float.MaxValue;
    }

    /// <summary>The run or the idle animation: the animator's "run", or a cross-fade of the legacy clip.</summary>
    public void Run(bool running)
    {
        if (useMecanim)
        {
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

    public void GoIdle()
    {
        followState = AIState.Idle;
        Run(false);
    }

    protected void PlayAction(AnimationClipData? clip) => PlayAction(clip?.Name);

    protected void PlayAction(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        if (useMecanim)
        {
            animator?.Play(name);
        }
        else if (mainModel?.GetComponent<LegacyAnimation>() is LegacyAnimation legacy && legacy.GetState(name) != null)
        {
            legacy.Stop();
            legacy.Play(name);
        }
    }

    private static void PlayLegacy(LegacyAnimation legacy, AnimationClipData? clip)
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

    /// <summary>Turns the attack point at the target, a little higher when the target stands above or below.</summary>
    protected void Aim()
    {
        if (!aimAtTarget || followTarget == null || attackPoint == null)
        {
            return;
        }
        Vector3 look = followTarget.Position;
        if (MathF.Abs(attackPoint.Position.Y - look.Y) > 0.3f)
        {
            look.Y += aimUpward;
        }
        if (Vector3.DistanceSquared(look, attackPoint.Position) > 1e-8f)
        {
            attackPoint.LookAt(look);
        }
    }

    /// <summary>A copy of a carrier at the attack point, fighting for the monsters with this monster's values.</summary>
    protected SceneObject? Shoot(Template? carrier)
    {
        if (carrier == null)
        {
            return null;
        }
        Transform at = attackPoint is { SceneObject.IsDestroyed: false } p ? p : Transform;
        SceneObject copy = CarrierPool.Spawn(Game, carrier, at.Position, at.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(atk, matk, Tags.Enemy, SceneObject);
        return copy;
    }

    protected bool Busy => freeze || Status?.freeze == true;

    /// <summary>Sent by carriers that make their victim reel: the pending attack or skill is called off.</summary>
    public void Flinch(Vector3 dir)
    {
        if (stability)
        {
            return;
        }
        if (hurtVoice != null && Health >= 1 && Voice != null)
        {
            Voice.Clip = hurtVoice;
            Voice.Play();
        }
        cancelAttack = true;
        if (followTarget != null)
        {
            Face(followTarget);
        }
        knock = -Transform.Forward;
        KnockOut();
        if (!useMecanim && mainModel?.GetComponent<LegacyAnimation>() is LegacyAnimation legacy && hurtAnimation != null)
        {
            legacy.PlayQueued(hurtAnimation.Name, QueueMode.PlayNow);
            if (movingAnimation != null)
            {
                legacy.CrossFade(movingAnimation.Name, CrossFade);
            }
        }
        followState = AIState.Moving;
    }

    private void KnockOut()
    {
        if (!flinch)
        {
            // A hit while already reeling does not lengthen the knock-out.
            _knock = Begin(KnockSeconds);
        }
        flinch = true;
        if (useMecanim)
        {
            animator?.SetBool("hurt", true);
        }
    }

    /// <summary>Casts a skill's carrier when the target is near enough and the monster is free to.</summary>
    public void ActivateSkill(Template? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        cancelAttack = false;
        if (flinch || !CanCast(dist))
        {
            return;
        }
        freeze = true;
        castSkill = true;
        PlayAction(anim);
        Aim();
        _skillPrefab = skill;
        _skillDelay = delay;
        _skillAtTarget = atTarget;
        _skillStep = SkillStep.Cast;
        _skill = Begin(castTime);
    }

    /// <summary>Whether a skill asked for now, with a target within <paramref name="dist"/>, would be cast.</summary>
    public bool CanCast(float dist) =>
        followTarget != null && Vector3.Distance(followTarget.Position, Transform.Position) < dist
        && Status?.silence != true && Status?.freeze != true && !castSkill;

    private void SkillStepOver()
    {
        if (_skillStep == SkillStep.Cast)
        {
            if (cancelAttack || MonsterWorld.Held(Game))
            {
                EndSkill();
                return;
            }
            SceneObject? copy = Shoot(_skillPrefab);
            if (copy != null && _skillAtTarget && followTarget != null)
            {
                copy.Transform.Position = followTarget.Position;
            }
            _skillStep = SkillStep.Recover;
            _skill = Begin(_skillDelay);
            return;
        }
        EndSkill();
    }

    private void EndSkill()
    {
        _skillStep = SkillStep.None;
        _skillPrefab = null;
        freeze = false;
        castSkill = false;
    }

    // The bite, the cast and the knock-out run in timed steps on the frame rather than as routines, so a
    // pack that fights allocates nothing. A step never ends in the frame it began, and ends after every
    // behaviour's frame, as a routine's wait would.
    private enum SkillStep
    {
        None,
        Cast,
        Recover,
    }

    private StepTimer _knock;
    private StepTimer _skill;
    private StepTimer _attack;
    private SkillStep _skillStep;
    private int _attackStep;
    private Template? _skillPrefab;
    private float _skillDelay;
    private bool _skillAtTarget;

    private StepTimer Begin(float seconds) => StepTimer.Begin(Clock, seconds);

    private bool Due(StepTimer t) => t.IsDue(Clock);

    /// <summary>Starts (or moves on to) a step of the behaviour's attack: <see cref="AttackStepOver"/> hears when it ends.</summary>
    protected void WaitAttack(int step, float seconds)
    {
        _attackStep = step;
        _attack = Begin(seconds);
    }

    /// <summary>No attack step is pending any more.</summary>
    protected void EndAttackSteps() => _attackStep = 0;

    /// <summary>The attack step given to <see cref="WaitAttack"/> is over.</summary>
    protected virtual void AttackStepOver(int step)
    {
    }

    private void AdvanceSteps()
    {
        if (flinch && Due(_knock))
        {
            flinch = false;
        }
        if (_attackStep != 0 && Due(_attack))
        {
            AttackStepOver(_attackStep);
        }
        if (_skillStep != SkillStep.None && Due(_skill))
        {
            SkillStepOver();
        }
    }

    // Put away or switched off mid-attack, a monster comes back free, not frozen in a bite that never ends.
    protected override void BecameDisabled()
    {
        if (_attackStep != 0 || attacking)
        {
            EndAttackSteps();
            attacking = false;
            freeze = false;
        }
        if (_skillStep != SkillStep.None)
        {
            EndSkill();
        }
        flinch = false;
    }

    /// <summary>True when the animator's "hurt" follows the knock-out; the caller stops its step while it runs.</summary>
    protected bool MirrorHurt()
    {
        if (useMecanim)
        {
            animator?.SetBool("hurt", flinch);
        }
        return flinch;
    }
}
