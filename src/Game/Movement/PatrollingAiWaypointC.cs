using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// An idle monster that walks between waypoints, in order or at random, standing a while at each; with
/// fewer than two it wanders on random headings. A walk to a waypoint that takes longer than
/// <see cref="walkTimeout"/> (a rock in the way) is given up, a step never passes the waypoint, and the
/// monster does not wander beyond <see cref="homeRadius"/> of its start.
/// </summary>
public class PatrollingAiWaypointC : Component
{
    private const float Arrived = 0.2f;

    public List<Transform?> waypoints = new() { null, null, null };
    public bool randomWaypoints = true;
    public float speed = 4f;
    public MonsterAi? ai;
    public int state;
    public AnimationClipData? movingAnimation;
    public AnimationClipData? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    [RuntimeState] public Transform? headToPoint;
    public float distance;
    public int step;
    public bool useMecanim;
    public Animator? animator;
    public float wait;

    /// <summary>Seconds a walk to one waypoint may take before the monster stands and picks again.</summary>
    public float walkTimeout = 20f;

    public float homeRadius = 40f;

    [RuntimeState] public Vector3 home;

    private int Count => waypoints.Count;

    protected override void BeforeFirstFrame()
    {
        ai = GetComponent<MonsterAi>();
        mainModel = ai?.mainModel ?? SceneObject;
        useMecanim = ai?.useMecanim ?? false;
        movingAnimation = ai?.movingAnimation;
        idleAnimation = ai?.idleAnimation;
        animator = useMecanim ? ai?.animator ?? mainModel.GetComponentInChildren<Animator>() : null;
        home = Transform.Position;
        waypoints.RemoveAll(w => w == null); // an empty slot is skipped rather than walked to
        if (Count >= 2)
        {
            foreach (Transform? w in waypoints)
            {
                w!.SceneObject.SetParent(null, keepWorldPosition: true);
            }
        }
    }

    protected override void Tick()
    {
        if (MonsterWorld.Held(Game) || ai == null || ai.followState != AIState.Idle || ai.returningHome)
        {
            return;
        }
        float dt = Clock.Delta;
        if (state == 1)
        {
            PatrolStep.Leash(Transform, home, homeRadius);
            ai.Walk(PatrolStep.Forward(Transform) * speed);
        }
        else if (state == 2 && headToPoint != null)
        {
            ai.Walk(PatrolStep.Towards(Transform, headToPoint.Position, speed, dt));
        }
        if (wait >= idleDuration && state == 0)
        {
            if (Count >= 2)
            {
                if (randomWaypoints)
                {
                    headToPoint = waypoints[Game.Random.Next(0, waypoints.Count)];
                }
                else
                {
                    headToPoint = waypoints[step];
                    step = (step + 1) % waypoints.Count;
                }
                ai.Run(true);
                wait = 0f;
                state = 2;
            }
            else
            {
                PatrolStep.RandomTurn(Game, Transform);
                ai.Run(true);
                wait = 0f;
                state = 1;
            }
        }
        if (wait >= moveDuration && state == 1)
        {
            Stand();
        }
        else if (state == 2 && headToPoint != null)
        {
            Vector3 p = headToPoint.Position;
            Vector3 at = Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) > 1e-8f)
            {
                Transform.LookAt(new Vector3(p.X, at.Y, p.Z));
            }
            distance = Vector3.Distance(at, new Vector3(p.X, at.Y, p.Z));
            if (distance <= Arrived || wait >= walkTimeout)
            {
                Stand();
            }
        }
        wait += dt;
    }

    private void Stand()
    {
        ai?.Run(false);
        wait = 0f;
        state = 0;
    }
}
