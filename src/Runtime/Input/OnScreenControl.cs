using System.Numerics;

namespace Wildpath.Runtime.Input;

/// <summary>
/// A control drawn on the screen and worked with the pointer. A press inside <see cref="Area"/>
/// takes the pointer until it is released, wherever it moves meanwhile.
/// </summary>
public abstract class OnScreenControl
{
    protected OnScreenControl(ScreenRect area) => Area = area;

    /// <summary>Where a press starts working this control; the interface layout may move it.</summary>
    public ScreenRect Area { get; set; }

    /// <summary>A hidden control takes no presses and lets go of the one it holds.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            if (!value && IsPressed)
            {
                Release();
            }
        }
    }

    private bool _active = true;

    public bool IsPressed { get; private set; }

    /// <summary>Starts a press at a pointer position; false when the position is outside the area.</summary>
    public bool Press(Vector2 pointer)
    {
        if (!Active || !Area.Contains(pointer))
        {
            return false;
        }
        IsPressed = true;
        Pressed(pointer);
        return true;
    }

    /// <summary>The held pointer moved.</summary>
    public void Drag(Vector2 pointer)
    {
        if (IsPressed)
        {
            Dragged(pointer);
        }
    }

    public void Release()
    {
        if (!IsPressed)
        {
            return;
        }
        IsPressed = false;
        Released();
    }

    protected abstract void Pressed(Vector2 pointer);

    protected abstract void Dragged(Vector2 pointer);

    protected abstract void Released();

    /// <summary>Puts the control's named axes and buttons into the touch layer.</summary>
    internal abstract void Connect(TouchInput touch);

    internal abstract void Disconnect();
}
