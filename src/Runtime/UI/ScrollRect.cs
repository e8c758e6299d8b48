using System.Numerics;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside the content's parent (the viewport) by drag
/// and wheel. The normalized positions say where the view is: vertical 1 at the top, 0 at the bottom;
/// horizontal 0 at the left, 1 at the right. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public bool Horizontal;
    public bool Vertical = true;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float ScrollSensitivity = 40f;

    public GameEvent<Vector2> OnValueChanged = new();

    [Setting]
    private Vector2 _normalized = new(0f, 1f);

    private Vector2 _hidden;
    private Vector2 _dragStartNormalized;

    public float VerticalNormalizedPosition
    {
        get => _normalized.Y;
        set => SetNormalized(new Vector2(_normalized.X, value));
    }

    public float HorizontalNormalizedPosition
    {
        get => _normalized.X;
        set => SetNormalized(new Vector2(value, _normalized.Y));
    }

    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set => SetNormalized(value);
    }

    /// <summary>How far the content reaches beyond the viewport, in the viewport's units, from the last layout.</summary>
    public Vector2 HiddenSize => _hidden;

    private void SetNormalized(Vector2 value)
    {
        value = new Vector2(Clamp01(value.X), Clamp01(value.Y));
        if (value == _normalized)
        {
            return;
        }
        _normalized = value;
        OnValueChanged.Invoke(value);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    protected internal override void Created() => Claim();

    protected internal override void BecameEnabled() => Claim();

    internal void Claim()
    {
        if (Content != null)
        {
            Content.ScrollOwner = this;
        }
    }

    /// <summary>Moves the content so that it shows the normalized position, just before it is laid out.</summary>
    internal void PlaceContent(RectTransform content, in LayoutFrame viewport)
    {
        content.Place(viewport, out Vector2 pivot, out Vector2 size);
        var scaled = new Vector2(size.X * content.LocalScale.X, size.Y * content.LocalScale.Y);
        Vector2 contentMin = pivot - scaled * content.Pivot;
        Vector2 viewMin = viewport.LocalMin;
        Vector2 viewSize = viewport.Size;
        _hidden = Vector2.Max(Vector2.Zero, scaled - viewSize);
        Vector2 shift = Vector2.Zero;
        if (Horizontal)
        {
            // 0 shows the left edge, 1 the right edge.
            float wantedMinX = viewMin.X - _normalized.X * _hidden.X;
            shift.X = wantedMinX - contentMin.X;
        }
        if (Vertical)
        {
            // 1 shows the top edge, 0 the bottom edge; a short content sits at the top.
            float wantedMinY = _hidden.Y > 0f
                ? viewMin.Y - _normalized.Y * _hidden.Y
                : viewMin.Y + viewSize.Y - scaled.Y;
            shift.Y = wantedMinY - contentMin.Y;
        }
        content.AnchoredPosition += shift;
    }

    public void DragStarted(PointerEvent e) => _dragStartNormalized = _normalized;

    public void Dragged(PointerEvent e)
    {
        Vector2 units = PixelsToViewUnits(e.Position - e.PressPosition);
        Vector2 n = _dragStartNormalized;
        if (Horizontal && _hidden.X > 0f)
        {
            n.X = _dragStartNormalized.X - units.X / _hidden.X;
        }
        if (Vertical && _hidden.Y > 0f)
        {
            // Pixels grow downwards; pulling the content up shows what is below.
            n.Y = _dragStartNormalized.Y + units.Y / _hidden.Y;
        }
        SetNormalized(n);
    }

    public void DragEnded(PointerEvent e)
    {
    }

    public void Scrolled(PointerEvent e)
    {
        if (Vertical && _hidden.Y > 0f)
        {
            SetNormalized(new Vector2(_normalized.X, _normalized.Y + e.Wheel * ScrollSensitivity / _hidden.Y));
        }
        else if (Horizontal && _hidden.X > 0f)
        {
            SetNormalized(new Vector2(_normalized.X - e.Wheel * ScrollSensitivity / _hidden.X, _normalized.Y));
        }
    }

    private Vector2 PixelsToViewUnits(Vector2 pixels)
    {
        RectTransform? content = Content;
        if (content == null)
        {
            return Vector2.Zero;
        }
        LayoutFrame view = content.ParentFrame;
        Canvas? canvas = GetComponentInParent<Canvas>();
        float ppu = canvas?.ScaleFactor ?? 1f;
        Vector2 perUnit = view.Scale * ppu;
        return new Vector2(perUnit.X == 0f ? 0f : pixels.X / perUnit.X, perUnit.Y == 0f ? 0f : pixels.Y / perUnit.Y);
    }
}
