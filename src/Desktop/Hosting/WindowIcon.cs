/*
 * Paints the icon into an in-memory image from filled circles, each covering the ones before it,
 * so the drawing order decides what shows.
 */
using Raylib_cs;

namespace Wildpath.Desktop.Hosting;

/// <summary>The window's icon, drawn in code: a pale paw print on a forest-green disc.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// The discs scale with this, but the paw sits at fixed pixels for 64, so changing it alone
    /// puts the paw off centre.
    /// </summary>
    public const int Size = 64;

    public static Image Create()
    {
        Image image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var green = new Color(46, 110, 58, 255);
        var rim = new Color(24, 64, 32, 255);
        var paw = new Color(240, 226, 196, 255);
        // Radii 31 and then 28 leave a 3-pixel dark ring around the green.
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, rim);
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 4, green);
        // Pad and four toes.
        Raylib.ImageDrawCircle(ref image, 32, 40, 11, paw);
        Raylib.ImageDrawCircle(ref image, 25, 46, 7, paw);
        Raylib.ImageDrawCircle(ref image, 39, 46, 7, paw);
        Raylib.ImageDrawCircle(ref image, 18, 26, 5, paw);
        Raylib.ImageDrawCircle(ref image, 27, 18, 5, paw);
        Raylib.ImageDrawCircle(ref image, 37, 18, 5, paw);
        Raylib.ImageDrawCircle(ref image, 46, 26, 5, paw);
        return image;
    }
}
