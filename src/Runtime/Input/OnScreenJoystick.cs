using System.Numerics;

namespace Wildpath.Runtime.Input;

/// <summary>
/// The on-screen stick: a drag from inside its area moves the stick; its coordinates are the offset
/// from <see cref="Center"/> divided by <see cref="Radius"/>, normalised when pulled beyond the radius,
/// with up positive. Letting go returns it to 0. Its coordinates also feed two named axes
/// ("Horizontal" and "Vertical" unless told otherwise).
/// </summary>
public sealed class OnScreenJoystick : OnScreenControl
{
    private VirtualAxis? _horizontal;
    private VirtualAxis? _vertical;
    private Vector2? _center;

    public OnScreenJoystick(ScreenRect area, float radius, string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
        : base(area)
    {
        if (!(radius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "The stick's drag radius must be positive.");
        }
        Radius = radius;
        HorizontalAxis = horizontalAxis;
        VerticalAxis = verticalAxis;
    }

    /// <summary>Pixels of drag for a full deflection.</summary>
    public float Radius { get; set; }

    /// <summary>The stick's rest position; the area's centre unless set.</summary>
    public Vector2 Center
    {
        get => _center ?? Area.Center;
        set => _center = value;
    }

    public string HorizontalAxis { get; }

    public string VerticalAxis { get; }

    /// <summary>-1..1 each, inside the unit circle; (0, 0) at rest.</summary>
    public Vector2 Coordinates { get; private set; }

    public float Horizontal => Coordinates.X;

    public float Vertical => Coordinates.Y;

    /// <summary>Where the knob is drawn, in pixels.</summary>
    public Vector2 KnobPosition => Center + new Vector2(Coordinates.X, -Coordinates.Y) * Radius;

    protected override void Pressed(Vector2 pointer) => Dragged(pointer);

    protected override void Dragged(Vector2 pointer)
    {
        Vector2 offset = (pointer - Center) / Radius;
        offset.Y = -offset.Y;
        float length = offset.Length();
        Set(length > 1f ? offset / length : offset);
    }

    protected override void Released() => Set(Vector2.Zero);

    private void Set(Vector2 coordinates)
    {
        if (!float.IsFinite(coordinates.X) || !float.IsFinite(coordinates.Y))
        {
            coordinates = Vector2.Zero;
        }
        Coordinates = coordinates;
        if (_horizontal != null)
        {
            _horizontal.Value = coordinates.X;
        }
        if (_vertical != null)
        {
            _vertical.Value = coordinates.Y;
        }
    }

    internal override void Connect(TouchInput touch)
    {
        _horizontal = touch.CreateVirtualAxis(HorizontalAxis);
        _vertical = touch.CreateVirtualAxis(VerticalAxis);
        Set(Coordinates);
    }

    internal override void Disconnect()
    {
        _horizontal?.Dispose();
        _vertical?.Dispose();
        _horizontal = null;
        _vertical = null;
    }
}
