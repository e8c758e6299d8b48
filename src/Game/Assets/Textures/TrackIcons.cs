using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Textures;

/// <summary>
/// The tracks of the river-bank quiz, 64 x 64, y down: prints pressed into brown mud, two of each
/// animal one behind the other, so each reads as a trail: deer hooves, hare (long hind feet), heron
/// (three long toes) and the wolf cub's small paws.
/// </summary>
internal static class TrackIcons
{
    private const int Size = 64;
    private static readonly Color s_mud = new(0.55f, 0.42f, 0.3f);
    private static readonly Color s_rim = new(0.36f, 0.26f, 0.17f);
    private static readonly Color s_print = new(0.2f, 0.14f, 0.09f);

    public static Texture Deer()
    {
        (Texture t, Painter p) = Blank("track_deer");
        foreach (float y in new[] { 18f, 44f })
        {
            // Two halves of a cloven hoof, pointed at the front.
            p.Polygon(new Vector2[] { new(24, y + 9), new(25, y - 6), new(30, y - 9), new(31, y + 9) }, s_print);
            p.Polygon(new Vector2[] { new(33, y + 9), new(34, y - 9), new(39, y - 6), new(40, y + 9) }, s_print);
        }
        return t;
    }

    public static Texture Hare()
    {
        (Texture t, Painter p) = Blank("track_hare");
        // Long hind feet side by side in front, the small fore feet one behind the other.
        p.RoundedRect(20, 8, 8, 20, 4, s_print, s_print, 0);
        p.RoundedRect(36, 8, 8, 20, 4, s_print, s_print, 0);
        p.Circle(32, 38, 4, s_print);
        p.Circle(30, 52, 4, s_print);
        return t;
    }

    public static Texture Heron()
    {
        (Texture t, Painter p) = Blank("track_heron");
        foreach ((float x, float y) in new[] { (24f, 46f), (40f, 24f) })
        {
            var heel = new Vector2(x, y + 6);
            p.Line(heel, new Vector2(x - 9, y - 10), 2.5f, s_print);
            p.Line(heel, new Vector2(x, y - 13), 2.5f, s_print);
            p.Line(heel, new Vector2(x + 9, y - 10), 2.5f, s_print);
            p.Line(heel, new Vector2(x, y + 14), 2.5f, s_print);
        }
        return t;
    }

    public static Texture Cub()
    {
        (Texture t, Painter p) = Blank("track_cub");
        foreach ((float x, float y) in new[] { (22f, 44f), (42f, 22f) })
        {
            // A pad and four toes: a small paw.
            p.Circle(x, y + 4, 5, s_print);
            p.Circle(x - 6, y - 4, 2.2f, s_print);
            p.Circle(x - 2, y - 7, 2.2f, s_print);
            p.Circle(x + 2, y - 7, 2.2f, s_print);
            p.Circle(x + 6, y - 4, 2.2f, s_print);
        }
        return t;
    }

    private static (Texture, Painter) Blank(string name)
    {
        var t = new Texture(name, Size, Size);
        var p = new Painter(t);
        p.RoundedRect(1, 1, Size - 2, Size - 2, 8, s_mud, s_rim, 3);
        return (t, p);
    }
}
