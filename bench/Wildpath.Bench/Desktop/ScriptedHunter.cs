/*
 * Plays a combat level by itself, one game frame per call. The constructor finds the player, stag
 * and boss and calls the pup; each Frame then decides on the pup, a target, biting, skills and
 * steering, sets the host's keys, mouse and axes, and only then steps the host. Held input lasts
 * between frames, with _biting remembering the mouse button, so the caller should use Release when
 * done. Apart from topping up the objective timer, it acts on the game through input alone.
 */
using System.Numerics;
using Wildpath.Bench.Game;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// A player of the combat levels, its hands on the axes, the left button and the skill keys, acting on
/// what it sees: it calls the pup (7) and calls again when the pup's bar runs low, runs at the nearest
/// monster and holds the bite combo in reach, casts the pounce (1) or the howl (2) between bites. With
/// no monster near it goes where its level wants it: on the hunt (5) the ridge's ring, then the hunting
/// ground; on the escort (9) it keeps by the old stag and fights only near him; in the boss's clearing
/// (10) the ring, then Old Ironhide.
/// </summary>
internal sealed class ScriptedHunter
{
    private const float BiteReach = 2.6f;

    private readonly HeadlessHost _host;
    private readonly LevelManager _level;
    private readonly SceneObject _player;
    private readonly AttackTriggerC _attack;
    private readonly StatusC _status;
    private readonly List<SceneObject> _enemies = new();
    /// <summary>
    /// BeastsDown adds this to the level's own count, which leaves out the first objective: 4
    /// before and 3 of 6 objectives completed gives 4 + 2 = 6.
    /// </summary>
    private readonly int _before;
    private readonly int _number;
    private readonly SceneObject? _stag;
    private readonly SceneObject? _boss;
    private bool _biting;
    private double _lastCall = double.NegativeInfinity;
    /// <summary>
    /// Minus infinity lets the first skill go as soon as a monster is in reach. The call time is
    /// overwritten in the constructor, so a second call waits its full 1.5 seconds.
    /// </summary>
    private double _lastSkill = double.NegativeInfinity;
    private int _skill;

    /// <summary>
    /// Throws when the level has no player or the player has no attack component. The stag and the
    /// boss may be missing and are then null.
    /// </summary>
    public ScriptedHunter(LevelSession session, int beastsDown = 0)
    {
        _host = session.Host;
        _level = session.LevelManager;
        _player = _level.Player ?? throw new InvalidOperationException("the hunt has no player");
        _attack = _player.GetComponent<AttackTriggerC>() ?? throw new InvalidOperationException("the player cannot fight");
        _status = _player.GetComponent<StatusC>()!;
        _before = beastsDown;
        _number = session.Level;
        _stag = Named(_level.SceneObject, "Old stag");
        _boss = Named(_level.SceneObject, "Old Ironhide");
        _host.TapKey(Key.Alpha7);
        _lastCall = _host.Game.Clock.Now;
    }

    /// <summary>Beasts brought down in this game's hunts, as the objectives count them.</summary>
    public int BeastsDown => _before + Math.Clamp(_level.ObjectiveCompleted - 1, 0, _level.ObjectiveCount - 1);

    /// <summary>Where the hunt stands, for the samples: the objective, the nearest beast, the pup.</summary>
    public string Describe()
    {
        // Looks much further than Frame does, so a sample can name a beast the hunter is not yet
        // running at.
        SceneObject? enemy = Nearest(500f);
        string near = enemy == null ? "no beast" : $"nearest beast {enemy.Name} {Flat(enemy.Transform.Position - _player.Transform.Position).Length():0} m at {Fmt(enemy.Transform.Position)} (the animal at {Fmt(_player.Transform.Position)})";
        AIfriendC? pup = _attack.pet is { IsDestroyed: false } p ? p.GetComponent<AIfriendC>() : null;
        return $"{_level.ObjectiveName} {_level.ObjectiveCompleted}/{_level.ObjectiveCount}, {near}, pup {(pup?.Status is StatusC s ? $"{s.health}/{s.totalMaxHealth} {pup.followState}" : "out")}";
    }

    /// <summary>True once the hunt is won, false once lost, null while it goes on.</summary>
    public bool? Over =>
        _host.Game.FindByPath($"Level {_number}/PopCanvas/LevelUpPopup")?.ActiveInHierarchy == true ? true
        : _host.Game.FindByPath($"Level {_number}/PopCanvas/LevelFailPopup")?.ActiveInHierarchy == true ? false
        : null;

    public void Frame()
    {
        double now = _host.Game.Clock.Now;
        AIfriendC? pup = _attack.pet is { IsDestroyed: false } p ? p.GetComponent<AIfriendC>() : null;
        // Calls when the pup is gone or below half health: 49 of 100 calls, 50 does not.
        bool wantCall = pup == null || (pup.Status is StatusC s && s.health * 2 < s.totalMaxHealth);
        if (wantCall && now - _lastCall > 1.5 && !_attack.isCasting)
        {
            _lastCall = now;
            // Clears _biting as well, so the fight below may press the button again within this
            // same frame.
            StopBiting();
            _host.TapKey(Key.Alpha7);
        }

        // The range is short while a ring is still to be reached, so distant monsters do not draw
        // the hunter off: on the ridge a beast at 12 m is ignored, later one at 29 m is fought. On
        // level 9 the hunter must first be within 16 m of the stag; without a stag the last case
        // applies.
        SceneObject? enemy = _number switch
        {
            9 when _stag != null => Flat(_stag.Transform.Position - _player.Transform.Position).Length() < 16f ? Nearest(14f) : null,
            10 => Nearest(_level.ObjectiveName == "Clearing" ? 10f : 40f),
            _ => Nearest(_level.ObjectiveName == "Ridge" ? 8f : 30f),
        };
        Fighting = enemy;
        if (enemy != null)
        {
            Steer(enemy.Transform.Position);
            float d = Flat(enemy.Transform.Position - _player.Transform.Position).Length();
            bool inReach = d <= BiteReach;
            if (inReach && !_biting)
            {
                _host.MovePointer(_host.Game.Screen.Width / 2f, _host.Game.Screen.Height / 2f);
                _host.PressMouse();
                _biting = true;
            }
            else if (!inReach)
            {
                StopBiting();
            }
            // Between bites, every few seconds: the pounce (1) or the stomp (2).
            if (inReach && now - _lastSkill > 4 && _status.mana >= 30 && !_attack.isCasting)
            {
                _lastSkill = now;
                // The press test has already run, so biting resumes in the next frame at the
                // earliest.
                StopBiting();
                _host.TapKey(_skill++ % 2 == 0 ? Key.Alpha1 : Key.Alpha2);
            }
        }
        else
        {
            StopBiting();
            SceneObject? ring = Goal();
            if (_number == 9 && _stag != null)
            {
                if (Flat(_stag.Transform.Position - _player.Transform.Position).Length() > 4f)
                {
                    Steer(_stag.Transform.Position);
                }
                else
                {
                    // An axis keeps its last value until released, so without this the hunter
                    // would walk on into the stag.
                    _host.ReleaseAxis("Horizontal");
                    _host.ReleaseAxis("Vertical");
                }
            }
            else if (_number == 10)
            {
                // With neither ring nor boss the target is the player's own position, which Steer
                // takes as having arrived and lets the axes go.
                Steer(_level.ObjectiveName == "Clearing" && ring != null ? ring.Transform.Position : _boss?.Transform.Position ?? _player.Transform.Position);
            }
            else
            {
                Steer(_level.ObjectiveName == "Ridge" && ring != null ? ring.Transform.Position : new Vector3(-8f, 0f, 40f));
            }
        }

        // Keeps the objective's time from running out: once below 30 it is set back to 60.
        if (_level.ObjectiveTimer < 30f)
        {
            _level.ObjectiveTimer = 60f;
        }
        _host.Frame();
    }

    /// <summary>The monster it ran at this frame, or null.</summary>
    public SceneObject? Fighting { get; private set; }

    public SceneObject Player => _player;

    /// <summary>The pup, once out.</summary>
    public AIfriendC? Pup => _attack.pet is { IsDestroyed: false } p ? p.GetComponent<AIfriendC>() : null;

    public bool Biting => _biting;

    public SceneObject? Stag => _stag;

    public SceneObject? Boss => _boss;

    /// <summary>
    /// Searches depth first, the root included, and returns the first exact match or null.
    /// </summary>
    private static SceneObject? Named(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject c in root.Children)
        {
            if (Named(c, name) is SceneObject found)
            {
                return found;
            }
        }
        return null;
    }

    public void Release()
    {
        StopBiting();
        _host.ReleaseAxis("Horizontal");
        _host.ReleaseAxis("Vertical");
        _host.ReleaseKey(Key.Space);
    }

    /// <summary>
    /// Releases the button only if this class pressed it, so repeated calls do nothing more.
    /// </summary>
    private void StopBiting()
    {
        if (_biting)
        {
            _host.ReleaseMouse();
            _biting = false;
        }
    }

    /// <summary>
    /// Nearest living, active enemy by distance over the ground, height ignored, or null. One
    /// exactly at the range does not count, and of two equally near the first found wins. The
    /// shared list is cleared afterwards so it holds no objects between calls.
    /// </summary>
    public SceneObject? Nearest(float range)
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
            float d = Flat(e.Transform.Position - _player.Transform.Position).Length();
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>
    /// The objective's ring that is enabled and current, or null when there is none.
    /// </summary>
    private SceneObject? Goal()
    {
        foreach (ObjectiveGoal goal in _level.SceneObject.GetComponentsInChildren<ObjectiveGoal>())
        {
            if (goal.IsActiveAndEnabled && goal.IsCurrent)
            {
                return goal.SceneObject;
            }
        }
        return null;
    }

    private void Steer(Vector3 towards)
    {
        Runtime.Scenes.Transform? view = (_level.PlayerCamera is { IsDestroyed: false } cam ? cam : _host.Game.FindWithTag("MainCamera"))?.Transform;
        Vector3 forward = view == null ? Vector3.Zero : Flat(view.Forward);
        Vector3 away = Flat(towards - _player.Transform.Position);
        // With no camera, a view straight up or down, or the target reached, there is no direction
        // to normalise (a zero vector would give NaN), so the hunter stands still.
        if (forward.LengthSquared() < 1e-6f || away.LengthSquared() < 1e-6f)
        {
            _host.ReleaseAxis("Horizontal");
            _host.ReleaseAxis("Vertical");
            return;
        }
        forward = Vector3.Normalize(forward);
        away = Vector3.Normalize(away);
        // The axes are relative to the camera, so the way to go is split along its flat forward
        // and right. Looking along +Z, right is +X: a target due +X gives Horizontal 1 and
        // Vertical 0, one midway between gives about 0.71 on both.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        _host.HoldAxis("Horizontal", Vector3.Dot(away, right));
        _host.HoldAxis("Vertical", Vector3.Dot(away, forward));
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:0},{v.Y:0},{v.Z:0})");
}
