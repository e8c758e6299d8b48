using Raylib_cs;
using Wildpath.Desktop.Demo;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;
using Wildpath.Game;
using Wildpath.Runtime;

namespace Wildpath.Bench.Desktop;

/// <summary>A window at 1280x720 running the demo level: what the drawing benchmarks measure (run under a display).</summary>
internal sealed class WindowedScene : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "wildpath-bench-" + Guid.NewGuid().ToString("N"));

    public WindowedScene(bool? antialiasing, string scene = DemoScene.LevelName)
        : this(new GameWindow(Width, Height, vsync: false, antialiasing, fullscreen: false), null, scene)
    {
    }

    /// <summary>The scene in a window already open, drawn by its renderer (which stays the caller's).</summary>
    public WindowedScene(FrameRenderer renderer, string scene = DemoScene.LevelName)
        : this(null, renderer, scene)
    {
    }

    private WindowedScene(GameWindow? window, FrameRenderer? renderer, string scene)
    {
        Window = window;
        if (renderer == null)
        {
            Fonts = new FontLibrary();
            renderer = new FrameRenderer(new TextPainter(Fonts), new Runtime.Diagnostics.DebugLog());
            _ownsRenderer = true;
        }
        Renderer = renderer;
        Directory.CreateDirectory(_data);
        Game = WildpathGame.Create(new GameOptions { DataDirectory = _data, LogToFile = false, RandomSeed = 5 });
        DemoScene.Register(Game);
        Game.Scenes.Load(scene);
        Game.Frame(1f / 60f);
    }

    private readonly bool _ownsRenderer;

    public GameWindow? Window { get; }

    public FontLibrary? Fonts { get; }

    public FrameRenderer Renderer { get; }

    public GameInstance Game { get; }

    /// <summary>Turns off what the raw comparison does not draw (the minimap camera, decal, sparks).</summary>
    public void KeepOnlyMeshes()
    {
        foreach (string name in new[] { "Minimap Camera", "Aiming circle", "Campfire sparks" })
        {
            Game.FindByPath(name)?.SetActive(false);
        }
        Game.Frame(1f / 60f);
    }

    /// <summary>One whole frame as the window runs it: game, drawing, swap.</summary>
    public void Frame()
    {
        Game.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Renderer.Draw(Game, Width, Height);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsRenderer)
        {
            Renderer.Dispose();
            Fonts?.Dispose();
        }
        Window?.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
