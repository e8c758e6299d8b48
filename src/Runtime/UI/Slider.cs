/*
 * Pointer, keyboard and code changes all end in one setter, which constrains the value, stores it,
 * moves the fill and handle anchors, and then raises the event if the value changed. Pointer input
 * goes through the normalized value first, while navigation adds a step to the value itself. Only
 * anchors are written here, so the rectangles move on screen at the next layout pass.
 */
using System.Numerics;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Scenes;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider, by the
/// arrow keys while selected, or in code; every change raises <see cref="OnValueChanged"/>.
/// The fill and handle rectangles are moved by their anchors to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Anchored at the value; its parent is the area the pointer slides along.</summary>
    public RectTransform? HandleRect;

    public GameEvent<float> OnValueChanged = new();

    [Setting]
    private float _value;

    public float Value
    {
        // Constrained on reading too, so a changed range shows at once: a stored 8 reads as 5
        // after the maximum drops to 5.
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum still
        // works: from 10 to 0, a value of 7.5 gives 0.25.
        get => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Constrain(float v)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float lo = Math.Min(MinValue, MaxValue);
        float hi = Math.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Constrain(value);
        // Compared with the old value as callers read it, not as stored, so a write that makes no
        // visible difference raises no event.
        bool changed = v != Constrain(_value);
        // Stored before the visuals, which read it back, and before the event, so listeners see
        // the new value.
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    protected internal override void Created()
    {
        base.Created();
        // Settles the initial value into the range without raising the event.
        _value = Constrain(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = IsHorizontal ? 0 : 1;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (IsReversed)
            {
                // A reversed fill grows from the far end: at 0.25 it spans 0.75 to 1.
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            float at = IsReversed ? 1f - n : n;
            // Equal anchors leave no span along the axis, so there the handle's length is its
            // SizeDelta alone; across it, the handle spans its parent.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float value)
        {
            if (axis == 0)
            {
                v.X = value;
            }
            else
            {
                v.Y = value;
            }
        }
    }

    public override void PointerPressed(PointerEvent e)
    {
        base.PointerPressed(e);
        if (IsInteractable)
        {
            SetFromPointer(e.Position);
        }
    }

    /// <summary>
    /// Nothing to record: dragging uses the pointer's absolute position, not its distance from the
    /// press.
    /// </summary>
    public void DragStarted(PointerEvent e)
    {
    }

    public void Dragged(PointerEvent e)
    {
        if (IsInteractable)
        {
            SetFromPointer(e.Position);
        }
    }

    public void DragEnded(PointerEvent e)
    {
    }

    private void SetFromPointer(Vector2 pointer)
    {
        // The handle's parent is measured, not the handle, which moves with the value; the fill's
        // parent and then the slider's own rectangle stand in.
        RectTransform? area = HandleRect?.SceneObject.Parent?.GetComponent<RectTransform>()
            ?? FillRect?.SceneObject.Parent?.GetComponent<RectTransform>()
            ?? Rect;
        if (area == null)
        {
            return;
        }
        ScreenRect r = area.ScreenRect;
        // Window pixels grow downwards, so a vertical slider measures up from the bottom: with
        // bottom 300, height 200 and pointer 250, t is 0.25. An area without extent gives 0.
        float t = IsHorizontal
            ? (r.Width <= 0f ? 0f : (pointer.X - r.X) / r.Width)
            : (r.Height <= 0f ? 0f : (r.Bottom - pointer.Y) / r.Height);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    public override bool Navigated(NavigateDirection direction)
    {
        if (!IsInteractable)
        {
            return false;
        }
        int sign = (IsHorizontal, direction) switch
        {
            (true, NavigateDirection.Right) or (false, NavigateDirection.Up) => 1,
            (true, NavigateDirection.Left) or (false, NavigateDirection.Down) => -1,
            _ => 0,
        };
        // Steps across the slider's axis are declined, so the selection can move on.
        if (sign == 0)
        {
            return false;
        }
        if (IsReversed)
        {
            // Keeps the handle moving the way of the key: Right on a right-to-left slider lowers
            // the value.
            sign = -sign;
        }
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        Value = Value + sign * step;
        // Claimed even at the end of the range, so holding the key there doesn't move the
        // selection away.
        return true;
    }
}
