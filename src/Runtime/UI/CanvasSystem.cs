using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Keeps the canvases, lays out their rectangles against the window and keeps the draw order: canvases
/// by sorting order (then hierarchy order), inside each canvas parents before children, siblings in
/// order; the last drawn is on top and is the first the pointer meets. The layout runs before the
/// interface events and again after the late hooks, so the host draws this frame's positions.
/// </summary>
public sealed class CanvasSystem : GameSystem
{
    // The lists are laid out anew each frame: room for a level's interface from the start, so a panel
    // shown for the first time in play does not grow them.
    private readonly List<Canvas> _canvases = new(32);
    private readonly List<Canvas> _roots = new(32);
    private readonly List<Canvas> _groups = new(32);
    private readonly List<Graphic> _drawOrder = new(512);
    private readonly List<Selectable> _selectables = new(128);
    private float _pixelsPerUnit = 1f;
    private float _screenHeight;

    public override int Order => SystemOrder.Canvases;

    /// <summary>The graphics to draw, back to front, from the last layout.</summary>
    public IReadOnlyList<Graphic> DrawOrder => _drawOrder;

    /// <summary>The live controls in draw order, from the last layout.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the control is on a live canvas in the last layout and interactable: a player could use it.</summary>
    public bool IsLive(Selectable control) => control.IsInteractable && _selectables.Contains(control);

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void AfterLateTick() => Refresh();

    /// <summary>The top-most graphic that catches the pointer at a window pixel.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawOrder[i];
            if (g.CatchesPointer && !g.IsDestroyed && g.IsActiveAndEnabled && g.HitTest(point))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Lays out every live canvas now (the frame does this twice by itself).</summary>
    public void Refresh()
    {
        _drawOrder.Clear();
        _selectables.Clear();
        _groups.Clear();
        CollectRoots();
        int width = Game.Screen.Width;
        int height = Game.Screen.Height;
        _screenHeight = height;
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas canvas = _roots[i];
            _pixelsPerUnit = canvas.ScaleFor(width, height, Game.Window.InterfaceScale);
            var size = new Vector2(width, height) / _pixelsPerUnit;
            canvas.ScaleFactor = _pixelsPerUnit;
            canvas.Size = size;
            AddGroup(canvas);
            var frame = new LayoutFrame(Vector2.Zero, Vector2.One, size, Vector2.Zero);
            Walk(canvas.SceneObject, frame, canvas, GroupState.Open, default, false, true);
        }
        SortGroups();
        for (int i = 0; i < _groups.Count; i++)
        {
            _drawOrder.AddRange(_groups[i].DrawItems);
        }
        for (int i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].ApplyTint();
        }
    }

    private void CollectRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                _roots.Add(c);
            }
        }
        // Insertion sort: stable, no allocation, and there are few canvases.
        for (int i = 1; i < _roots.Count; i++)
        {
            Canvas item = _roots[i];
            int j = i - 1;
            while (j >= 0 && CompareRoots(_roots[j], item) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
    }

    private static int CompareRoots(Canvas a, Canvas b)
    {
        int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : CompareHierarchy(a.SceneObject, b.SceneObject);
    }

    /// <summary>Negative when a comes before b in a depth-first walk of the scene.</summary>
    internal static int CompareHierarchy(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }
        int da = Depth(a);
        int db = Depth(b);
        SceneObject x = a;
        SceneObject y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }
        while (db > da)
        {
            y = y.Parent!;
            db--;
        }
        if (x == y)
        {
            // One contains the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (SceneObject? p = o.Parent; p != null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    private void AddGroup(Canvas canvas)
    {
        canvas.DrawItems.Clear();
        canvas.DiscoveryIndex = _groups.Count;
        _groups.Add(canvas);
    }

    private void SortGroups()
    {
        for (int i = 1; i < _groups.Count; i++)
        {
            Canvas item = _groups[i];
            int j = i - 1;
            while (j >= 0 && _groups[j].SortingOrder > item.SortingOrder)
            {
                _groups[j + 1] = _groups[j];
                j--;
            }
            _groups[j + 1] = item;
        }
    }

    private void Walk(SceneObject o, in LayoutFrame parent, Canvas group, GroupState state, ScreenRect clip, bool clipped, bool isCanvasRoot)
    {
        IReadOnlyList<Component> components = o.Components;
        RectTransform? rect = null;
        Canvas? canvas = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r when rect == null && !r.IsDestroyed:
                    rect = r;
                    break;
                case Canvas c when canvas == null && !c.IsDestroyed:
                    canvas = c;
                    break;
            }
        }
        if (canvas != null && !isCanvasRoot)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                return;
            }
            canvas.ScaleFactor = _pixelsPerUnit;
            if (canvas.OverrideSorting)
            {
                group = canvas;
                AddGroup(canvas);
            }
        }

        LayoutFrame frame;
        ScreenRect screen;
        if (rect != null)
        {
            frame = isCanvasRoot
                ? rect.LayoutAsCanvas(parent.Size, _pixelsPerUnit, _screenHeight)
                : rect.Layout(parent, _pixelsPerUnit, _screenHeight);
            screen = rect.ScreenRect;
        }
        else
        {
            frame = parent;
            screen = frame.ToScreen(_pixelsPerUnit, _screenHeight);
        }

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    state = state.With(g);
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    clip = clipped ? clip.Intersect(screen) : screen;
                    clipped = true;
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (c is Graphic g)
            {
                g.ScreenRect = screen;
                g.ClipRect = clip;
                g.IsClipped = clipped;
                g.Canvas = group;
                g.PixelsPerUnit = _pixelsPerUnit;
                g.GroupAlpha = state.Alpha;
                g.Tint = Rendering.Color.White;
                g.CatchesPointer = g.RaycastTarget && state.BlocksRaycasts;
                group.DrawItems.Add(g);
            }
            else if (c is ScrollRect scroll)
            {
                // Before the walk reaches the content below it.
                scroll.Claim();
            }
            else if (c is LayoutGroup layout)
            {
                // Before the walk lays out the children it places.
                layout.Arrange(frame.Size);
            }
            else if (c is Selectable s)
            {
                s.GroupInteractable = state.Interactable;
                _selectables.Add(s);
            }
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveInHierarchy && !child.IsDestroyed)
            {
                Walk(child, frame, group, state, clip, clipped, false);
            }
        }
    }

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
    {
        public static GroupState Open => new(1f, true, true);

        public GroupState With(CanvasGroup g) => g.IgnoreParentGroups
            ? new GroupState(g.Alpha, g.Interactable, g.BlocksRaycasts)
            : new GroupState(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
    }
}
