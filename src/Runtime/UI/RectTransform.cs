using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors (fractions of the parent,
/// y up), a pivot, an offset of the pivot from the anchors and a size added to the anchors' span.
/// The canvas system lays it out each frame; <see cref="ScreenRect"/> is the result in window pixels.
/// An object's <see cref="Scenes.Transform"/> plays no part in UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector3 LocalScale = Vector3.One;

    private LayoutFrame _frame;
    private LayoutFrame _parentFrame;
    private Vector2 _pivotInParent;
    private float _pixelsPerUnit = 1f;
    private float _screenHeight;

    /// <summary>Laid out in the last refresh of the canvases.</summary>
    public ScreenRect ScreenRect { get; private set; }

    /// <summary>The size in this rectangle's own units (before scale).</summary>
    public Vector2 Size => _frame.Size;

    /// <summary>Window pixels per unit of this rectangle (canvas scale times every scale above and on it).</summary>
    public Vector2 PixelScale => _frame.Scale * _pixelsPerUnit;

    /// <summary>Stretches this rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The pivot relative to the parent's pivot, in the parent's units; setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get => _pivotInParent;
        set
        {
            AnchoredPosition += value - _pivotInParent;
            _pivotInParent = value;
        }
    }

    /// <summary>The pivot in window pixels (origin top-left); setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Vector2 c = _frame.Origin * _pixelsPerUnit;
            return new Vector2(c.X, _screenHeight - c.Y);
        }
        set
        {
            if (_pixelsPerUnit <= 0f)
            {
                return;
            }
            var canvas = new Vector2(value.X, _screenHeight - value.Y) / _pixelsPerUnit;
            Vector2 scale = _parentFrame.Scale;
            var local = new Vector2(SafeDivide(canvas.X - _parentFrame.Origin.X, scale.X), SafeDivide(canvas.Y - _parentFrame.Origin.Y, scale.Y));
            LocalPosition = local;
        }
    }

    /// <summary>A window pixel as a point of this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = new Vector2(screen.X, _screenHeight - screen.Y) / _pixelsPerUnit;
        Vector2 d = canvas - _frame.Origin;
        return new Vector2(SafeDivide(d.X, _frame.Scale.X), SafeDivide(d.Y, _frame.Scale.Y));
    }

    /// <summary>Set by a scroll view that moves this rectangle as its content.</summary>
    internal ScrollRect? ScrollOwner { get; set; }

    internal LayoutFrame Frame => _frame;

    internal LayoutFrame ParentFrame => _parentFrame;

    /// <summary>Where this rectangle would sit in a parent frame with its current settings (its pivot in parent units, its size).</summary>
    internal void Place(in LayoutFrame parent, out Vector2 pivotInParent, out Vector2 size)
    {
        Vector2 min = parent.LocalMin;
        Vector2 anchorLow = min + parent.Size * AnchorMin;
        Vector2 anchorHigh = min + parent.Size * AnchorMax;
        size = anchorHigh - anchorLow + SizeDelta;
        pivotInParent = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
    }

    internal LayoutFrame Layout(in LayoutFrame parent, float pixelsPerUnit, float screenHeight)
    {
        ScrollRect? owner = ScrollOwner;
        if (owner != null && !owner.IsDestroyed && owner.Content == this && owner.IsActiveAndEnabled)
        {
            owner.PlaceContent(this, parent);
        }
        Place(parent, out Vector2 pivotInParent, out Vector2 size);
        _parentFrame = parent;
        _pivotInParent = pivotInParent;
        _pixelsPerUnit = pixelsPerUnit;
        _screenHeight = screenHeight;
        _frame = new LayoutFrame(parent.ToCanvas(pivotInParent), parent.Scale * new Vector2(LocalScale.X, LocalScale.Y), size, Pivot);
        ScreenRect = _frame.ToScreen(pixelsPerUnit, screenHeight);
        return _frame;
    }

    /// <summary>Lays out a canvas' own rectangle: the whole canvas, whatever its settings say.</summary>
    internal LayoutFrame LayoutAsCanvas(Vector2 canvasSize, float pixelsPerUnit, float screenHeight)
    {
        _parentFrame = new LayoutFrame(Vector2.Zero, Vector2.One, canvasSize, Vector2.Zero);
        _pivotInParent = canvasSize * Pivot;
        _pixelsPerUnit = pixelsPerUnit;
        _screenHeight = screenHeight;
        _frame = new LayoutFrame(canvasSize * Pivot, Vector2.One, canvasSize, Pivot);
        ScreenRect = _frame.ToScreen(pixelsPerUnit, screenHeight);
        return _frame;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
