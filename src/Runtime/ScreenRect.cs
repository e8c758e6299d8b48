using System.Numerics;

namespace Wildpath.Runtime;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        float x = Math.Max(X, other.X);
        float y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right);
        float b = Math.Min(Bottom, other.Bottom);
        return new ScreenRect(x, y, Math.Max(0f, r - x), Math.Max(0f, b - y));
    }

    public static ScreenRect FromMinMax(float minX, float minY, float maxX, float maxY) =>
        new(Math.Min(minX, maxX), Math.Min(minY, maxY), Math.Abs(maxX - minX), Math.Abs(maxY - minY));
}
