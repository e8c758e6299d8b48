using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// An idle monster that stands, then walks a while on a random heading. It pauses while the monster
/// chases and resumes where it left off. It keeps within <see cref="homeRadius"/> of where it started:
/// a walk that would leave turns back home.
/// </summary>
public class PatrollingAiC : Component
{
    public float speed = 4f;
    public MonsterAi? ai;
    public int state;
    public AnimationClipData? movingAnimation;
    public AnimationClipData? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public bool useMecanim;
    public Animator? animator;
    public float wait;

    /// <summary>How far from its start the monster may wander.</summary>
    public float homeRadius = 15f;

    [RuntimeState] public Vector3 home;

    protected override void BeforeFirstFrame()
    {
        ai = GetComponent<MonsterAi>();
        mainModel = ai?.mainModel ?? SceneObject;
        useMecanim = ai?.useMecanim ?? false;
        movingAnimation = ai?.movingAnimation;
        idleAnimation = ai?.idleAnimation;
        animator = useMecanim ? ai?.animator ?? mainModel.GetComponentInChildren<Animator>() : null;
        home = Transform.Position;
    }

    protected override void Tick()
    {
        if (MonsterWorld.Held(Game))
        {
            ai?.Run(false);
            wait = 0f;
            state = 0;
            return;
        }
        if (ai == null || ai.followState != AIState.Idle || ai.returningHome)
        {
            return;
        }
        if (state == 1)
        {
            PatrolStep.Leash(Transform, home, homeRadius);
            ai.Walk(PatrolStep.Forward(Transform) * speed);
        }
        if (wait >= idleDuration && state == 0)
        {
            PatrolStep.RandomTurn(Game, Transform);
            ai.Run(true);
            wait = 0f;
            state = 1;
        }
        if (wait >= moveDuration && state == 1)
        {
            ai.Run(false);
            wait = 0f;
            state = 0;
        }
        wait += Clock.Delta;
    }
}
