using Wildpath.Runtime;
using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// Lays out styled runs (bold, italic, colour, size) in a rectangle: words flow across runs, wrap at spaces,
/// break at new lines, and the lines are aligned as a block. Reuses its lists, so a steady label costs no
/// allocation.
/// </summary>
internal sealed class RichTextPainter
{
    private readonly TextPainter _text;
    private readonly List<Piece> _pieces = new();
    private readonly List<Line> _lines = new();

    public RichTextPainter(TextPainter text)
    {
        _text = text;
    }

    /// <summary>Draws the runs; sizes are reference units times <paramref name="scale"/>; colours are multiplied by the tint.</summary>
    public void Draw(IReadOnlyList<TextRun> runs, float scale, ScreenRect rect, TextAlignment alignment, bool wrap, Vector4 tint)
    {
        if (runs.Count == 0 || tint.W <= 0f)
        {
            return;
        }
        Split(runs, scale);
        Flow(runs, wrap ? rect.Width : float.PositiveInfinity);
        float total = 0f;
        foreach (Line l in _lines)
        {
            total += l.Height;
        }
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };
        foreach (Line line in _lines)
        {
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.X + rect.Width - line.Width,
            };
            // Each piece sits on the line's baseline, roughly: its top lowered by the difference in size.
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                Piece p = _pieces[i];
                if (!p.IsSpace)
                {
                    TextRun run = runs[p.Run];
                    Color color = Tinted(run.Color, tint);
                    float top = y + (line.Size - p.Size) * 0.8f;
                    _text.DrawAt(run.Text.AsSpan(p.Start, p.Length), new Vector2(x, top), p.Size, color, run.Bold, run.Italic);
                }
                x += p.Width;
            }
            y += line.Height;
        }
    }

    /// <summary>The size the runs take when laid out as <see cref="Draw"/> lays them out: the widest line and the lines' height.</summary>
    public Vector2 Measure(IReadOnlyList<TextRun> runs, float scale, float maxWidth)
    {
        if (runs.Count == 0)
        {
            return Vector2.Zero;
        }
        Split(runs, scale);
        Flow(runs, maxWidth);
        var size = Vector2.Zero;
        foreach (Line l in _lines)
        {
            size.X = MathF.Max(size.X, l.Width);
            size.Y += l.Height;
        }
        return size;
    }

    private static Color Tinted(Runtime.Rendering.Color c, Vector4 tint) =>
        new((byte)Math.Clamp(c.R * tint.X * 255f, 0f, 255f), (byte)Math.Clamp(c.G * tint.Y * 255f, 0f, 255f),
            (byte)Math.Clamp(c.B * tint.Z * 255f, 0f, 255f), (byte)Math.Clamp(c.A * tint.W * 255f, 0f, 255f));

    private void Split(IReadOnlyList<TextRun> runs, float scale)
    {
        _pieces.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            string s = run.Text;
            float size = MathF.Max(1f, run.FontSize * scale);
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n')
                {
                    _pieces.Add(new Piece(r, i, 1, 0f, size, IsSpace: true, IsBreak: true));
                    i++;
                    continue;
                }
                bool space = c == ' ';
                int start = i;
                while (i < s.Length && s[i] != '\n' && (s[i] == ' ') == space)
                {
                    i++;
                }
                int length = i - start;
                if (length > 0 && s[start + length - 1] == '\r')
                {
                    length--;
                }
                float width = _text.Measure(s.AsSpan(start, length), size, run.Bold, run.Italic);
                _pieces.Add(new Piece(r, start, length, width, size, space, IsBreak: false));
            }
        }
    }

    private void Flow(IReadOnlyList<TextRun> runs, float maxWidth)
    {
        _lines.Clear();
        int first = 0;
        float width = 0f;
        float size = 0f;
        int i = 0;
        while (i < _pieces.Count)
        {
            Piece p = _pieces[i];
            if (p.IsBreak)
            {
                EndLine(first, i - first, width, size > 0 ? size : p.Size);
                i++;
                first = i;
                width = 0f;
                size = 0f;
                continue;
            }
            if (!p.IsSpace && width > 0f && width + p.Width > maxWidth)
            {
                EndLine(first, i - first, width, size);
                first = i;
                width = 0f;
                size = 0f;
            }
            if (p.IsSpace && width == 0f && i == first && _lines.Count > 0)
            {
                // A wrapped line does not start with the space it broke at.
                i++;
                first = i;
                continue;
            }
            width += p.Width;
            size = MathF.Max(size, p.Size);
            i++;
        }
        if (i > first || _lines.Count == 0)
        {
            EndLine(first, i - first, width, size > 0 ? size : (runs.Count > 0 ? runs[0].FontSize : 14));
        }
    }

    private void EndLine(int first, int count, float width, float size)
    {
        // Trailing spaces do not count towards the line's width for alignment.
        while (count > 0 && _pieces[first + count - 1].IsSpace)
        {
            width -= _pieces[first + count - 1].Width;
            count--;
        }
        _lines.Add(new Line(first, count, width, size, size * TextPainter.LineSpacing));
    }

    private readonly record struct Piece(int Run, int Start, int Length, float Width, float Size, bool IsSpace, bool IsBreak);

    private readonly record struct Line(int First, int Count, float Width, float Size, float Height);
}
