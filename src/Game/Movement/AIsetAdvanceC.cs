/*
 * Each frame Tick looks for a target, lets a reeling monster be pushed back, and otherwise runs
 * one state: patrol when idle, chase, or pause in reach. An attack runs as timed steps:
 * BeginAttack starts the wind-up, AttackStepOver sends the hit and then waits, and CheckDistance
 * decides between another attack and a chase. The counter c lasts from one attack to the next,
 * which is what turns single attacks into a combo.
 */
using System.Numerics;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;

namespace Wildpath.Game.Movement;

/// <summary>
/// A monster with combos: it plays its attack clips in turn with a short pause between hits and a longer
/// one after the last, is pushed back by hits, heals fully when it gives up a chase and wanders on its own
/// while idle.
/// </summary>
public class AIsetAdvanceC : MonsterAi
{
    private const float KnockSpeed = 6f;
    /// <summary>
    /// Slack before a combo is lost. With an approachDistance of 3, a target at 3.4 m is chased and
    /// the combo goes on, while one beyond 3.55 m makes it start over.
    /// </summary>
    private const float ComboBreak = 0.55f;

    public List<AnimationClipData?> attackAnimation = new() { null };
    /// <summary>
    /// Index of the next clip in attackAnimation. AiAdvanceSwitchModeC sets it to zero when it
    /// changes the attack set.
    /// </summary>
    public int c;
    public float comboDelay = 0.3f;
    public PatrollingSetting patrolSetting = new();
    /// <summary>
    /// 0 while standing, 1 while walking; patrolWait holds the time spent in the current one.
    /// </summary>
    public int patrolState;
    public float patrolWait;

    protected override void BeforeFirstFrame()
    {
        // Added before the base set-up runs, so that the set-up can already find it.
        if (GetComponent<AudioSource>() == null)
        {
            SceneObject.AddComponent<AudioSource>();
        }
        base.BeforeFirstFrame();
    }

    protected override void Tick()
    {
        SearchTarget();
        if (flinch)
        {
            MirrorHurt();
            Walk(new Vector3(knock.X, 0f, knock.Z) * KnockSpeed);
            return;
        }
        MirrorHurt();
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
            if (followState == AIState.Idle)
            {
                Patrol();
            }
            return;
        }
        distance = FlatDistance(followTarget);
        switch (followState)
        {
            case AIState.Idle:
                // Patrol goes on even while a target is known, until the check below wakes the
                // monster.
                Patrol();
                if (Resting)
                {
                    break;
                }
                bool level = MathF.Abs(followTarget.Position.Y - Transform.Position.Y) <= 4f;
                // A hurt monster wakes at any height and out to lostSight. Beyond that the chase
                // would be given up at once.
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
                    if (Status != null)
                    {
                        Status.health = Status.maxHealth;
                    }
                    GoIdle();
                }
                else
                {
                    ChaseStep(followTarget);
                }
                break;
        }
    }

    private void Patrol()
    {
        if (!patrolSetting.enable)
        {
            return;
        }
        if (patrolState == 1)
        {
            Walk(PatrolStep.Forward(Transform) * patrolSetting.patrolSpeed);
        }
        // With an idleDuration of 2 and a moveDuration of 1 the monster stands 2 s, turns at
        // random and walks 1 s. Resetting the wait here also starts the walk's time from zero.
        if (patrolWait >= patrolSetting.idleDuration && patrolState == 0)
        {
            PatrolStep.RandomTurn(Game, Transform);
            Run(true);
            patrolState = 1;
            patrolWait = 0f;
        }
        if (patrolWait >= patrolSetting.moveDuration && patrolState == 1)
        {
            Run(false);
            patrolState = 0;
            patrolWait = 0f;
        }
        patrolWait += Clock.Delta;
    }

    private const int WindUp = 1;
    private const int Recover = 2;
    private const int LastPause = 3;

    private void BeginAttack()
    {
        cancelAttack = false;
        if (flinch || Status?.freeze == true || freeze || attacking)
        {
            return;
        }
        // These two flags refuse a second attack until EndAttack clears them.
        freeze = true;
        attacking = true;
        if (attackAnimation.Count > 0)
        {
            // The index is clamped because the list can be swapped for a shorter one.
            PlayAction(attackAnimation[Math.Clamp(c, 0, attackAnimation.Count - 1)]);
        }
        Aim();
        WaitAttack(WindUp, attackCast);
    }

    protected override void AttackStepOver(int step)
    {
        if (step == WindUp)
        {
            if (cancelAttack || MonsterWorld.Held(Game))
            {
                c = 0;
                EndAttack();
                return;
            }
            if (attackVoice != null && !flinch)
            {
                Voice?.PlayOneShot(attackVoice);
            }
            Shoot(bulletPrefab);
            // With three clips, the hits at 0 and 1 are followed by the short pause, and the third
            // brings c to 3 and so the long one.
            c++;
            if (c < attackAnimation.Count)
            {
                WaitAttack(Recover, comboDelay);
            }
            else
            {
                WaitAttack(LastPause, attackDelay);
            }
            return;
        }
        if (step == LastPause)
        {
            // After the pause that follows the last hit, the combo starts over.
            c = 0;
        }
        // Must come before CheckDistance, whose call to BeginAttack would be refused while the
        // flags are still set.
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
        float d = Vector3.Distance(followTarget.Position, Transform.Position);
        if (d > approachDistance + ComboBreak)
        {
            c = 0;
        }
        if (d > approachDistance)
        {
            followState = AIState.Moving;
            return;
        }
        Face(followTarget);
        BeginAttack();
    }
}
