namespace Wildpath.Runtime.Rendering;

/// <summary>
/// A camera's part of its target as fractions 0..1 of the width and height, from the top-left corner
/// (the same origin as screen pixels and the UI).
/// </summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static ViewRect Full => new(0, 0, 1, 1);
}
