namespace Wildpath.Runtime.Services;

/// <summary>
/// What the game asks of the window it runs in: whole screen or a window of a size, vertical sync,
/// pausing when the window loses focus, and the size of the interface (text and panels). The game
/// sets them from the player's settings; the host applies each new <see cref="Version"/> as it sees it.
/// Headless runs only keep them (the interface size still applies to the layout).
/// </summary>
public sealed class WindowRequests
{
    public const float MinInterfaceScale = 0.75f;
    public const float MaxInterfaceScale = 1.5f;

    public bool Fullscreen { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Vsync { get; private set; } = true;

    public bool PauseOnFocusLoss { get; private set; } = true;

    /// <summary>Multiplies the interface's scale on every canvas.</summary>
    public float InterfaceScale { get; private set; } = 1f;

    /// <summary>Pictures of the drawn screen (photos).</summary>
    public ScreenCaptures Captures { get; } = new();

    /// <summary>0 until the game first asks; then one more for every request that changed something.</summary>
    public int Version { get; private set; }

    public void Request(bool fullscreen, int width, int height, bool vsync, bool pauseOnFocusLoss, float interfaceScale)
    {
        width = Math.Clamp(width, 320, 7680);
        height = Math.Clamp(height, 240, 4320);
        interfaceScale = float.IsFinite(interfaceScale) ? Math.Clamp(interfaceScale, MinInterfaceScale, MaxInterfaceScale) : 1f;
        if (Version > 0 && fullscreen == Fullscreen && width == Width && height == Height && vsync == Vsync
            && pauseOnFocusLoss == PauseOnFocusLoss && interfaceScale == InterfaceScale)
        {
            return;
        }
        (Fullscreen, Width, Height, Vsync, PauseOnFocusLoss, InterfaceScale) = (fullscreen, width, height, vsync, pauseOnFocusLoss, interfaceScale);
        Version++;
    }
}
