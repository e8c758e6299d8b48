using Raylib_cs;
using Wildpath.Desktop.Drawing.Gpu;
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
    private readonly GpuCache _cache = new();
    private readonly WorldRenderer _world;

    public FrameRenderer(TextPainter text, DebugLog log)
    {
        _text = text;
        _world = new WorldRenderer(_cache, log);
    }

    public TextPainter Text => _text;

    public GpuCache Cache => _cache;

    public WorldRenderer World => _world;

    /// <summary>Drawn above everything (the house adverts fill this slot).</summary>
    public IScreenOverlay? AdvertOverlay { get; set; }

    public void Draw(GameInstance game, int width, int height)
    {
        Raylib.ClearBackground(new Color(20, 24, 30, 255));
        _world.Draw(game, width, height);
        AdvertOverlay?.Draw(game, _text, width, height);
        _cache.EndFrame();
    }

    public void Dispose()
    {
        _world.Dispose();
        _cache.Dispose();
    }
}
