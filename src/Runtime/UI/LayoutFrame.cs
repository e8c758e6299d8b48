using System.Numerics;

namespace Wildpath.Runtime.UI;

/// <summary>
/// A placed rectangle in canvas units (y up, origin at the canvas' bottom-left): its pivot point,
/// the accumulated scale of its units, its size in its own units and the pivot it was laid out with.
/// </summary>
internal readonly struct LayoutFrame
{
    public LayoutFrame(Vector2 origin, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        Origin = origin;
        Scale = scale;
        Size = size;
        Pivot = pivot;
    }

    public Vector2 Origin { get; }
    public Vector2 Scale { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }

    /// <summary>The lower-left corner in this frame's own units, relative to its pivot.</summary>
    public Vector2 LocalMin => -Size * Pivot;

    public Vector2 LocalMax => Size * (Vector2.One - Pivot);

    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    /// <summary>The rectangle in window pixels, given pixels per canvas unit and the window height.</summary>
    public ScreenRect ToScreen(float pixelsPerUnit, float screenHeight)
    {
        Vector2 a = ToCanvas(LocalMin) * pixelsPerUnit;
        Vector2 b = ToCanvas(LocalMax) * pixelsPerUnit;
        return ScreenRect.FromMinMax(a.X, screenHeight - b.Y, b.X, screenHeight - a.Y);
    }
}
