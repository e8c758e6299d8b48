using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// The control that the keyboard and gamepad act on when this object is shown: a panel's default
/// button, so Return or pad A presses it without first choosing it with the arrows. When the object is
/// hidden again and its control is still the selected one, nothing is selected.
/// </summary>
public sealed class DefaultSelection : Component
{
    /// <summary>The control to select; the one on this object when unset.</summary>
    public Selectable? Target;

    private Selectable? Control => Target is { IsDestroyed: false } target ? target : GetComponent<Selectable>();

    // The control may not be live yet (it sits below this object, which is being shown): it shows the
    // selection when it is.
    protected internal override void BecameEnabled()
    {
        if (Control is { } control)
        {
            Game.GetSystem<EventSystem>().Select(control.SceneObject);
        }
    }

    protected internal override void BecameDisabled()
    {
        EventSystem events = Game.GetSystem<EventSystem>();
        if (Control is { } control && events.SelectedObject == control.SceneObject)
        {
            events.Select(null);
        }
    }
}
