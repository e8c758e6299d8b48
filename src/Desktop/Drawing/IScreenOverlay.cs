using Wildpath.Runtime;

namespace Wildpath.Desktop.Drawing;

/// <summary>Something drawn over the whole window after the game's own layers (the advert overlay).</summary>
internal interface IScreenOverlay
{
    void Draw(GameInstance game, TextPainter text, int width, int height);
}
