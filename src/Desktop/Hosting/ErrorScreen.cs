using Wildpath.Runtime.UI;
using System.Numerics;
using Raylib_cs;
using Wildpath.Desktop.Drawing;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// A plain screen that says what went wrong (a broken content file, a scene that will not load) in words
/// a level designer can act on, instead of a crash.
/// </summary>
internal sealed class ErrorScreen
{
    public ErrorScreen(string title, string message, bool canContinue)
    {
        Title = title;
        Message = message;
        CanContinue = canContinue;
    }

    public string Title { get; }

    public string Message { get; }

    /// <summary>True when the game underneath still runs and the player may go back to it.</summary>
    public bool CanContinue { get; }

    public string Hint => CanContinue ? "Press Enter to go back to the game, Escape to quit." : "Press Escape or close the window to quit.";

    public void Draw(TextPainter text, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(24, 20, 28, 240));
        float scale = Math.Clamp(height / 720f, 0.6f, 3f);
        float margin = 64f * scale;
        var box = new Rectangle(margin, margin, width - 2 * margin, height - 2 * margin);
        Raylib.DrawRectangleRec(box, new Color(52, 36, 40, 255));
        Raylib.DrawRectangleLinesEx(box, 3f * scale, new Color(200, 80, 70, 255));
        float pad = 28f * scale;
        float y = box.Y + pad;
        text.DrawAt(Title, new Vector2(box.X + pad, y), 34f * scale, new Color(255, 210, 200, 255));
        y += 60f * scale;
        var body = new Rectangle(box.X + pad, y, box.Width - 2 * pad, box.Height - (y - box.Y) - 60f * scale);
        text.Draw(Message, body, 22f * scale, new Color(235, 235, 235, 255), TextAlignment.UpperLeft, wrap: true);
        text.DrawAt(Hint, new Vector2(box.X + pad, box.Y + box.Height - 44f * scale), 20f * scale, new Color(190, 190, 200, 255));
    }
}
