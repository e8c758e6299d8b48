using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// An ally the player leads (an old stag): from Start OK it walks its route point by point on the
/// navigation grid, but stands while the player is far behind, or while an enemy is close (it will not
/// walk into a fight, so the player fights beside it). It never fights; tagged an ally, monsters go for
/// it and its death loses the level.
/// </summary>
public class EscortC : Component
{
    /// <summary>The points it walks to, in order; the last is its goal.</summary>
    public Transform?[] Route = Array.Empty<Transform?>();

    /// <summary>It waits while the player is further than this.</summary>
    public float WaitForPlayer = 10f;

    /// <summary>It stands while a living enemy is within this.</summary>
    public float FearRange = 7f;

    /// <summary>A route point is passed within this.</summary>
    public float ArriveDistance = 1.5f;

    private readonly List<SceneObject> _enemies = new();
    private NavMeshAgent? _agent;
    private Animator? _animator;
    private GameManager? _outcome;
    private SceneObject? _player;
    private int _next;
    private int _planned = -1;
    private bool _walking;

    /// <summary>The route point it heads for (the route's length once it is at its goal).</summary>
    public int NextPoint => _next;

    /// <summary>True while it walks; false while it waits or has arrived.</summary>
    public bool Walking => _walking;

    protected override void BeforeFirstFrame()
    {
        SceneObject.Tag = Tags.Ally;
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponentInChildren<Animator>();
        LevelManager? level = LevelManager.Find(Game);
        _outcome = level?.gameManager;
        _player = level?.Player ?? Game.FindWithTag(Tags.Player);
        if (_agent == null)
        {
            LogWarning($"Escort '{SceneObject.Name}' has no navigation agent; it stands where it is");
        }
        SetWalking(false);
    }

    protected override void Tick()
    {
        if (_agent == null)
        {
            return;
        }
        while (_next < Route.Length && (Route[_next] is not { SceneObject.IsDestroyed: false } p || FlatDistance(p.Position) <= ArriveDistance))
        {
            _next++;
        }
        bool go = _next < Route.Length && (_outcome == null || _outcome.IsPlaying) && !MonsterWorld.Held(Game)
            && PlayerNear() && !EnemyNear();
        if (go && _planned != _next)
        {
            _planned = _next;
            _agent.SetDestination(Route[_next]!.Position);
        }
        _agent.IsStopped = !go;
        SetWalking(go);
    }

    private bool PlayerNear()
    {
        if (_player == null || _player.IsDestroyed)
        {
            _player = Game.FindWithTag(Tags.Player);
        }
        return _player == null || FlatDistance(_player.Transform.Position) <= WaitForPlayer;
    }

    private bool EnemyNear()
    {
        Game.FindAllWithTag(Tags.Enemy, _enemies);
        bool near = false;
        foreach (SceneObject e in _enemies)
        {
            if (e.ActiveInHierarchy && e.GetComponent<StatusC>() is { dead: false } && FlatDistance(e.Transform.Position) <= FearRange)
            {
                near = true;
                break;
            }
        }
        _enemies.Clear();
        return near;
    }

    private void SetWalking(bool walking)
    {
        if (_walking == walking && _planned >= 0)
        {
            return;
        }
        _walking = walking;
        _animator?.SetBool("run", walking);
    }

    private float FlatDistance(Vector3 point)
    {
        Vector3 p = Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
    }
}
