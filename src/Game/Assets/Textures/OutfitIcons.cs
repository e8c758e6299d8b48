/*
 * Paints the shop pictures from plain shapes at run time, with no image files behind them. Each
 * public method gets a new texture and a painter bound to it from Blank, which has already laid
 * down the card, then adds its shapes and returns the texture. Order matters: a later shape covers
 * an earlier one, so bands, jewels and lenses follow what they sit on. Nothing is cached here, so
 * a second call for the same item paints another texture under the same name.
 */
using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Textures;

/// <summary>
/// The shop's item icons, 64 x 64, y down: each hat and mask drawn as it looks on the animal (same
/// colours as its mesh in <see cref="Animals.AnimalOutfits"/>), "none" for item 0, and the pet supplies.
/// </summary>
internal static class OutfitIcons
{
    /// <summary>
    /// Only the card follows this size; the shapes use literal coordinates for 64 and would not
    /// scale with it.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// Must stay the card's fill colour, because the cap also paints with it over its own circle.
    /// </summary>
    private static readonly Color s_back = new(0.9f, 0.93f, 0.88f);
    private static readonly Color s_rim = new(0.45f, 0.55f, 0.4f);

    /// <summary>
    /// Item 0 belongs to None: here 0, like every number outside 1 to 4, falls through to the party
    /// hat, though the texture name keeps the number asked for.
    /// </summary>
    public static Texture Hat(int item)
    {
        (Texture t, Painter p) = Blank($"hat_{item}");
        switch (item)
        {
            case 1: // cap
                p.Circle(32, 38, 17, new Color(0.85f, 0.15f, 0.12f));
                p.Rect(10, 38, 44, 12, s_back);
                p.Rect(30, 36, 26, 5, new Color(0.95f, 0.95f, 0.92f));
                p.Circle(32, 21, 3, new Color(0.95f, 0.95f, 0.92f));
                break;
            case 2: // top hat
                var black = new Color(0.1f, 0.1f, 0.12f);
                p.Rect(10, 44, 44, 5, black);
                // Runs from y 12 to 45, one row into the brim that starts at 44, so no gap shows
                // between them.
                p.Rect(20, 12, 24, 33, black);
                p.Rect(20, 36, 24, 5, new Color(0.7f, 0.12f, 0.15f));
                break;
            case 3: // crown
                var gold = new Color(0.98f, 0.78f, 0.18f);
                p.Rect(14, 34, 36, 14, gold);
                p.Polygon(new Vector2[] { new(14, 35), new(14, 16), new(23, 28), new(32, 12), new(41, 28), new(50, 16), new(50, 35) }, gold);
                p.Circle(22, 41, 3, new Color(0.85f, 0.1f, 0.2f));
                p.Circle(32, 41, 3, new Color(0.15f, 0.4f, 0.9f));
                p.Circle(42, 41, 3, new Color(0.85f, 0.1f, 0.2f));
                break;
            case 4: // straw hat
                var straw = new Color(0.93f, 0.8f, 0.45f);
                p.Rect(6, 40, 52, 6, straw);
                p.Rect(19, 22, 26, 19, straw);
                p.Rect(19, 34, 26, 5, new Color(0.3f, 0.55f, 0.25f));
                break;
            default: // party hat
                p.Polygon(new Vector2[] { new(32, 12), new(46, 50), new(18, 50) }, new Color(0.3f, 0.75f, 0.95f));
                // The stripe's slanted ends follow the cone: at y 36 the cone is about 8.8 px wide
                // each side of x 32 and the stripe 8.
                p.Polygon(new Vector2[] { new(24, 36), new(40, 36), new(42, 41), new(22, 41) }, new Color(0.95f, 0.3f, 0.6f));
                p.Circle(32, 12, 5, new Color(1f, 0.85f, 0.2f));
                break;
        }
        return t;
    }

    /// <summary>
    /// The face goes down first, and the mask's coordinates are fitted to it; numbers outside 1 to
    /// 3 give the bandana.
    /// </summary>
    public static Texture Mask(int item)
    {
        (Texture t, Painter p) = Blank($"mask_{item}");
        DrawFace(p);
        switch (item)
        {
            case 1: // bandit mask
                p.Rect(12, 24, 40, 9, new Color(0.08f, 0.08f, 0.1f));
                p.Circle(24, 28, 2.5f, Color.White);
                p.Circle(40, 28, 2.5f, Color.White);
                break;
            case 2: // sunglasses
                p.Circle(23, 28, 7, new Color(0.05f, 0.05f, 0.08f));
                p.Circle(41, 28, 7, new Color(0.05f, 0.05f, 0.08f));
                // The bridge spans x 28 to 36 and the lenses end at 30 and 34, so it overlaps
                // both.
                p.Rect(28, 25, 8, 2, new Color(0.9f, 0.75f, 0.2f));
                break;
            case 3: // goggles
                p.Rect(10, 26, 44, 5, new Color(0.45f, 0.3f, 0.18f));
                p.Circle(23, 28, 8, new Color(0.75f, 0.75f, 0.78f));
                p.Circle(41, 28, 8, new Color(0.75f, 0.75f, 0.78f));
                // Glass of radius 5.5 over a disc of 8 leaves a 2.5 px metal rim.
                p.Circle(23, 28, 5.5f, new Color(0.35f, 0.8f, 0.9f));
                p.Circle(41, 28, 5.5f, new Color(0.35f, 0.8f, 0.9f));
                break;
            default: // bandana
                p.Polygon(new Vector2[] { new(14, 36), new(50, 36), new(32, 56) }, new Color(0.2f, 0.35f, 0.85f));
                p.Circle(28, 41, 1.5f, Color.White);
                p.Circle(36, 45, 1.5f, Color.White);
                break;
        }
        return t;
    }

    /// <summary>Item 0 of a list: nothing worn, a ring with a bar through it.</summary>
    public static Texture None()
    {
        (Texture t, Painter p) = Blank("outfit_none");
        var grey = new Color(0.55f, 0.58f, 0.55f);
        p.Circle(32, 32, 18, grey, 14);
        // Both ends lie about 17 px from the centre, inside the ring's 14 to 18 band, so the bar
        // joins it without sticking out.
        p.Line(new Vector2(20, 44), new Vector2(44, 20), 4, grey);
        return t;
    }

    public static Texture Treat()
    {
        (Texture t, Painter p) = Blank("treat");
        var biscuit = new Color(0.8f, 0.55f, 0.28f);
        p.Circle(18, 24, 8, biscuit);
        p.Circle(18, 40, 8, biscuit);
        p.Circle(46, 24, 8, biscuit);
        p.Circle(46, 40, 8, biscuit);
        // Its corners are the four circles' centres, which merges them into one bone.
        p.Rect(18, 24, 28, 16, biscuit);
        return t;
    }

    public static Texture Ball()
    {
        (Texture t, Painter p) = Blank("ball");
        p.Circle(32, 32, 18, new Color(0.85f, 0.95f, 0.2f));
        p.Line(new Vector2(18, 22), new Vector2(46, 42), 2.5f, Color.White);
        p.Line(new Vector2(18, 42), new Vector2(30, 16), 2.5f, Color.White);
        return t;
    }

    public static Texture Food()
    {
        (Texture t, Painter p) = Blank("food");
        p.Rect(12, 34, 40, 14, new Color(0.75f, 0.2f, 0.2f));
        p.Circle(24, 33, 6, new Color(0.55f, 0.35f, 0.2f));
        p.Circle(34, 31, 6, new Color(0.6f, 0.38f, 0.22f));
        p.Circle(42, 34, 5, new Color(0.5f, 0.32f, 0.18f));
        // Painted after the chunks to hide them between y 34 and 38, so they seem to sit inside
        // the bowl.
        p.Rect(12, 34, 40, 4, new Color(0.9f, 0.3f, 0.3f));
        return t;
    }

    /// <summary>
    /// All four masks are placed by this head, centre (32, 32) and radius 20; move it and they must
    /// move too.
    /// </summary>
    private static void DrawFace(Painter p)
    {
        var fur = new Color(0.6f, 0.56f, 0.5f);
        p.Polygon(new Vector2[] { new(14, 22), new(18, 6), new(26, 16) }, fur);
        p.Polygon(new Vector2[] { new(50, 22), new(46, 6), new(38, 16) }, fur);
        p.Circle(32, 32, 20, fur);
        p.Circle(32, 44, 9, new Color(0.68f, 0.64f, 0.58f));
        p.Circle(32, 40, 3, new Color(0.08f, 0.07f, 0.07f));
    }

    private static (Texture, Painter) Blank(string name)
    {
        var t = new Texture(name, Size, Size);
        var p = new Painter(t);
        p.RoundedRect(1, 1, Size - 2, Size - 2, 10, s_back, s_rim, 2);
        return (t, p);
    }
}
