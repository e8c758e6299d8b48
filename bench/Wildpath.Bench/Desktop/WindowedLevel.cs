using System.Diagnostics;
using Raylib_cs;
using Wildpath.Bench.Game;
using Wildpath.Desktop.Drawing;

namespace Wildpath.Bench.Desktop;

/// <summary>
/// One of the game's levels played (<see cref="LevelSession"/>) and drawn in the open window at
/// 1280x720 with the window's default settings: each frame is the game's frame, the drawing and the swap.
/// Its opening is timed too: from the click on the level's button to Start OK, every frame drawn.
/// </summary>
internal sealed class WindowedLevel : IDisposable
{
    private readonly FrameRenderer _renderer;
    private readonly List<double> _loadFrames = new();

    public WindowedLevel(FrameRenderer renderer, int level)
    {
        _renderer = renderer;
        long last = 0;
        Session = new LevelSession(level, onOpeningFrame: host =>
        {
            Draw(host);
            long now = Stopwatch.GetTimestamp();
            // The first opening frame is timed from the click.
            _loadFrames.Add(Stopwatch.GetElapsedTime(last == 0 ? now : last, now).TotalMilliseconds);
            last = now;
        });
        LoadMilliseconds = Stopwatch.GetElapsedTime(Session.ClickedAt, Session.ActivatedAt).TotalMilliseconds;
    }

    public LevelSession Session { get; }

    /// <summary>From the level button's click to the drawn frame in which the level scene is active (the loading screen's frames included).</summary>
    public double LoadMilliseconds { get; }

    /// <summary>Each drawn frame's time while the level opened, from the click to Start OK.</summary>
    public IReadOnlyList<double> LoadFrames => _loadFrames;

    /// <summary>The longest frame up to and including the one that activated the level scene.</summary>
    public double LongestLoadingFrame => _loadFrames.Take(Session.ActivationFrame + 1).DefaultIfEmpty(0).Max();

    /// <summary>The longest frame in the level's first second after it shows (60 frames after activation).</summary>
    public double LongestShownFrame => _loadFrames.Skip(Session.ActivationFrame + 1).Take(60).DefaultIfEmpty(0).Max();

    public void Frame()
    {
        Session.Frame();
        Draw(Session.Host);
    }

    private void Draw(Runtime.Hosting.HeadlessHost host)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(host.Game, WindowedScene.Width, WindowedScene.Height);
        Raylib.EndDrawing();
    }

    public void Dispose() => Session.Dispose();
}
