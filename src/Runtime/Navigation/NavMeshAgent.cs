using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// Walks its object to a destination over the game's walkable grid: finds a path around walls,
/// speeds up at <see cref="Acceleration"/> to <see cref="Speed"/>, turns to face its way at
/// <see cref="AngularSpeed"/>, slows down to stop <see cref="StoppingDistance"/> short of the
/// destination, and keeps to the ground's height. With a character controller on the object the
/// moves go through it, so the agent collides with what the grid does not know (other walkers).
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Degrees per second the object turns towards its way.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far from the destination.</summary>
    public float StoppingDistance;

    /// <summary>Brake before the destination instead of stopping dead.</summary>
    public bool AutoBraking = true;

    private const float ArriveEpsilon = 1e-3f;

    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private int _corner;
    private int _pathGoalCell = -1;
    private int _pathGridVersion = -1;
    private NavGrid? _pathGrid;
    private float _speed;
    private bool _reportedNoGrid;
    private int _reportedNoPathCell = -1;
    private CharacterController? _controller;

    /// <summary>Where the agent is going; setting it asks for a path like <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A destination is waiting for a grid to be walked on.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => PathStatus == NavPathStatus.Complete;

    public NavPathStatus PathStatus { get; private set; }

    /// <summary>Metres left along the path; infinite while there is no path.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>World velocity of the last frame's move, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>While stopped the agent brakes and stands, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The path's corner points, the agent's start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 SteeringTarget => _corner < _corners.Count ? _corners[_corner] : Transform.Position;

    /// <summary>Asks for a path to a point; false when no walk leads there (the agent then stands).</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        NavGrid? grid = Game.Navigation.Grid;
        if (grid == null)
        {
            PathPending = true;
            if (!_reportedNoGrid)
            {
                _reportedNoGrid = true;
                Log($"NavMeshAgent on '{Name}' has no navigation grid to walk on yet");
            }
            return true;
        }
        PathPending = false;
        return Plan(grid);
    }

    /// <summary>Forgets the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _pathGoalCell = -1;
        _pathGrid = null;
        PathPending = false;
        PathStatus = NavPathStatus.None;
        RemainingDistance = float.PositiveInfinity;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        _speed = 0f;
        Velocity = Vector3.Zero;
        Transform.Position = position;
    }

    private bool Plan(NavGrid grid)
    {
        Vector3 from = Transform.Position;
        grid.TryGetCell(_destination, out int gx, out int gz);
        int goalCell = grid.InBounds(gx, gz) ? gz * grid.Width + gx : -1;
        // Same grid, same goal cell: the path still holds, only its end moves (a goal walking about).
        if (HasPath && grid == _pathGrid && grid.Version == _pathGridVersion && goalCell >= 0 && goalCell == _pathGoalCell
            && grid.IsWalkable(gx, gz))
        {
            _corners[^1] = new Vector3(_destination.X, grid.SampleHeight(_destination.X, _destination.Z), _destination.Z);
            UpdateRemaining(from);
            return true;
        }
        _pathGrid = grid;
        _pathGridVersion = grid.Version;
        _pathGoalCell = goalCell;
        if (!grid.FindPath(from, _destination, _corners))
        {
            PathStatus = NavPathStatus.Invalid;
            RemainingDistance = float.PositiveInfinity;
            if (_reportedNoPathCell != goalCell || goalCell < 0)
            {
                _reportedNoPathCell = goalCell;
                Log($"NavMeshAgent on '{Name}' finds no path to ({_destination.X:0.##}, {_destination.Y:0.##}, {_destination.Z:0.##})");
            }
            return false;
        }
        _reportedNoPathCell = -1;
        // Standing off the walkable ground, the agent first walks onto it.
        _corner = Flat(from, _corners[0]) > ArriveEpsilon ? 0 : 1;
        PathStatus = NavPathStatus.Complete;
        UpdateRemaining(from);
        return true;
    }

    protected internal override void BeforeFirstFrame() => _controller = GetComponent<CharacterController>();

    protected internal override void Tick()
    {
        float dt = Clock.Delta;
        NavGrid? grid = Game.Navigation.Grid;
        if (grid != null && (PathPending || (PathStatus != NavPathStatus.None && grid.Version != _pathGridVersion) || (HasPath && grid != _pathGrid)))
        {
            // A grid has arrived, or the ground changed under the path: plan again.
            PathPending = false;
            _pathGoalCell = -1;
            Plan(grid);
        }
        if (dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Vector3 start = Transform.Position;
        if (!HasPath || grid == null)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        UpdateRemaining(start);
        float toStop = RemainingDistance - StoppingDistance;
        if (toStop <= ArriveEpsilon)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        float targetSpeed = IsStopped ? 0f : Speed;
        if (AutoBraking)
        {
            // Brake so as to come to rest at the stopping distance.
            targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * Acceleration * toStop));
        }
        _speed = MoveTowards(_speed, targetSpeed, Acceleration * dt);
        if (_speed <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        // Never past the stopping point, so the agent does not overshoot and come back.
        float step = MathF.Min(_speed * dt, toStop);
        Vector3 position = Advance(start, step);
        position.Y = grid.SampleHeight(position.X, position.Z);
        if (_controller != null && _controller.IsActiveAndEnabled && !_controller.IsDestroyed)
        {
            _controller.Move(position - start);
            position = Transform.Position;
        }
        else
        {
            Transform.Position = position;
        }
        Velocity = (position - start) / dt;
        UpdateRemaining(position);
        Turn(position - start, dt);
    }

    /// <summary>Moves along the corners by a distance on the ground plane.</summary>
    private Vector3 Advance(Vector3 position, float distance)
    {
        while (distance > 0f && _corner < _corners.Count)
        {
            Vector3 target = _corners[_corner];
            var flat = new Vector2(target.X - position.X, target.Z - position.Z);
            float length = flat.Length();
            if (length <= distance)
            {
                position = new Vector3(target.X, position.Y, target.Z);
                distance -= length;
                if (_corner < _corners.Count - 1)
                {
                    _corner++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                Vector2 move = flat / length * distance;
                position = new Vector3(position.X + move.X, position.Y, position.Z + move.Y);
                distance = 0f;
            }
        }
        return position;
    }

    private void UpdateRemaining(Vector3 position)
    {
        if (_corners.Count == 0)
        {
            RemainingDistance = float.PositiveInfinity;
            return;
        }
        _corner = Math.Clamp(_corner, 0, _corners.Count - 1);
        float total = Flat(position, _corners[_corner]);
        for (int i = _corner; i < _corners.Count - 1; i++)
        {
            total += Flat(_corners[i], _corners[i + 1]);
        }
        RemainingDistance = total;
    }

    private void Turn(Vector3 moved, float dt)
    {
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }
        Quaternion want = Angles.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        Transform.Rotation = Angles.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
}
