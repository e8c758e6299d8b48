using Wildpath.Runtime.Animation;

namespace Wildpath.Game.Movement;

/// <summary>
/// A monster: it finds the nearest player or ally, chases it over the ground, stops in reach and
/// attacks with its damage carrier, reels from hits, gives up at <see cref="MonsterAi.lostSight"/> and
/// stands idle while the world is held (<see cref="MonsterWorld.Held"/>).
/// </summary>
public class AIsetC : MonsterAi
{
    public AnimationClipData? attackAnimation;

    protected override void Tick()
    {
        SearchTarget();
        if (MirrorHurt())
        {
            return;
        }
        if (Status?.stun == true)
        {
            followState = AIState.Moving;
        }
        if (Busy)
        {
            return;
        }
        if (MonsterWorld.Held(Game))
        {
            GoIdle();
            return;
        }
        if (followState == AIState.Idle && WalkHome())
        {
            return;
        }
        if (followTarget == null)
        {
            if (followState is AIState.Moving or AIState.Pausing)
            {
                GoIdle();
            }
            return;
        }
        distance = FlatDistance(followTarget);
        switch (followState)
        {
            case AIState.Idle:
                if (Resting)
                {
                    break;
                }
                bool level = MathF.Abs(followTarget.Position.Y - Transform.Position.Y) <= 4f;
                // Hurt, it wakes wherever the biter is, but not beyond where it would give up at once.
                if ((level && distance < detectRange) || (Hurt && distance < lostSight))
                {
                    followState = AIState.Moving;
                    ResetProgress();
                }
                break;
            case AIState.Pausing:
                Run(false);
                Face(followTarget);
                if (distance > approachDistance)
                {
                    followState = AIState.Moving;
                }
                break;
            case AIState.Moving:
                Run(true);
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    BeginAttack();
                }
                else if (distance >= lostSight)
                {
                    GoIdle();
                }
                else
                {
                    ChaseStep(followTarget);
                }
                break;
        }
    }

    private const int WindUp = 1;
    private const int Recover = 2;

    private void BeginAttack()
    {
        cancelAttack = false;
        if (flinch || Status?.freeze == true || freeze || attacking)
        {
            return;
        }
        freeze = true;
        attacking = true;
        PlayAction(attackAnimation);
        Aim();
        WaitAttack(WindUp, attackCast);
    }

    protected override void AttackStepOver(int step)
    {
        if (step == WindUp)
        {
            // A hit in the wind-up, or a panel or cutscene over the level, calls the bite off.
            if (cancelAttack || MonsterWorld.Held(Game))
            {
                EndAttack();
                return;
            }
            if (attackVoice != null && !flinch)
            {
                Voice?.PlayOneShot(attackVoice);
            }
            Shoot(bulletPrefab);
            WaitAttack(Recover, attackDelay);
            return;
        }
        EndAttack();
        CheckDistance();
    }

    private void EndAttack()
    {
        EndAttackSteps();
        freeze = false;
        attacking = false;
    }

    private void CheckDistance()
    {
        if (followTarget == null || MonsterWorld.Held(Game))
        {
            GoIdle();
            return;
        }
        if (System.Numerics.Vector3.Distance(followTarget.Position, Transform.Position) > approachDistance)
        {
            followState = AIState.Moving;
            return;
        }
        Face(followTarget);
        BeginAttack();
    }
}
