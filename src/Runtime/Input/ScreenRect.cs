/*
 * Left and top edges count as inside, right and bottom as outside: X 10 with Width 5 covers 10 up
 * to, but not including, 15.
 */
using System.Numerics;

namespace Wildpath.Runtime.Input;

/// <summary>A rectangle in window pixels, origin top-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
