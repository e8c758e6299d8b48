using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Puts an on-screen joystick over this object's UI rectangle: a drag that starts inside it works the
/// stick, whose coordinates feed the named axes. It follows the rectangle as the layout moves it and
/// takes no presses while its canvas (or a canvas above it) is hidden.
/// </summary>
public sealed class OnScreenStick : Component
{
    /// <summary>Drag for a full deflection, in the canvas's reference units.</summary>
    public float Radius = 70f;

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";

    /// <summary>The stick while this component is live.</summary>
    public OnScreenJoystick? Stick { get; private set; }

    private RectTransform? _rect;

    protected internal override void BecameEnabled()
    {
        _rect = GetComponent<RectTransform>();
        Stick = Game.Input.Touch.Add(new OnScreenJoystick(default, Math.Max(1f, Radius), HorizontalAxis, VerticalAxis));
        Place();
    }

    protected internal override void BecameDisabled()
    {
        if (Stick != null)
        {
            Game.Input.Touch.Remove(Stick);
            Stick = null;
        }
    }

    protected internal override void LateTick() => Place();

    private void Place()
    {
        if (Stick == null)
        {
            return;
        }
        Stick.Active = Shown();
        if (_rect == null)
        {
            return;
        }
        Stick.Area = _rect.ScreenRect;
        float scale = Math.Min(_rect.PixelScale.X, _rect.PixelScale.Y);
        Stick.Radius = Math.Max(1f, Radius * (scale > 0f ? scale : 1f));
    }

    private bool Shown()
    {
        for (SceneObject? o = SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas && !canvas.Enabled)
            {
                return false;
            }
        }
        return true;
    }
}
