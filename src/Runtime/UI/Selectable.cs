using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>
/// A control the player can point at, press, and reach by keyboard or gamepad: it tints its graphic
/// by state and ignores the player while not interactable (itself or through a canvas group).
/// </summary>
public abstract class Selectable : Component, IHoverHandler, IPressHandler, ISelectHandler, INavigationHandler
{
    public bool Interactable = true;

    /// <summary>
    /// Reached by the arrows, WASD and the pad's stick. Off for the controls of play (the HUD's jump or
    /// pause buttons): walking with those keys must not choose them for Return or pad A to press.
    /// </summary>
    public bool Navigable = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when unset.</summary>
    public Graphic? TargetGraphic;

    public TintColors Colors = new();

    private bool _hovered;
    private bool _pressed;
    private bool _selected;

    internal bool GroupInteractable { get; set; } = true;

    /// <summary>Interactable itself, in an interactable group, active and enabled.</summary>
    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    public bool IsSelected => _selected;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : _selected ? SelectionState.Selected
        : SelectionState.Normal;

    public Color CurrentTint => Colors.For(State);

    public RectTransform? Rect => GetComponent<RectTransform>();

    protected EventSystem Events => Game.GetSystem<EventSystem>();

    /// <summary>Makes this the selected control (keyboard and gamepad act on it).</summary>
    public void Select() => Events.Select(SceneObject);

    internal void ApplyTint()
    {
        Graphic? g = TargetGraphic ?? GetComponent<Graphic>();
        if (g != null && !g.IsDestroyed)
        {
            g.Tint = CurrentTint;
        }
    }

    // Chosen while it was still hidden (a panel's default button as the panel opens): it shows it once live.
    protected internal override void BecameEnabled() => _selected = Events.SelectedObject == SceneObject;

    protected internal override void BecameDisabled()
    {
        _hovered = false;
        _pressed = false;
    }

    public virtual void PointerEntered(PointerEvent e) => _hovered = true;

    public virtual void PointerLeft(PointerEvent e) => _hovered = false;

    public virtual void PointerPressed(PointerEvent e) => _pressed = IsInteractable;

    public virtual void PointerReleased(PointerEvent e) => _pressed = false;

    public virtual void Selected() => _selected = true;

    public virtual void Deselected() => _selected = false;

    /// <summary>Return true to keep the step here (a slider moving); false lets the selection move.</summary>
    public virtual bool Navigated(NavigateDirection direction) => false;

    public virtual bool Submitted() => false;

    public virtual bool Cancelled() => false;
}
