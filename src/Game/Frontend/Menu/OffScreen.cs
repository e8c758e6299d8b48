using System.Numerics;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// Where a panel of the menu waits while it is hidden. The scenes give each hidden panel an offset made for
/// one screen shape; on a wider or taller window that offset may leave an edge of the panel in view, so
/// the offset keeps its direction and grows until the whole panel is past the edge of the canvas.
/// </summary>
public static class OffScreen
{
    /// <summary>Spare units past the edge, so a drop shadow or a rounding never peeks in.</summary>
    public const float Margin = 40f;

    /// <summary>The canvas size in units that the rectangle's root canvas has at the current window size.</summary>
    public static Vector2 CanvasSize(RectTransform rect)
    {
        Canvas? canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        int width = rect.Game.Screen.Width;
        int height = rect.Game.Screen.Height;
        float scale = canvas?.ScaleFor(width, height, rect.Game.Window.InterfaceScale) ?? rect.Game.Window.InterfaceScale;
        return new Vector2(width, height) / scale;
    }

    /// <summary>
    /// The offset in the direction of <paramref name="offset"/> that puts the rectangle wholly outside a
    /// canvas of the given size: the offset itself when it already does, otherwise a longer one.
    /// </summary>
    public static Vector2 Clear(Vector2 offset, Vector2 panelSize, Vector2 canvasSize)
    {
        float length = offset.Length();
        if (length < 1e-3f)
        {
            return offset;
        }
        Vector2 dir = offset / length;
        // Along each axis the panel is clear once its centre is half the canvas plus half the panel away.
        float needX = MathF.Abs(dir.X) > 1e-3f ? (canvasSize.X + panelSize.X) / 2f / MathF.Abs(dir.X) : float.PositiveInfinity;
        float needY = MathF.Abs(dir.Y) > 1e-3f ? (canvasSize.Y + panelSize.Y) / 2f / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float need = MathF.Min(needX, needY) + Margin;
        return length >= need ? offset : dir * MathF.Ceiling(need);
    }

    /// <summary><see cref="Clear(Vector2, Vector2, Vector2)"/> for a rectangle of the running game.</summary>
    public static Vector2 Clear(RectTransform rect, Vector2 offset) =>
        Clear(offset, PanelSize(rect), CanvasSize(rect));

    /// <summary>The panel's size in units: its own size when anchored at a point, else as last laid out.</summary>
    private static Vector2 PanelSize(RectTransform rect) =>
        rect.AnchorMin == rect.AnchorMax ? rect.SizeDelta * new Vector2(MathF.Abs(rect.LocalScale.X), MathF.Abs(rect.LocalScale.Y)) : rect.Size;
}
