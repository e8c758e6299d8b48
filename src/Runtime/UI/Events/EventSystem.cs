using System.Numerics;
using Wildpath.Runtime.Scenes;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Routes the pointer, the keyboard and the gamepad to the interface, before the frame's hooks run.
/// The pointer goes to the top-most graphic that catches it (see <see cref="CanvasSystem"/>); each
/// event then goes to the nearest live component with its handler on that object or above it.
/// A click is a press and a release on the same control; moving the pressed pointer past
/// <see cref="DragThreshold"/> starts a drag, and a drag's release drops on the object under the pointer.
/// </summary>
public sealed class EventSystem : GameSystem
{
    private readonly PointerEvent _pointer = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newChain = new();
    private CanvasSystem _canvases = null!;
    private IPressHandler? _pressHandler;
    private IClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private bool _pressActive;
    private Vector2 _lastPosition;
    private SceneObject? _selected;

    public override int Order => SystemOrder.Events;

    /// <summary>Where the input comes from; a hand-set state unless the host wires its own.</summary>
    public IUiInput Input { get; set; } = null!;

    /// <summary>Pixels the pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public PointerEvent Pointer => _pointer;

    /// <summary>The object the keyboard and gamepad act on.</summary>
    public SceneObject? SelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The object of the graphic under the pointer in this frame.</summary>
    public SceneObject? HoveredObject => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    protected override void Attached()
    {
        _canvases = Game.GetSystem<CanvasSystem>();
        // The devices by default; tests may put a scripted state in its place.
        Input = new InputSystemUi(Game);
    }

    public Graphic? Raycast(Vector2 point) => _canvases.Raycast(point);

    /// <summary>Changes the selected object, telling the old and new ones.</summary>
    public void Select(SceneObject? target)
    {
        if (target == _selected)
        {
            return;
        }
        SceneObject? old = _selected;
        _selected = target;
        if (old is { IsDestroyed: false })
        {
            ForEachOn<ISelectHandler>(old, static h => h.Deselected());
        }
        if (target != null && _selected == target)
        {
            ForEachOn<ISelectHandler>(target, static h => h.Selected());
        }
    }

    protected internal override void BeforeFrame()
    {
        _canvases.Refresh();
        IUiInput input = Input;
        Vector2 position = input.PointerPosition;
        Graphic? hit = _canvases.Raycast(position);
        SceneObject? over = hit?.SceneObject;
        _pointer.Position = position;
        _pointer.Delta = position - _lastPosition;
        _pointer.Hit = hit;
        _pointer.Wheel = input.Wheel;
        _lastPosition = position;

        UpdateHover(over);
        RoutePress(input, over);
        RouteDrag(input);
        RouteRelease(input, over);
        if (_pointer.Wheel != 0f)
        {
            FindHandler<IScrollHandler>(over)?.Scrolled(_pointer);
        }
        RouteKeys(input);
    }

    private void RoutePress(IUiInput input, SceneObject? over)
    {
        if (!input.PrimaryDown || _pressActive)
        {
            return;
        }
        _pressActive = true;
        _pointer.PressPosition = _pointer.Position;
        ISelectHandler? selectable = FindHandler<ISelectHandler>(over);
        Select((selectable as Component)?.SceneObject);
        _pressHandler = FindHandler<IPressHandler>(over);
        _clickHandler = FindHandler<IClickHandler>(over);
        _dragHandler = FindHandler<IDragHandler>(over);
        _pressHandler?.PointerPressed(_pointer);
    }

    private void RouteDrag(IUiInput input)
    {
        if (!_pressActive || !input.PrimaryHeld || _dragHandler == null || !IsLive(_dragHandler))
        {
            return;
        }
        if (!_pointer.IsDragging)
        {
            if (Vector2.DistanceSquared(_pointer.Position, _pointer.PressPosition) < DragThreshold * DragThreshold)
            {
                return;
            }
            _pointer.IsDragging = true;
            _pointer.Dragged = ((Component)_dragHandler).SceneObject;
            if (!ReferenceEquals(_pressHandler, _dragHandler))
            {
                // The drag belongs to another object (a scroll view under a button): the press is cancelled.
                IPressHandler? press = _pressHandler;
                _pressHandler = null;
                _clickHandler = null;
                if (press != null && IsLive(press))
                {
                    press.PointerReleased(_pointer);
                }
            }
            _dragHandler.DragStarted(_pointer);
            _dragHandler?.Dragged(_pointer);
        }
        else if (_pointer.Delta != Vector2.Zero)
        {
            _dragHandler.Dragged(_pointer);
        }
    }

    private void RouteRelease(IUiInput input, SceneObject? over)
    {
        if (!_pressActive || (!input.PrimaryUp && input.PrimaryHeld))
        {
            return;
        }
        IPressHandler? press = _pressHandler;
        IClickHandler? click = _clickHandler;
        IDragHandler? drag = _dragHandler;
        bool dragging = _pointer.IsDragging;
        _pressActive = false;
        _pressHandler = null;
        _clickHandler = null;
        _dragHandler = null;

        if (press != null && IsLive(press))
        {
            press.PointerReleased(_pointer);
        }
        if (click != null && IsLive(click) && ReferenceEquals(FindHandler<IClickHandler>(over), click))
        {
            click.Clicked(_pointer);
        }
        if (dragging)
        {
            // The drop first, so a slot can take the item before the item hears that its drag ended.
            FindHandler<IDropHandler>(over)?.Dropped(_pointer);
            if (drag != null && IsLive(drag))
            {
                drag.DragEnded(_pointer);
            }
        }
        _pointer.IsDragging = false;
        _pointer.Dragged = null;
    }

    private void RouteKeys(IUiInput input)
    {
        NavigateDirection step = input.Navigate;
        SceneObject? selected = SelectedObject;
        if (selected != null && !selected.ActiveInHierarchy)
        {
            selected = null;
        }
        if (step != NavigateDirection.None)
        {
            INavigationHandler? handler = selected != null ? HandlerOn<INavigationHandler>(selected) : null;
            if (handler == null || !handler.Navigated(step))
            {
                MoveSelection(selected, step);
            }
        }
        selected = SelectedObject;
        string typed = input.TypedCharacters;
        if (selected == null || !selected.ActiveInHierarchy || (typed.Length == 0 && !input.Submit && !input.Cancel))
        {
            return;
        }
        // A control left selected on a hidden canvas is out of the player's reach, keys included.
        if (selected.GetComponent<Selectable>() is { } control && !_canvases.IsLive(control))
        {
            return;
        }
        if (typed.Length > 0)
        {
            HandlerOn<ITextInputHandler>(selected)?.CharactersTyped(typed);
        }
        if (input.Submit)
        {
            HandlerOn<INavigationHandler>(selected)?.Submitted();
        }
        if (input.Cancel && SelectedObject is { } stillSelected)
        {
            HandlerOn<INavigationHandler>(stillSelected)?.Cancelled();
        }
    }

    /// <summary>Moves the selection to the nearest interactable control in a direction (the first one when none is selected).</summary>
    public void MoveSelection(SceneObject? from, NavigateDirection step)
    {
        IReadOnlyList<Selectable> all = _canvases.Selectables;
        Selectable? current = from?.GetComponent<Selectable>();
        if (current == null)
        {
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsInteractable && all[i].Navigable)
                {
                    Select(all[i].SceneObject);
                    return;
                }
            }
            return;
        }
        Vector2 direction = step switch
        {
            NavigateDirection.Up => new Vector2(0, -1),
            NavigateDirection.Down => new Vector2(0, 1),
            NavigateDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Vector2 origin = Centre(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (s == current || !s.IsInteractable || !s.Navigable)
            {
                continue;
            }
            Vector2 d = Centre(s) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null)
        {
            Select(best.SceneObject);
        }
    }

    private static Vector2 Centre(Selectable s) => s.Rect?.ScreenRect.Center ?? s.GetComponent<Graphic>()?.ScreenRect.Center ?? Vector2.Zero;

    private void UpdateHover(SceneObject? over)
    {
        if (_hoverChain.Count > 0 ? _hoverChain[0] == over : over == null)
        {
            return;
        }
        _newChain.Clear();
        for (SceneObject? o = over; o != null; o = o.Parent)
        {
            _newChain.Add(o);
        }
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            SceneObject o = _hoverChain[i];
            if (!_newChain.Contains(o) && !o.IsDestroyed)
            {
                ForEachOn<IHoverHandler, PointerEvent>(o, _pointer, static (h, e) => h.PointerLeft(e));
            }
        }
        for (int i = 0; i < _newChain.Count; i++)
        {
            SceneObject o = _newChain[i];
            if (!_hoverChain.Contains(o))
            {
                ForEachOn<IHoverHandler, PointerEvent>(o, _pointer, static (h, e) => h.PointerEntered(e));
            }
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private static bool IsLive(object handler) => handler is Component { IsActiveAndEnabled: true };

    /// <summary>The nearest live component with the handler, on the object or its ancestors.</summary>
    public static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (SceneObject? o = from; o != null; o = o.Parent)
        {
            T? h = HandlerOn<T>(o);
            if (h != null)
            {
                return h;
            }
        }
        return null;
    }

    private static T? HandlerOn<T>(SceneObject o) where T : class
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T h && components[i].IsActiveAndEnabled)
            {
                return h;
            }
        }
        return null;
    }

    private static void ForEachOn<T>(SceneObject o, Action<T> call) where T : class
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T h && components[i].IsActiveAndEnabled)
            {
                call(h);
            }
        }
    }

    private static void ForEachOn<T, TArg>(SceneObject o, TArg arg, Action<T, TArg> call) where T : class
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T h && components[i].IsActiveAndEnabled)
            {
                call(h, arg);
            }
        }
    }
}
