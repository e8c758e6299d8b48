using Wildpath.Runtime.Events;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Fading;

/// <summary>
/// A full-screen fader with the squared pattern: the window is a grid of square cells, and each cell's
/// square grows from its centre to fill the cell when the screen is covered (<see cref="FadeIn"/>), and
/// shrinks away when it is uncovered (<see cref="FadeOut"/>). Cells start one after another in a wave
/// from the top-left corner. Fades run in scaled time and return at once; the host draws
/// <see cref="Squares"/> in <see cref="FadeColor"/> above everything but adverts.
/// </summary>
public sealed class ScreenFader : Component
{
    public Color FadeColor = Color.Black;

    /// <summary>Cells across the window; rows follow from the window's shape.</summary>
    [Limit(1, MaxColumns, What = "a number of columns")] public int Columns = 16;

    public const int MaxColumns = 256;

    /// <summary>The share of a fade over which the cells start, one after another (0: all at once).</summary>
    [Limit(0, 1, What = "a share from 0 to 1")] public float Spread = 0.5f;

    /// <summary>A scene opens behind a covered screen and reveals itself with a fade out.</summary>
    public bool StartCovered = true;

    /// <summary>Raised when a fade has finished.</summary>
    public GameEvent FadeCompleted = new();

    private readonly List<ScreenRect> _squares = new();
    private FadeState _state;
    private float _duration;
    private float _elapsed;
    private long _startFrame;
    private Action? _done;

    public FadeState State => _state;

    /// <summary>Fully covered and not moving.</summary>
    public bool IsCovered => _state == FadeState.Covered;

    public bool IsFading => _state is FadeState.FadingIn or FadeState.FadingOut;

    /// <summary>The covered share of the window, 0 to 1, in the last update.</summary>
    public float Coverage { get; private set; }

    /// <summary>The squares to fill this frame, in window pixels; empty when uncovered.</summary>
    public IReadOnlyList<ScreenRect> Squares => _squares;

    /// <summary>How far the current fade has gone, 0 to 1.</summary>
    public float Progress => _duration <= 0f ? 1f : Math.Min(1f, _elapsed / _duration);

    /// <summary>Covers the screen over scaled seconds; the callback runs when it is covered.</summary>
    public void FadeIn(float seconds, Action? done = null) => Begin(FadeState.FadingIn, FadeState.Covered, seconds, done);

    /// <summary>Uncovers the screen over scaled seconds; the callback runs when it is clear.</summary>
    public void FadeOut(float seconds, Action? done = null) => Begin(FadeState.FadingOut, FadeState.Uncovered, seconds, done);

    private void Begin(FadeState fading, FadeState end, float seconds, Action? done)
    {
        float carried = 0f;
        if (_state == end)
        {
            // Already there: nothing to show, but whoever waits for it hears at once.
            _done = done;
            Finish(end);
            return;
        }
        if (IsFading && _state != fading)
        {
            // Turning back mid-way: start the new fade as far along as the old one had left to go.
            carried = 1f - Progress;
        }
        else if (_state == fading)
        {
            carried = Progress;
        }
        _state = fading;
        _duration = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        _elapsed = carried * _duration;
        _done = done;
        _startFrame = SceneObjectOrNull?.Game?.Clock.FrameCount ?? 0;
        if (_duration <= 0f)
        {
            Finish(end);
        }
        else
        {
            Rebuild();
        }
    }

    private void Finish(FadeState end)
    {
        _state = end;
        _elapsed = _duration;
        Rebuild();
        Action? done = _done;
        _done = null;
        done?.Invoke();
        FadeCompleted.Invoke();
    }

    protected internal override void Created()
    {
        _state = StartCovered ? FadeState.Covered : FadeState.Uncovered;
        Rebuild();
    }

    protected internal override void LateTick()
    {
        if (!IsFading)
        {
            // The window may have changed size.
            Rebuild();
            return;
        }
        if (_startFrame == Clock.FrameCount)
        {
            return;
        }
        _elapsed += (float)Clock.DeltaPrecise;
        if (_elapsed >= _duration)
        {
            Finish(_state == FadeState.FadingIn ? FadeState.Covered : FadeState.Uncovered);
        }
        else
        {
            Rebuild();
        }
    }

    private void Rebuild()
    {
        _squares.Clear();
        if (_state == FadeState.Uncovered)
        {
            Coverage = 0f;
            return;
        }
        ScreenInfo screen = SceneObjectOrNull?.Game?.Screen ?? new ScreenInfo();
        int columns = Math.Clamp(Columns, 1, MaxColumns);
        float cell = (float)screen.Width / columns;
        int rows = Math.Max(1, (int)MathF.Ceiling(screen.Height / cell - 1e-4f));
        float spread = Math.Clamp(Spread, 0f, 0.95f);
        float t = Progress;
        int steps = Math.Max(1, columns - 1 + rows - 1);
        float area = 0f;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                float size = _state switch
                {
                    FadeState.Covered => 1f,
                    FadeState.FadingIn => CellProgress(t, col + row, steps, spread),
                    _ => 1f - CellProgress(t, col + row, steps, spread),
                };
                area += size * size;
                if (size <= 0f)
                {
                    continue;
                }
                float side = cell * size;
                float x = col * cell + (cell - side) * 0.5f;
                float y = row * cell + (cell - side) * 0.5f;
                _squares.Add(new ScreenRect(x, y, side, side));
            }
        }
        Coverage = area / (rows * columns);
    }

    /// <summary>How far one cell has gone at a point of the fade: cells later in the wave start later.</summary>
    public static float CellProgress(float t, int wave, int waveSteps, float spread)
    {
        float delay = spread * wave / waveSteps;
        return Math.Clamp((t - delay) / (1f - spread), 0f, 1f);
    }
}

public enum FadeState
{
    Uncovered,
    FadingIn,
    Covered,
    FadingOut,
}
