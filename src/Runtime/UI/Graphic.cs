using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Something a canvas draws (an image, a text). The canvas system fills in where and how it is drawn;
/// the desktop host reads the draw list and draws each one in order, the last on top.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Off: the pointer passes through to whatever is below.</summary>
    public bool RaycastTarget = true;

    /// <summary>Where it is drawn, in window pixels, from the last layout.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The clip rectangle of the masks above it, when <see cref="IsClipped"/>.</summary>
    public ScreenRect ClipRect { get; internal set; }

    public bool IsClipped { get; internal set; }

    /// <summary>The canvas that sorts it.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Window pixels per reference unit (text sizes scale with it).</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>The colour tint of the control that targets this graphic (white when none).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The product of the canvas groups' alpha above it.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    public Color DrawColor
    {
        get
        {
            Color c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>True when the pointer would stop on it: a raycast target not in a group that lets rays through.</summary>
    internal bool CatchesPointer { get; set; }

    /// <summary>Whether a window pixel is on it (inside its clip too).</summary>
    public bool HitTest(System.Numerics.Vector2 point) => ScreenRect.Contains(point) && (!IsClipped || ClipRect.Contains(point));
}
