using System.Numerics;
using System.Text;
using Raylib_cs;
using Wildpath.Desktop.Drawing;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// A plain screen that says what went wrong (a broken content file, a scene that will not load) in words
/// a level designer can act on, instead of a crash. Long names and messages are cut for the screen (the
/// log keeps them whole), and the text is laid out once per window size, not every frame.
/// </summary>
internal sealed class ErrorScreen
{
    /// <summary>Most characters shown of the title and of the message; a word longer than <see cref="MaxWord"/> is cut in the middle.</summary>
    public const int MaxTitle = 160;
    public const int MaxMessage = 2000;
    public const int MaxWord = 80;

    private (int Width, int Height) _laidOutFor = (-1, -1);
    private readonly List<string> _lines = new();
    private string _fittedTitle = "";

    public ErrorScreen(string title, string message, bool canContinue)
    {
        Title = ForScreen(title, MaxTitle);
        Message = ForScreen(message, MaxMessage);
        CanContinue = canContinue;
    }

    public string Title { get; }

    public string Message { get; }

    /// <summary>True when the game underneath still runs and the player may go back to it.</summary>
    public bool CanContinue { get; }

    /// <summary>How many times the message was laid out.</summary>
    public int Layouts { get; private set; }

    public string Hint => CanContinue ? "Press Enter to go back to the game, Escape to quit." : "Press Escape or close the window to quit.";

    /// <summary>The text cut to fit the screen: long words shortened, then the whole to at most max characters.</summary>
    public static string ForScreen(string text, int max)
    {
        var cut = new StringBuilder(Math.Min(text.Length, max + 64));
        int i = 0;
        while (i < text.Length && cut.Length <= max)
        {
            int end = i;
            while (end < text.Length && !char.IsWhiteSpace(text[end]))
            {
                end++;
            }
            int length = end - i;
            if (length > MaxWord)
            {
                cut.Append(text, i, MaxWord - 20).Append($"...({length:#,0} characters)");
            }
            else
            {
                cut.Append(text, i, length);
            }
            if (end < text.Length)
            {
                cut.Append(text[end]);
            }
            i = end + 1;
        }
        if (cut.Length > max || i < text.Length)
        {
            cut.Length = Math.Min(cut.Length, max);
            cut.Append(" ... (the whole text is in the log)");
        }
        return cut.ToString();
    }

    /// <summary>The message's lines for a window of this size; worked out again only when the size changes.</summary>
    public IReadOnlyList<string> Lines(int width, int height, Func<string, float, float> measure)
    {
        if (_laidOutFor == (width, height))
        {
            return _lines;
        }
        _laidOutFor = (width, height);
        Layouts++;
        _lines.Clear();
        (Rectangle body, float size) = Body(width, height);
        _fittedTitle = Fit(Title, body.Width, TitleSize(height), measure);
        int most = Math.Max(1, (int)(body.Height / (size * TextPainter.LineSpacing)));
        foreach (string paragraph in Message.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (string word in paragraph.Split(' '))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(tried, size) > body.Width)
                {
                    _lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(tried);
                }
            }
            _lines.Add(line.ToString());
        }
        if (_lines.Count > most)
        {
            _lines.RemoveRange(most - 1, _lines.Count - most + 1);
            _lines.Add("... (the whole text is in the log)");
        }
        return _lines;
    }

    private static (Rectangle Body, float Size) Body(int width, int height)
    {
        float scale = Scale(height);
        float margin = 64f * scale;
        float pad = 28f * scale;
        var box = new Rectangle(margin, margin, width - 2 * margin, height - 2 * margin);
        float y = box.Y + pad + 60f * scale;
        return (new Rectangle(box.X + pad, y, box.Width - 2 * pad, box.Height - (y - box.Y) - 60f * scale), 22f * scale);
    }

    /// <summary>The title as laid out for the last size: cut with "..." where it would leave the box.</summary>
    public string FittedTitle => _fittedTitle;

    private static string Fit(string text, float width, float size, Func<string, float, float> measure)
    {
        if (measure(text, size) <= width)
        {
            return text;
        }
        int low = 0, high = text.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measure(text[..mid] + "...", size) <= width)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        return text[..low] + "...";
    }

    private static float TitleSize(int height) => 34f * Scale(height);

    private static float Scale(int height) => Math.Clamp(height / 720f, 0.6f, 3f);

    public void Draw(TextPainter text, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(24, 20, 28, 240));
        float scale = Scale(height);
        float margin = 64f * scale;
        var box = new Rectangle(margin, margin, width - 2 * margin, height - 2 * margin);
        Raylib.DrawRectangleRec(box, new Color(52, 36, 40, 255));
        Raylib.DrawRectangleLinesEx(box, 3f * scale, new Color(200, 80, 70, 255));
        float pad = 28f * scale;
        (Rectangle body, float size) = Body(width, height);
        IReadOnlyList<string> lines = Lines(width, height, (s, px) => text.Measure(s, px));
        text.DrawAt(_fittedTitle, new Vector2(box.X + pad, box.Y + pad), TitleSize(height), new Color(255, 210, 200, 255));
        float y = body.Y;
        foreach (string line in lines)
        {
            text.DrawAt(line, new Vector2(body.X, y), size, new Color(235, 235, 235, 255));
            y += size * TextPainter.LineSpacing;
        }
        text.DrawAt(Hint, new Vector2(box.X + pad, box.Y + box.Height - 44f * scale), 20f * scale, new Color(190, 190, 200, 255));
    }
}
