/*
 * Draws plain text through raylib, which reads zero-terminated UTF-8. Draw has BreakLines fill the
 * shared line list, with WrapParagraph handling each stretch between newlines, then measures each
 * line to align it and passes it to DrawAt. Measuring and drawing both go through Encode, which
 * overwrites one shared byte buffer. The line list and the buffer therefore hold only the latest
 * call's result, and an instance must not be used from two threads at once.
 */
using Wildpath.Runtime.UI;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// Draws text in rectangles: alignment, word wrap and explicit line breaks, with no allocation per frame
/// (the text is encoded into a reused UTF-8 buffer for raylib).
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly FontLibrary _fonts;
    private readonly List<(int Start, int Length)> _lines = new();
    private byte[] _utf8 = new byte[1024];

    public TextPainter(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false, bool italic = false)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }
        Font font = _fonts.Get(size, bold, italic);
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Draws text starting at a point, one line, no wrapping.</summary>
    public void DrawAt(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false, bool italic = false)
    {
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }
        Font font = _fonts.Get(size, bold, italic);
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, Snap(position), size, Spacing(size), color);
        }
    }

    /// <summary>Draws text inside a rectangle, aligned, wrapped at word breaks when asked.</summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float size, Color color, TextAlignment anchor, bool wrap)
    {
        if (text.IsEmpty || color.A == 0 || size < 1f)
        {
            return;
        }
        // An infinite width turns off word wrap only; newlines in the text still start new lines.
        BreakLines(text, size, wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * LineSpacing;
        // The last line counts as its bare size, without the gap below it. Three lines at size 20
        // step by 24 and total 2 × 24 + 20 = 68, so in a box 100 high the middle anchors start 16
        // below the top.
        float total = lineHeight * (_lines.Count - 1) + size;
        float y = anchor switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            (int start, int length) = _lines[i];
            ReadOnlySpan<char> line = text.Slice(start, length);
            float width = Measure(line, size);
            float x = anchor switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            DrawAt(line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Splits text into lines at breaks and, when the width is finite, at the last space that fits.</summary>
    internal IReadOnlyList<(int Start, int Length)> BreakLines(ReadOnlySpan<char> text, float size, float maxWidth)
    {
        // The returned list is this same instance, so a caller must finish with it before the next
        // BreakLines or Draw.
        _lines.Clear();
        int lineStart = 0;
        // The equal case lets a trailing newline produce its empty last line: "a\n" gives (0, 1)
        // and then (2, 0).
        while (lineStart <= text.Length)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int paragraphEnd = newline < 0 ? text.Length : lineStart + newline;
            WrapParagraph(text, lineStart, paragraphEnd, size, maxWidth);
            if (newline < 0)
            {
                break;
            }
            lineStart = paragraphEnd + 1;
        }
        return _lines;
    }

    private void WrapParagraph(ReadOnlySpan<char> text, int start, int end, float size, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || Measure(text[start..end], size) <= maxWidth)
        {
            _lines.Add((start, TrimEndCr(text, start, end) - start));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // End of the last word that still fits, or -1 while none does. With room for "aaa bb"
            // only, "aaa bb cc" tries ends 3, 6 and 9, stops at 9, and yields (0, 6) and then (7,
            // 2).
            int lastFit = -1;
            int i = lineStart;
            while (i < end)
            {
                int space = text[i..end].IndexOf(' ');
                int wordEnd = space < 0 ? end : i + space;
                if (Measure(text[lineStart..wordEnd], size) > maxWidth)
                {
                    break;
                }
                lastFit = wordEnd;
                i = wordEnd + 1;
            }
            if (lastFit < 0)
            {
                // One word wider than the box: cut it where it overflows, at least one character.
                int cut = lineStart + 1;
                while (cut < end && Measure(text[lineStart..(cut + 1)], size) <= maxWidth)
                {
                    cut++;
                }
                lastFit = cut;
            }
            _lines.Add((lineStart, TrimEndCr(text, lineStart, lastFit) - lineStart));
            lineStart = lastFit;
            // Spaces at the break belong to neither line; kept, they would indent the next one.
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>
    /// Text with \r\n endings is split at \n only, so the \r left at the end of a line is dropped
    /// here. The start check keeps an empty line from looking at the character before it.
    /// </summary>
    private static int TrimEndCr(ReadOnlySpan<char> text, int start, int end) =>
        end > start && text[end - 1] == '\r' ? end - 1 : end;

    /// <summary>
    /// Measuring and drawing must use the same letter spacing, or centred and right-aligned lines
    /// would be placed by the wrong width.
    /// </summary>
    private static float Spacing(float size) => size / 20f;

    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the terminator: 340 characters need 341 × 3 + 1 = 1024
        // bytes and just fit the first buffer, while 341 make it grow to 2048.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        // Bytes of an earlier, longer text may follow, and raylib reads up to the first zero.
        _utf8[n] = 0;
        return _utf8;
    }
}
