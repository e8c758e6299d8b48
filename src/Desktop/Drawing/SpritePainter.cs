/*
 * Turns sprites and textures into raylib draws inside window rectangles. Source finds the texture
 * in the GPU cache and the pixel rectangle to read; Stretched draws that part, and Sliced calls
 * Stretched once per visible cell. Radial instead sends its own triangles through rlgl, with Edge
 * placing the rim points and Corner giving each vertex its texture coordinate. The cache is the
 * only state held.
 */
using Wildpath.Runtime;
using System.Numerics;
using Raylib_cs;
using Wildpath.Desktop.Drawing.Gpu;
using Wildpath.Runtime.UI;
using GameTexture = Wildpath.Runtime.Rendering.Texture;
using Sprite = Wildpath.Runtime.Rendering.Sprite;

namespace Wildpath.Desktop.Drawing;

/// <summary>Draws sprites and textures into window rectangles: stretched, part-shown (fills), nine-sliced or as a radial fill.</summary>
internal sealed class SpritePainter
{
    private readonly GpuCache _cache;

    public SpritePainter(GpuCache cache)
    {
        _cache = cache;
    }

    /// <summary>The texture and the source rectangle in its pixels for a sprite (flipped for a render target).</summary>
    public Texture2D Source(Sprite sprite, float u0, float v0, float u1, float v1, out Rectangle source)
    {
        Texture2D t = _cache.Texture(sprite.Texture, out bool bottomUp);
        float x = sprite.X + sprite.Width * u0;
        float w = sprite.Width * (u1 - u0);
        float y = sprite.Y + sprite.Height * v0;
        float h = sprite.Height * (v1 - v0);
        // A bottom-up texture is measured from its other end with a negative height: in a texture
        // 100 high, y 20 and h 30 become Y 80 and Height -30.
        source = bottomUp ? new Rectangle(x, t.Height - y, w, -h) : new Rectangle(x, y, w, h);
        return t;
    }

    public void Texture(GameTexture texture, ScreenRect rect, Color color)
    {
        Texture2D t = _cache.Texture(texture, out bool bottomUp);
        var source = bottomUp ? new Rectangle(0, t.Height, t.Width, -t.Height) : new Rectangle(0, 0, t.Width, t.Height);
        Raylib.DrawTexturePro(t, source, ToRect(rect), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// The u and v values are fractions of the sprite, not of its texture. The part they pick fills
    /// the whole rectangle, so a partial fill needs a rectangle cut down to match.
    /// </summary>
    public void Stretched(Sprite sprite, ScreenRect rect, Color color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        Texture2D t = Source(sprite, u0, v0, u1, v1, out Rectangle source);
        Raylib.DrawTexturePro(t, source, ToRect(rect), Vector2.Zero, 0f, color);
    }

    /// <summary>Nine-sliced by the sprite's border: corners keep their size (times the interface scale), edges and middle stretch.</summary>
    public void Sliced(Sprite sprite, ScreenRect rect, Color color, float scale)
    {
        (int left, int top, int right, int bottom) = sprite.Border;
        // A border on just one axis still goes on to the slicing below, where the cells without
        // size are skipped.
        if (left + right <= 0 && top + bottom <= 0)
        {
            Stretched(sprite, rect, color);
            return;
        }
        float l = left * scale, t = top * scale, r = right * scale, b = bottom * scale;
        // Shrink the corners together when the rectangle is smaller than they are.
        float fx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        float fy = t + b > rect.Height && t + b > 0 ? rect.Height / (t + b) : 1f;
        // With 30 wide corners in a rectangle 40 wide, fx is 2/3: each corner becomes 20 and the
        // middle column vanishes.
        l *= fx; r *= fx; t *= fy; b *= fy;
        float[] xs = { rect.X, rect.X + l, rect.Right - r, rect.Right };
        float[] ys = { rect.Y, rect.Y + t, rect.Bottom - b, rect.Bottom };
        // These cuts pair by index with xs and ys. They use the unscaled border, because the scale
        // changes the size on screen and not the pixels read.
        float[] us = { 0f, left / (float)sprite.Width, 1f - right / (float)sprite.Width, 1f };
        float[] vs = { 0f, top / (float)sprite.Height, 1f - bottom / (float)sprite.Height, 1f };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cell = ScreenRect.FromMinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (cell.Width > 0.01f && cell.Height > 0.01f)
                {
                    Stretched(sprite, cell, color, us[col], vs[row], us[col + 1], vs[row + 1]);
                }
            }
        }
    }

    /// <summary>
    /// A pie of the sprite (round cool-downs): from the start angle (0 up, clockwise positive) over the sweep,
    /// as a fan of triangles reaching the rectangle's edge.
    /// </summary>
    public void Radial(Sprite? sprite, ScreenRect rect, Color color, float startDegrees, float sweepDegrees)
    {
        if (MathF.Abs(sweepDegrees) < 0.01f)
        {
            return;
        }
        Rectangle source = default;
        Texture2D t = sprite != null ? Source(sprite, 0f, 0f, 1f, 1f, out source) : default;
        // Without a sprite, rlgl's default texture is bound, so the pie comes out in the plain
        // colour.
        uint id = sprite != null ? t.Id : Rlgl.GetTextureIdDefault();
        // Each triangle spans at most 6 degrees, with three at the least: a sweep of 90 gives 15
        // steps, a sweep of 10 gives 3.
        int steps = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 6f));
        Vector2 c = rect.Center;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 previous = Edge(rect, startDegrees);
        for (int i = 1; i <= steps; i++)
        {
            // Worked out from the start angle each time, so rounding does not build up and the
            // last point lands on the end of the sweep.
            Vector2 next = Edge(rect, startDegrees + sweepDegrees * i / steps);
            // Wound the way raylib's 2D batch draws its shapes.
            if (sweepDegrees > 0)
            {
                Corner(c, rect, t, source, sprite != null);
                Corner(next, rect, t, source, sprite != null);
                Corner(previous, rect, t, source, sprite != null);
            }
            else
            {
                // A negative sweep walks the edge the other way, so the two rim points swap to
                // keep the same winding.
                Corner(c, rect, t, source, sprite != null);
                Corner(previous, rect, t, source, sprite != null);
                Corner(next, rect, t, source, sprite != null);
            }
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the side and the top or bottom. In a
    /// rectangle 100 by 60, 0 degrees gives the middle of the top edge, and 45 degrees stops at the
    /// top, 30 right and 30 up from the centre.
    /// </summary>
    private static Vector2 Edge(ScreenRect rect, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float hx = rect.Width / 2f, hy = rect.Height / 2f;
        // A direction component near zero never meets that pair of edges, so it counts as
        // infinitely far instead of being divided by.
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return rect.Center + d * k;
    }

    private static void Corner(Vector2 p, ScreenRect rect, Texture2D t, Rectangle source, bool textured)
    {
        if (textured && t.Width > 0)
        {
            // The point's place in the rectangle, 0 to 1, picks the same place in the source; the
            // lower limit avoids dividing by zero. A negative source height makes v run backwards.
            float fu = (p.X - rect.X) / MathF.Max(rect.Width, 1e-3f);
            float fv = (p.Y - rect.Y) / MathF.Max(rect.Height, 1e-3f);
            Rlgl.TexCoord2f((source.X + source.Width * fu) / t.Width, (source.Y + source.Height * fv) / t.Height);
        }
        else
        {
            Rlgl.TexCoord2f(0f, 0f);
        }
        // The coordinate must be set before this call, since rlgl gives each vertex the current
        // one.
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);
}
