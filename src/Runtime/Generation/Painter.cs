/*
 * Draws shapes and numbers straight into a texture's pixels. Each shape walks a box of pixels,
 * works out how much of each pixel it covers from 0 to 1, and hands that to Blend, which clips to
 * the texture and mixes the colour in. Later calls therefore lie over earlier ones, and shapes may
 * hang off the edges. Fill is the exception: it goes to the texture directly, without mixing.
 */
using System.Numerics;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Generation;

/// <summary>Small drawing operations on a texture's pixels, with soft (anti-aliased) edges where shapes are round.</summary>
public sealed class Painter
{
    // 3x5 digits, one row of three bits per line, top line first.
    private static readonly int[][] s_digits =
    {
        new[] { 7, 5, 5, 5, 7 }, new[] { 2, 6, 2, 2, 7 }, new[] { 7, 1, 7, 4, 7 }, new[] { 7, 1, 7, 1, 7 }, new[] { 5, 5, 7, 1, 1 },
        new[] { 7, 4, 7, 1, 7 }, new[] { 7, 4, 7, 5, 7 }, new[] { 7, 1, 2, 2, 2 }, new[] { 7, 5, 7, 5, 7 }, new[] { 7, 5, 7, 1, 7 },
    };

    public Painter(Texture texture)
    {
        Texture = texture;
    }

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Lays a colour over a pixel with its alpha times <paramref name="cover"/>.</summary>
    public void Blend(int x, int y, Color c, float cover = 1f)
    {
        // A negative coordinate becomes a huge unsigned number, so one comparison per axis rejects
        // both sides. The shapes rely on this, as their loops are not clipped to the texture on
        // all sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        float a = Math.Clamp(c.A * cover, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }
        Color under = Texture.GetPixel(x, y);
        // Colours are stored without being multiplied by alpha, so each is weighted by its alpha
        // and the sum divided by the result's. Alpha 0.5 over alpha 0.5 gives 0.75, with the new
        // colour counting for 0.5 / 0.75, two thirds, and the old one for a third.
        float outA = a + under.A * (1 - a);
        Color mixed = outA <= 0f
            ? Color.Clear
            : new Color(
                (c.R * a + under.R * under.A * (1 - a)) / outA,
                (c.G * a + under.G * under.A * (1 - a)) / outA,
                (c.B * a + under.B * under.A * (1 - a)) / outA,
                outA);
        Texture.SetPixel(x, y, mixed);
    }

    public void Fill(Color c) => Texture.Fill(c);

    /// <summary>
    /// Covers x0 to x0 + w - 1 and y0 to y0 + h - 1; a width or height of zero or less draws
    /// nothing. A translucent colour lets what is below show through.
    /// </summary>
    public void Rect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Blend(x, y, c);
            }
        }
    }

    /// <summary>A disc, or a ring when <paramref name="inner"/> is above 0; radii in pixels from a centre in pixels.</summary>
    public void Circle(float cx, float cy, float radius, Color c, float inner = 0f)
    {
        int x0 = (int)MathF.Floor(cx - radius - 1);
        int x1 = (int)MathF.Ceiling(cx + radius + 1);
        int y0 = (int)MathF.Floor(cy - radius - 1);
        int y1 = (int)MathF.Ceiling(cy + radius + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Measured from the pixel's centre, cover falls from 1 to 0 over one pixel across
                // the rim: with radius 5 it is 1 at distance 4.5, 0.5 at 5 and 0 at 5.5.
                float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (inner > 0f)
                {
                    // The same ramp turned round for the hole; the smaller cover wins, so both
                    // rims of a ring are soft.
                    cover = MathF.Min(cover, Math.Clamp(d - inner + 0.5f, 0f, 1f));
                }
                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>A rectangle with rounded corners and an optional border of another colour.</summary>
    public void RoundedRect(int x0, int y0, int w, int h, float radius, Color fill, Color border, float borderWidth)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                // How far the pixel lies past the lines through the corner circles' centres,
                // towards the nearer side; 0 between them. Both are above 0 only in a corner,
                // where together they give the distance to that corner's centre.
                float qx = MathF.Max(MathF.Max(x0 + radius - px, px - (x0 + w - radius)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + radius - py, py - (y0 + h - radius)), 0f);
                float outside = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float edge = MathF.Min(MathF.Min(px - x0, x0 + w - px), MathF.Min(py - y0, y0 + h - py));
                // Depth inside the outline, for choosing the border. In the middle, where qx and
                // qy are 0, -outside would be just the radius at every pixel, so the distance to
                // the nearest side is used; otherwise a border wider than the radius would flood
                // the whole middle.
                float inside = qx > 0 || qy > 0 ? -outside : edge;
                float cover = Math.Clamp(0.5f - outside, 0f, 1f);
                Blend(x, y, inside < borderWidth ? border : fill, cover);
            }
        }
    }

    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - width);
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + width);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - width);
        int y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + width);
        Vector2 ab = b - a;
        // The floor avoids dividing by zero when both ends meet; t is then 0 and the line becomes
        // a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t to the segment measures pixels beyond an end from that end, which
                // rounds the line's ends.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, c, Math.Clamp(width * 0.5f - d + 0.5f, 0f, 1f));
            }
        }
    }

    /// <summary>A filled polygon (points in pixels, any winding).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        float minY = float.MaxValue;
        float maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Four samples per pixel for soft edges.
                int inside = 0;
                for (int s = 0; s < 4; s++)
                {
                    // Bit 0 of s picks the column and bit 1 the row, giving points at 0.25 and
                    // 0.75 each way; three of them inside make a cover of 0.75.
                    var p = new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                    if (Contains(points, p))
                    {
                        inside++;
                    }
                }
                Blend(x, y, c, inside / 4f);
            }
        }
    }

    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Counts the edges crossed by a ray going right from p; an odd count means inside, so
            // areas a polygon overlaps twice come out empty. A level edge has both ends on the
            // same side and fails the first test, which keeps the division from meeting a zero
            // height.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>A whole number in blocky digits, centred on a point, each digit cell <paramref name="scale"/> pixels.</summary>
    public void Number(int value, float cx, float cy, int scale, Color c)
    {
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each digit takes three cells and a blank one, less the blank after the last: "12" at
        // scale 2 is 2 * 4 * 2 - 2 = 14 pixels.
        int width = text.Length * 4 * scale - scale;
        int left = (int)MathF.Round(cx - width / 2f);
        int top = (int)MathF.Round(cy - 5 * scale / 2f);
        for (int i = 0; i < text.Length; i++)
        {
            // Expects a value of zero or more, since the table holds digits and no minus sign.
            int[] rows = s_digits[text[i] - '0'];
            for (int row = 0; row < 5; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    // The highest of the three bits is the left column, so a row of 6 lights the
                    // left and middle cells.
                    if ((rows[row] & (4 >> col)) != 0)
                    {
                        Rect(left + (i * 4 + col) * scale, top + row * scale, scale, scale, c);
                    }
                }
            }
        }
    }
}
