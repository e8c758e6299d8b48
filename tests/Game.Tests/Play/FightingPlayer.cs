using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>
/// Plays a combat level like a person: walks with the keys, calls the pup with 7, runs at the nearest
/// monster it can see, holds the left button for the bite combo while it is in reach and presses the
/// skill keys (rally, stomp, howl, pounce) as they come off cool-down. Only input reaches the game.
/// </summary>
internal sealed class FightingPlayer
{
    private const float BiteReach = 2.6f;
    private const int KeepForTheCall = 10;
    private static readonly (Key key, double every)[] s_skills =
    {
        (Key.Alpha8, 21), (Key.Alpha6, 10.5), (Key.Alpha2, 6.5), (Key.Alpha1, 3.5),
    };

    private readonly HeadlessHost _host;
    private readonly LevelSession _session;
    private readonly double[] _lastSkill = new double[s_skills.Length];
    private readonly List<SceneObject> _enemies = new();
    private bool _biting;
    private double _lastCall = double.NegativeInfinity;
    private AIfriendC? _lastPup;

    public FightingPlayer(HeadlessHost host, LevelSession session)
    {
        _host = host;
        _session = session;
        Walk = new OnFootPlayer(host, session.Level);
        Status = Walk.Player.GetComponent<StatusC>()!;
        Array.Fill(_lastSkill, double.NegativeInfinity);
    }

    public OnFootPlayer Walk { get; }
    public StatusC Status { get; }

    /// <summary>The pup the call skill brought, once it is out.</summary>
    public AIfriendC? Pup => Walk.Player.GetComponent<AttackTriggerC>()?.pet is { IsDestroyed: false } p ? p.GetComponent<AIfriendC>() : null;

    /// <summary>Seconds the pup spent biting (in a combo) while this player fought.</summary>
    public double PupFightSeconds { get; private set; }

    public int SkillsPressed { get; private set; }

    /// <summary>7, as a player calls the pup; true once it stands in the level.</summary>
    public bool CallPup()
    {
        _host.TapKey(Key.Alpha7);
        return _host.RunUntil(() => Pup != null, 2);
    }

    /// <summary>The nearest living monster within <paramref name="range"/> m, or null.</summary>
    public SceneObject? NearestEnemy(float range)
    {
        _host.Game.FindAllWithTag(Tags.Enemy, _enemies);
        SceneObject? best = null;
        float bestD = range;
        foreach (SceneObject e in _enemies)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<StatusC>() is not { dead: false })
            {
                continue;
            }
            float d = OnFootPlayer.Flat(e.Transform.Position - Walk.Position).Length();
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>One frame of the fight: toward the monster, biting and casting when in reach.</summary>
    public void Fight(SceneObject enemy)
    {
        SaveThePup();
        Walk.Steer(enemy.Transform.Position);
        float d = OnFootPlayer.Flat(enemy.Transform.Position - Walk.Position).Length();
        bool inReach = d <= BiteReach;
        if (inReach != _biting)
        {
            if (inReach)
            {
                _host.MovePointer(_host.Game.Screen.Width / 2f, _host.Game.Screen.Height / 2f);
                _host.PressMouse();
            }
            else
            {
                _host.ReleaseMouse();
            }
            _biting = inReach;
        }
        // Mana enough for a call is kept back, so a hurt pup can always be called home.
        if (d <= BiteReach + 1.5f && Status.mana >= KeepForTheCall + 15)
        {
            double now = _host.Game.Clock.Now;
            for (int i = 0; i < s_skills.Length; i++)
            {
                if (now - _lastSkill[i] >= s_skills[i].every)
                {
                    _lastSkill[i] = now;
                    PressSkill(s_skills[i].key);
                    SkillsPressed++;
                    break;
                }
            }
        }
        Frame();
    }

    /// <summary>A skill key is taken only between bites: the button let go, the bite played out, then the key.</summary>
    private void PressSkill(Key key)
    {
        StopBiting();
        AttackTriggerC attack = Walk.Player.GetComponent<AttackTriggerC>()!;
        _host.RunUntil(() => !attack.isCasting, 2);
        _host.TapKey(key);
    }

    /// <summary>The pup's bar on the HUD runs low: a new call sends it home and brings a fresh one.</summary>
    private void SaveThePup()
    {
        double now = _host.Game.Clock.Now;
        AIfriendC? pup = Pup;
        if (pup != _lastPup)
        {
            if (_lastPup != null && pup != null)
            {
                Recalls++;
            }
            _lastPup = pup;
        }
        // A key can be refused (the animal reels from a hit): tried again half a second later.
        if (pup?.Status is StatusC s && s.health * 2 < s.totalMaxHealth && now - _lastCall > 0.5)
        {
            _lastCall = now;
            PressSkill(Key.Alpha7);
        }
    }

    public int Recalls { get; private set; }

    /// <summary>One frame of walking toward a point, the button let go.</summary>
    public void WalkTo(Vector3 point)
    {
        SaveThePup();
        StopBiting();
        Walk.Steer(point);
        Frame();
    }

    public void StopBiting()
    {
        if (_biting)
        {
            _host.ReleaseMouse();
            _biting = false;
        }
    }

    public void Stop()
    {
        StopBiting();
        Walk.Stop();
    }

    /// <summary>One frame standing still, watching the pup's bar.</summary>
    public void StandBy()
    {
        Stop();
        SaveThePup();
        Frame();
    }

    // Once a second of the fight: the pup's and the animal's health, for a failure's message.
    private readonly System.Text.StringBuilder _trace = new();
    private double _nextTrace;

    private void Frame()
    {
        double now = _host.Game.Clock.Now;
        if (now >= _nextTrace)
        {
            _nextTrace = now + 1;
            _trace.Append($"[{now:F0} s: pup {Pup?.Status?.health}/{Pup?.Status?.totalMaxHealth} {Pup?.followState}, animal {Status.health}] ");
        }
        _host.Frame();
        if (Pup is { freeze: true })
        {
            PupFightSeconds += _host.FrameTime;
        }
    }

    public string Describe() =>
        $"health {Status.health}/{Status.totalMaxHealth}, level {Status.level}, at {Walk.Position}, objective '{_session.Level.ObjectiveName}' "
        + $"({_session.Level.ObjectiveCompleted}/{_session.Level.ObjectiveCount}), pup {(Pup?.Status is { } s ? s.health.ToString() : "none")}, "
        + $"recalls {Recalls}, pup fought {PupFightSeconds:F1} s, mana {Status.mana}, time {_host.Game.Clock.Now:F0} s, outcome {_session.Outcome.Outcome} '{_session.Outcome.FailureReason}'" + _trace;
}
