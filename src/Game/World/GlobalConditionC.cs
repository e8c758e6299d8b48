using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World;

/// <summary>
/// The world's shared conditions: freeze flags, the player's object and the twenty condition
/// variables. One copy for the whole game, started afresh for each new game by <see cref="ResetProcessWide"/>.
/// As a component it waits for one condition variable to reach a value and then spawns, shows,
/// removes or messages an object (a gate that opens once the elder has spoken).
/// </summary>
public class GlobalConditionC : Component
{
    public const int EventVarCount = 20;

    /// <summary>The world is frozen for an event, a dialogue or a menu.</summary>
    public static bool freezeAll;

    /// <summary>The player may not act on foot (riding a mount).</summary>
    public static bool freezePlayer;

    /// <summary>A shop or crafting menu is open.</summary>
    public static bool interacting;

    /// <summary>The player camera is locked.</summary>
    public static bool freezeCam;

    public static SceneObject? mainPlayer;

    /// <summary>Index of the chosen playable character.</summary>
    public static int playerId;

    public static int[] eventVar = new int[EventVarCount];

    public static void ResetProcessWide()
    {
        freezeAll = false;
        freezePlayer = false;
        interacting = false;
        freezeCam = false;
        mainPlayer = null;
        playerId = 0;
        eventVar = new int[EventVarCount];
    }

    /// <summary>Which condition variable is watched: 0 to 19.</summary>
    public int eventId = 1;
    /// <summary>The check passes once the variable is at least this.</summary>
    public int conditionValue = 1;
    /// <summary>What is spawned (a template's tree), shown, removed or messaged.</summary>
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    /// <summary>A message sent to the target when the check passes; "" sends none.</summary>
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    private bool _badIdLogged;

    protected override void BeforeFirstFrame()
    {
        if (checkFromStart)
        {
            CheckCondition();
        }
    }

    protected override void Tick()
    {
        if (keepUpdate)
        {
            CheckCondition();
        }
    }

    /// <summary>The check and, when it passes, its action.</summary>
    public void CheckCondition()
    {
        if (eventId < 0 || eventId >= EventVarCount)
        {
            // A designer's slip: say so once instead of failing every frame.
            if (!_badIdLogged)
            {
                _badIdLogged = true;
                LogWarning($"Condition on '{SceneObject.Name}' watches variable {eventId}; only 0 to {EventVarCount - 1} exist");
            }
            return;
        }
        if (eventVar[eventId] < conditionValue)
        {
            return;
        }
        SceneObject? target = targetObject is { IsDestroyed: false } t ? t : null;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (target != null)
                {
                    SceneObject copy = Game.Spawn(target, Transform.Position, Transform.Rotation);
                    Send(copy);
                }
                break;
            case EvAction.Enable:
                if (target != null)
                {
                    target.SetActive(true);
                    Send(target);
                }
                break;
            case EvAction.Delete:
                Destroy(target);
                break;
            case EvAction.None:
                if (target != null)
                {
                    Send(target);
                }
                break;
        }
        if (destroyWhenPass)
        {
            Destroy(SceneObject);
        }
    }

    private void Send(SceneObject target)
    {
        if (sendMsgTo.Length > 0)
        {
            target.SendMessage(sendMsgTo);
        }
    }
}
