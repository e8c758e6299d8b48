using System.Numerics;
using System.Text;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>How a player takes the action a checkpoint offers.</summary>
public enum ActionPress
{
    Click,
    KeyE,
    Return,
    PadY,
}

/// <summary>
/// Plays a level like a person at the keyboard: it reads where the current goal or checkpoint is and
/// where the camera looks, holds the movement axes towards it, jumps when the animal stops making
/// headway and takes the action when a checkpoint offers it, each time in the next of
/// <see cref="ActionPresses"/>. Only input reaches the game.
/// </summary>
internal sealed class OnFootPlayer
{
    private const float StuckSeconds = 0.6f;
    private const float StuckDistance = 0.4f;

    private readonly HeadlessHost _host;
    private readonly LevelManager _level;
    private readonly SceneObject _root;

    public OnFootPlayer(HeadlessHost host, LevelManager level)
    {
        _host = host;
        _level = level;
        _root = level.SceneObject;
        Player = level.Player ?? throw new InvalidOperationException("the level has no player");
        Input = Player.GetComponent<PlayerInputControllerC>() ?? throw new InvalidOperationException("the player has no movement input");
    }

    public SceneObject Player { get; }
    public PlayerInputControllerC Input { get; }
    public CharacterMotorC Motor => Input.motor!;
    public Vector3 Position => Player.Transform.Position;
    public int Jumps { get; private set; }

    /// <summary>The ways the offered actions are taken, in turn.</summary>
    public ActionPress[] ActionPresses { get; set; } = { ActionPress.Click };

    /// <summary>The actions taken, in order.</summary>
    public List<ActionPress> ActionsTaken { get; } = new();

    /// <summary>
    /// What the player does besides walking (reading a dialogue, answering a quiz): asked every turn of
    /// <see cref="PlayUntilWon"/>; true when it played that turn itself.
    /// </summary>
    public Func<bool>? Interlude { get; set; }

    /// <summary>The camera the player sees the level through.</summary>
    public Transform View =>
        (_level.PlayerCamera is { IsDestroyed: false } cam ? cam : _host.Game.FindWithTag("MainCamera"))?.Transform
        ?? throw new InvalidOperationException("no camera follows the player");

    /// <summary>Where the level wants the player next: the current goal's ring or an active checkpoint.</summary>
    public SceneObject? Target()
    {
        var places = new List<SceneObject>();
        foreach (ObjectiveGoal goal in _root.GetComponentsInChildren<ObjectiveGoal>())
        {
            if (goal.IsActiveAndEnabled && goal.IsCurrent)
            {
                places.Add(goal.SceneObject);
            }
        }
        foreach (CheckPointSystem cp in _root.GetComponentsInChildren<CheckPointSystem>())
        {
            if (cp.IsActiveAndEnabled)
            {
                places.Add(cp.SceneObject);
            }
        }
        return places.OrderBy(p => Flat(p.Transform.Position - Position).Length()).FirstOrDefault();
    }

    /// <summary>Holds the axes so the animal walks towards a point as seen from the camera.</summary>
    public void Steer(Vector3 towards)
    {
        Vector3 forward = Flat(View.Forward);
        Vector3 away = Flat(towards - Position);
        if (forward.LengthSquared() < 1e-6f || away.LengthSquared() < 1e-6f)
        {
            Stop();
            return;
        }
        forward = Vector3.Normalize(forward);
        away = Vector3.Normalize(away);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        _host.HoldAxis("Horizontal", Vector3.Dot(away, right));
        _host.HoldAxis("Vertical", Vector3.Dot(away, forward));
    }

    public void Stop()
    {
        _host.ReleaseAxis("Horizontal");
        _host.ReleaseAxis("Vertical");
    }

    /// <summary>Space held for a few frames: a jump from the ground, a double jump in the air.</summary>
    public void JumpKey()
    {
        _host.PressKey(Key.Space);
        _host.Frames(3);
        _host.ReleaseKey(Key.Space);
        _host.Frame();
        Jumps++;
    }

    /// <summary>Space held for a full jump, let go, then tapped again at the top for the double jump.</summary>
    public void Climb()
    {
        _host.PressKey(Key.Space);
        _host.Seconds(0.35);
        _host.ReleaseKey(Key.Space);
        _host.RunUntil(() => Motor.movement.velocity.Y <= 0f || Motor.grounded, 1);
        JumpKey();
    }

    /// <summary>
    /// Goes from goal to goal until the level is won; fails with what it saw when the time runs out or
    /// the level is lost.
    /// </summary>
    public void PlayUntilWon(double maxSeconds) =>
        PlayUntil(() => _level.ObjectiveCompleted >= _level.ObjectiveCount, maxSeconds, "won");

    /// <summary>As <see cref="PlayUntilWon"/>, up to the moment <paramref name="done"/> holds.</summary>
    public void PlayUntil(Func<bool> done, double maxSeconds, string what = "played that far")
    {
        double end = _host.Game.Clock.RealNow + maxSeconds;
        Vector3 lastPlace = Position;
        double lastProgress = _host.Game.Clock.RealNow;
        while (!done())
        {
            double now = _host.Game.Clock.RealNow;
            Assert.True(now < end, $"The level was not {what} in time. " + Describe());
            Assert.False(_level.gameManager!.LevelFailPopup(), "The level was lost. " + Describe());
            if (PressOfferedAction())
            {
                continue;
            }
            if (Interlude?.Invoke() == true)
            {
                lastPlace = Position;
                lastProgress = _host.Game.Clock.RealNow;
                continue;
            }
            SceneObject? target = Target();
            if (target == null)
            {
                Stop();
                _host.Frame();
                continue;
            }
            Steer(target.Transform.Position);
            _host.Frame();
            if (Flat(Position - lastPlace).Length() > StuckDistance)
            {
                lastPlace = Position;
                lastProgress = now;
            }
            else if (now - lastProgress > StuckSeconds && Motor.grounded)
            {
                // Something is in the way: a full jump over it, and a second one at the top.
                Climb();
                lastProgress = _host.Game.Clock.RealNow;
            }
        }
        Stop();
    }

    /// <summary>Takes the action a checkpoint offers, if one is offered (it holds the animal until taken).</summary>
    public bool PressOfferedAction()
    {
        Button? action = _level.hudPopupManager?.ActionButton;
        if (action == null || !action.SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        Stop();
        ActionPress how = ActionPresses[ActionsTaken.Count % ActionPresses.Length];
        ActionsTaken.Add(how);
        switch (how)
        {
            case ActionPress.Click:
                _host.ClickPath(PathOf(action.SceneObject));
                break;
            case ActionPress.KeyE:
                Tap(() => _host.PressKey(Key.E), () => _host.ReleaseKey(Key.E));
                break;
            case ActionPress.Return:
                Tap(() => _host.PressKey(Key.Return), () => _host.ReleaseKey(Key.Return));
                break;
            case ActionPress.PadY:
                Tap(() => _host.PressGamepadButton(GamepadButton.Y), () => _host.ReleaseGamepadButton(GamepadButton.Y));
                break;
        }
        Assert.False(action.SceneObject.ActiveInHierarchy, $"pressing the offered action by {how} did nothing. " + Describe());
        return true;
    }

    private void Tap(Action press, Action release)
    {
        press();
        _host.Frame();
        release();
        _host.Frame();
    }

    public string Describe()
    {
        var text = new StringBuilder();
        SceneObject? target = Target();
        text.Append($"Player at {Position:F1}, grounded {Motor.grounded}; objective '{_level.ObjectiveName}' ")
            .Append($"({_level.ObjectiveCompleted} of {_level.ObjectiveCount} done, {_level.ObjectiveTimer:F0} s left); ")
            .Append(target == null ? "no goal in sight" : $"next '{target.Name}' at {target.Transform.Position:F1}");
        text.Append(". Last log: ").Append(string.Join(" | ", _host.Log.Lines.TakeLast(5)));
        return text.ToString();
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            names.Add(o.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

internal static class LevelPanels
{
    public static bool LevelFailPopup(this GameManager manager) =>
        manager.hudPopupManager?.LevelFailPopup?.ActiveInHierarchy == true;
}
