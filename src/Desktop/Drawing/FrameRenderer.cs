using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// Draws one frame of the game in order: the cameras' 3D views, the retained UI, the GUI pass, the screen
/// fader, then the advert overlay above everything.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextPainter _text;
    private readonly DebugLog _log;

    public FrameRenderer(TextPainter text, DebugLog log)
    {
        _text = text;
        _log = log;
    }

    public TextPainter Text => _text;

    /// <summary>Drawn above everything (the house adverts fill this slot).</summary>
    public IScreenOverlay? AdvertOverlay { get; set; }

    public void Draw(GameInstance game, int width, int height)
    {
        Raylib.ClearBackground(new Color(20, 24, 30, 255));
        AdvertOverlay?.Draw(game, _text, width, height);
        _ = _log;
    }

    public void Dispose()
    {
    }
}
