using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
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
public abstract class MonsterAi : Component
{
    public const float StuckSeconds = 3f;

    /// <summary>Seconds a monster back home from a chase it could not finish stays put before it wakes again.</summary>
    public const float RestAfterGivingUp = 10f;
    private const float Gravity = 20f;
    private const float MaxFall = 30f;
    private const float KnockSeconds = 0.2f;
    private const float RerouteSeconds = 0.5f;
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
    private readonly List<Vector3> _path = new();
    private int _corner;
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
                if (!IsFightable(o) || o.GetComponent<Collider>() == null)
                {
                    continue;
                }
                float d = Vector3.DistanceSquared(o.Transform.Position, at);
                if (d <= best && (found == null || d < best))
                {
                    best = d;
                    found = o.Transform;
                }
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
        if (Vector2.DistanceSquared(new Vector2(point.X, point.Z), new Vector2(p.X, p.Z)) > 1e-8f)
        {
            Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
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

    // A monster nobody moved this frame still falls to the ground.
    protected override void LateTick()
    {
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
        if (grid != null && (_path.Count > 0 || !grid.LineOfSight(at, goal)))
        {
            if (now >= _nextRoute)
            {
                _nextRoute = now + RerouteSeconds;
                _corner = 0;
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
            _path.Add(Transform.Position); // forces the grid route on the next step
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
        SceneObject copy = Game.Spawn(carrier, at.Position, at.Rotation);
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
        StartRoutine(KnockOut());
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

    private IEnumerator<Wait> KnockOut()
    {
        flinch = true;
        if (useMecanim)
        {
            animator?.SetBool("hurt", true);
        }
        yield return Wait.Seconds(KnockSeconds);
        flinch = false;
    }

    /// <summary>Casts a skill's carrier when the target is near enough and the monster is free to.</summary>
    public void ActivateSkill(Template? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        // The refusals are checked here, before a routine is made: most attempts of a pack are refused.
        cancelAttack = false;
        if (!flinch && CanCast(dist))
        {
            StartRoutine(SkillRoutine(skill, castTime, delay, anim, dist, atTarget));
        }
    }

    private bool CanCast(float dist) =>
        followTarget != null && Vector3.Distance(followTarget.Position, Transform.Position) < dist
        && Status?.silence != true && Status?.freeze != true && !castSkill;

    private IEnumerator<Wait> SkillRoutine(Template? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        if (flinch || !CanCast(dist))
        {
            yield break;
        }
        freeze = true;
        castSkill = true;
        PlayAction(anim);
        Aim();
        yield return Wait.Seconds(castTime);
        if (cancelAttack || MonsterWorld.Held(Game))
        {
            freeze = false;
            castSkill = false;
            yield break;
        }
        SceneObject? copy = Shoot(skill);
        if (copy != null && atTarget && followTarget != null)
        {
            copy.Transform.Position = followTarget.Position;
        }
        yield return Wait.Seconds(delay);
        freeze = false;
        castSkill = false;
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
