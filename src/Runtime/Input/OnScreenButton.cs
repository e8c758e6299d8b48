/*
 * Passes pointer presses on to a virtual button that exists only between Connect and Disconnect;
 * outside that span presses and releases change only the control's own state.
 */
using System.Numerics;

namespace Wildpath.Runtime.Input;

/// <summary>An on-screen button that holds a named button ("Jump", "Fire1") while pressed.</summary>
public sealed class OnScreenButton : OnScreenControl
{
    private VirtualButton? _button;

    public OnScreenButton(ScreenRect area, string buttonName)
        : base(area) => ButtonName = buttonName;

    public string ButtonName { get; }

    protected override void Pressed(Vector2 pointer) => _button?.Press();

    protected override void Dragged(Vector2 pointer)
    {
    }

    protected override void Released() => _button?.Release();

    internal override void Connect(TouchInput touch)
    {
        _button = touch.CreateVirtualButton(ButtonName);
        // A press begun before connecting had no virtual button to reach, so it is handed over
        // here.
        if (IsPressed)
        {
            _button.Press();
        }
    }

    internal override void Disconnect()
    {
        _button?.Dispose();
        _button = null;
    }
}
