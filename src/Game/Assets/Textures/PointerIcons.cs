using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Textures;

/// <summary>
/// The edge pointers' icons, 64 x 64, y down, white with dark detail so that a tint colours them and
/// the shape alone still tells them apart: the checkpoint a ring round a dot (a target), a hunting
/// monster a warning triangle with "!", the pet a paw; and the arrow in eight directions (0 points
/// right, each next one 45 degrees clockwise on screen).
/// </summary>
internal static class PointerIcons
{
    public const int ArrowCount = 8;
    private const int Size = 64;
    private static readonly Color s_detail = new(0.08f, 0.08f, 0.1f);

    public static Texture Checkpoint()
    {
        (Texture t, Painter p) = Blank("pointer_checkpoint");
        p.Circle(32, 32, 29, s_detail, 0f);
        p.Circle(32, 32, 26, Color.White, 17f);
        p.Circle(32, 32, 9, Color.White);
        return t;
    }

    public static Texture Hunter()
    {
        (Texture t, Painter p) = Blank("pointer_hunter");
        p.Polygon(new Vector2[] { new(32, 2), new(62, 58), new(2, 58) }, s_detail);
        p.Polygon(new Vector2[] { new(32, 9), new(56, 54), new(8, 54) }, Color.White);
        p.Rect(29, 22, 7, 19, s_detail);
        p.Rect(29, 45, 7, 6, s_detail);
        return t;
    }

    public static Texture Pet()
    {
        (Texture t, Painter p) = Blank("pointer_pet");
        p.Circle(32, 32, 30, s_detail);
        p.Circle(32, 40, 12, Color.White);
        p.Circle(17, 25, 6, Color.White);
        p.Circle(27, 16, 6, Color.White);
        p.Circle(38, 16, 6, Color.White);
        p.Circle(47, 25, 6, Color.White);
        return t;
    }

    public static Texture Arrow(int direction)
    {
        (Texture t, Painter p) = Blank($"pointer_arrow_{direction}");
        float a = direction * MathF.PI * 2f / ArrowCount;
        var forward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-forward.Y, forward.X);
        var c = new Vector2(32, 32);
        Vector2[] outer = { c + forward * 30f, c - forward * 14f + side * 24f, c - forward * 6f, c - forward * 14f - side * 24f };
        Vector2[] inner = { c + forward * 23f, c - forward * 9f + side * 17f, c - forward * 2f, c - forward * 9f - side * 17f };
        p.Polygon(outer, s_detail);
        p.Polygon(inner, Color.White);
        return t;
    }

    private static (Texture, Painter) Blank(string name)
    {
        var t = new Texture(name, Size, Size);
        t.Fill(new Color(0, 0, 0, 0));
        return (t, new Painter(t));
    }
}
