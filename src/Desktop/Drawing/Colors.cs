/*
 * Turns game colours into raylib's byte form and fades raylib colours, keeping no state.
 */
using RlColor = Raylib_cs.Color;
using GameColor = Wildpath.Runtime.Rendering.Color;

namespace Wildpath.Desktop.Drawing;

/// <summary>Conversions between the game's float colours and raylib's bytes.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(this GameColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Multiplies the existing alpha: 200 at 0.5 gives 100.
    /// </summary>
    public static RlColor WithAlpha(this RlColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0f, 255f));
}
