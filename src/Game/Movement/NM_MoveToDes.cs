using System.Globalization;
using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>Walks its object along the navigation grid to a goal, following the goal when it moves (a rival's race).</summary>
public class NM_MoveToDes : Component
{
    /// <summary>The goal is planned for again only when it has moved this far.</summary>
    public const float ReplanDistance = 0.5f;
    public const double LogEvery = 1.0;

    public Transform? goal;
    [RuntimeState] public NavMeshAgent? agent;
    [RuntimeState] public Animator? anim;

    private Vector3 _planned;
    private double _nextLog;

    protected override void BeforeFirstFrame()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        if (agent != null && goal != null)
        {
            _planned = goal.Position;
            agent.SetDestination(_planned);
        }
    }

    protected override void Tick()
    {
        if (agent == null)
        {
            return;
        }
        if (goal != null && !goal.SceneObject.IsDestroyed && Vector3.DistanceSquared(goal.Position, _planned) > ReplanDistance * ReplanDistance)
        {
            _planned = goal.Position;
            agent.SetDestination(_planned);
        }
        Vector3 v = agent.Velocity;
        // Once a second is plenty to follow a walker in the log.
        if (Clock.Now >= _nextLog)
        {
            _nextLog = Clock.Now + LogEvery;
            Log(string.Create(CultureInfo.InvariantCulture, $"{SceneObject.Name} walks at {v.X:F2}, {v.Y:F2}, {v.Z:F2}"));
        }
        anim?.SetFloat("x", v.X);
        anim?.SetFloat("y", v.Y);
    }
}
