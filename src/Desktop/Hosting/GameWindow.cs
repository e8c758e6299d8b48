using Raylib_cs;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// The native window: size, title, icon, vsync, fullscreen toggle (F11 and Alt+Enter) and focus.
/// Only one exists per process, opened and closed on the main thread.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Wildpath";

    private int _windowedWidth;
    private int _windowedHeight;
    private bool _open;

    /// <param name="antialiasing">4x multisampling; null: on unless the GL renderer is a software one.</param>
    public GameWindow(int width, int height, bool vsync, bool? antialiasing, bool fullscreen)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib does not survive opening a window with no display to open it on.
            throw new WindowUnavailableException("The window could not be opened: there is no display (DISPLAY is not set).");
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        // Multisampling is chosen when the window opens, before GL can name its renderer: left unset, it
        // is off where GL can only draw in software (no GPU device, or software forced). Opening a
        // second window to look first would double every start's connection to the display.
        bool software = antialiasing == null && SoftwareOnly();
        Antialiased = antialiasing ?? !software;
        AntialiasingDroppedForSoftware = software;
        Raylib.SetConfigFlags(Antialiased ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened (is there a display?).");
        }
        RendererName = Drawing.Gpu.GlNative.RendererName();
        _open = true;
        _windowedWidth = width;
        _windowedHeight = height;
        Raylib.SetWindowMinSize(320, 240);
        // Escape is the game's back button, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Image icon = WindowIcon.Create();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        if (fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>
    /// True where OpenGL can only draw on the CPU: Mesa told to (LIBGL_ALWAYS_SOFTWARE), or on Linux no
    /// GPU device at all (/dev/dri), as in a container or under a virtual display without one.
    /// </summary>
    internal static bool SoftwareOnly()
    {
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }

    /// <summary>The GL renderer's name as the driver gives it, or null.</summary>
    public string? RendererName { get; }

    /// <summary>Whether the window was opened with 4x multisampling.</summary>
    public bool Antialiased { get; }

    /// <summary>Multisampling was left to the window and is off because GL can only draw in software here.</summary>
    public bool AntialiasingDroppedForSoftware { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>F11 or Alt+Enter flips between a window and the whole screen.</summary>
    public void HandleShortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Borderless fullscreen on the current monitor: no mode switch, quick to leave.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    /// <summary>Whole screen or a window of the size, and vertical sync, as the player chose them.</summary>
    public void Apply(bool fullscreen, int width, int height, bool vsync)
    {
        if (fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
        if (fullscreen)
        {
            // Leaving the whole screen later comes back to the chosen size.
            _windowedWidth = width;
            _windowedHeight = height;
        }
        else if (Width != width || Height != height)
        {
            Raylib.SetWindowSize(width, height);
        }
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.CloseWindow();
        }
    }
}
