using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Events;

/// <summary>
/// On the player: the event straight ahead (an elder, a signpost) starts when the player presses
/// <see cref="triggerKey"/>, and a key hint shows while one is in reach.
/// </summary>
public class PlayerActivateEvent : Component
{
    /// <summary>The probe leaves from this high above the object, so it does not scrape the ground on a slope.</summary>
    public const float ProbeHeight = 0.5f;

    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    /// <summary>An event is in reach; worked out every frame.</summary>
    [RuntimeState] public bool showUi;
    public GuiStyle textStyle = new() { FontSize = 20, Alignment = Runtime.UI.TextAlignment.MiddleCenter };

    // Room for the hits from the start: a first ray that meets anything would grow the list in play.
    private readonly List<RaycastHit> _hits = new(16);
    private string? _hint;

    protected override void Tick()
    {
        if (GlobalConditionC.freezeAll)
        {
            return;
        }
        if (Game.Input.GetKeyDown(triggerKey))
        {
            ActivateEvent();
        }
        showUi = Probe() != null;
    }

    /// <summary>Starts the event straight ahead, if there is one.</summary>
    public void ActivateEvent()
    {
        Probe()?.GetComponent<EventActivator>()?.ActivateTrigger();
    }

    protected override void DrawGui(Gui gui)
    {
        if (!showUi || GlobalConditionC.freezeAll)
        {
            return;
        }
        _hint ??= "[" + triggerKey + "] Check";
        gui.Label(new ScreenRect(gui.ScreenWidth / 2 - 50, gui.ScreenHeight - 65, 100, 50), _hint, textStyle);
    }

    // The nearest thing ahead, the player's own colliders and plain trigger volumes (checkpoints) aside:
    // the event object when it is tagged for one.
    private SceneObject? Probe()
    {
        Vector3 origin = Transform.Position + Vector3.UnitY * ProbeHeight;
        Game.Physics.RaycastAll(origin, Transform.Forward, checkDistance, _hits, LayerMask.All, includeTriggers: true);
        SceneObject self = PlayerObject();
        foreach (RaycastHit hit in _hits)
        {
            if (hit.Collider is not { } collider)
            {
                continue;
            }
            SceneObject o = collider.SceneObject;
            if (o == self || o.IsChildOf(self))
            {
                continue;
            }
            if (o.CompareTag(Tags.TriggerEvent))
            {
                return o;
            }
            if (!collider.IsTrigger)
            {
                return null;
            }
        }
        return null;
    }

    // The probe may sit on the animal's model, below the object that carries its collider.
    private SceneObject PlayerObject()
    {
        for (SceneObject? o = SceneObject; o != null; o = o.Parent)
        {
            if (o.CompareTag(Tags.Player))
            {
                return o;
            }
        }
        return SceneObject;
    }
}
