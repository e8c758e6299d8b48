using Raylib_cs;
using Wildpath.Desktop.Drawing.Gpu;
using Wildpath.Runtime;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// Draws one frame of the game in order: the cameras drawing into textures (before the screen is touched),
/// the cameras' 3D views, the retained UI, the GUI pass, the screen fader, then the advert overlay above everything.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextPainter _text;
    private readonly GpuCache _cache = new();
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly GuiRenderer _gui;
    private readonly OverlayRenderer _overlay;

    public FrameRenderer(TextPainter text, DebugLog log)
    {
        _text = text;
        _world = new WorldRenderer(_cache, log);
        var sprites = new SpritePainter(_cache);
        _ui = new UiRenderer(sprites, new RichTextPainter(text));
        _gui = new GuiRenderer(sprites, text);
        _overlay = new OverlayRenderer(text);
    }

    public TextPainter Text => _text;

    public GpuCache Cache => _cache;

    public WorldRenderer World => _world;

    /// <summary>Drawn above everything (the house adverts fill this slot).</summary>
    public IScreenOverlay? AdvertOverlay { get; set; }

    /// <summary>Whether the interface (retained UI, GUI pass, touch controls) is drawn; off only to measure its share.</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>The last frame's time on this thread handing the interface to the driver (its draws, not the pixels' filling).</summary>
    public double InterfaceMilliseconds { get; private set; }

    public void Draw(GameInstance game, int width, int height)
    {
        _world.DrawTargets(game);
        Raylib.ClearBackground(new Color(20, 24, 30, 255));
        _world.DrawScreen(game, width, height);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (DrawInterface)
        {
            _ui.Draw(game);
            _gui.Draw(game);
            _overlay.DrawTouchControls(game);
        }
        Rlgl.DrawRenderBatchActive();
        InterfaceMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _overlay.DrawFaders(game);
        AdvertOverlay?.Draw(game, _text, width, height);
        _cache.EndFrame();
    }

    public void Dispose()
    {
        _world.Dispose();
        _cache.Dispose();
    }
}
