using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Navigation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>Walks its object round a set of points on the navigation grid, in turn or at random (grazing deer).</summary>
public class NM_Patrol : Component
{
    public const float ArriveDistance = 0.5f;

    public Transform?[] points = Array.Empty<Transform?>();
    [RuntimeState] public int destPoint;
    [RuntimeState] public NavMeshAgent? agent;
    /// <summary>Moves on to the following point after each arrival.</summary>
    public bool MoveToStart;
    public bool isRandom;
    [RuntimeState] public Animator? anim;

    protected override void BeforeFirstFrame()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void Tick()
    {
        if (agent == null)
        {
            return;
        }
        // No path yet (just started, or the last point could not be reached) also moves on.
        if (!agent.PathPending && (!agent.HasPath || agent.RemainingDistance < ArriveDistance))
        {
            GotoNextPoint();
        }
        anim?.SetFloat("x", agent.Velocity.X);
        anim?.SetFloat("y", agent.Velocity.Y);
    }

    public void GotoNextPoint()
    {
        if (points.Length == 0 || agent == null)
        {
            return;
        }
        if (isRandom)
        {
            // Every point may be drawn, the last one too.
            Go(points[Game.Random.Next(0, points.Length)]);
            return;
        }
        destPoint = Math.Clamp(destPoint, 0, points.Length - 1);
        Go(points[destPoint]);
        if (MoveToStart)
        {
            destPoint = (destPoint + 1) % points.Length;
        }
    }

    private void Go(Transform? point)
    {
        if (point != null && !point.SceneObject.IsDestroyed)
        {
            agent!.SetDestination(point.Position);
        }
    }
}
