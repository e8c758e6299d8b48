namespace Wildpath.Runtime;

/// <summary>The window the game is shown in, in pixels; the host sets it, headless games keep 1280x720.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}x{height} has no pixels.");
        }
        Width = width;
        Height = height;
    }

    public override string ToString() => $"{Width}x{Height}";
}
