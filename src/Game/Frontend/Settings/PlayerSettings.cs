using System.Runtime.CompilerServices;
using Wildpath.Runtime;
using Wildpath.Runtime.Storage;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// The player's settings besides the volumes: the window, the interface size, the camera's look and the
/// adverts between screens. Read from the saved keys once per game, saved at each change, and the
/// window's part handed to <c>game.Window</c> for the host. A value out of range reads as its default.
/// </summary>
public sealed class PlayerSettings
{
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (1280, 720), (1600, 900), (1920, 1080), (1024, 768) };
    public static readonly IReadOnlyList<float> TextSizes = new[] { 1f, 1.15f, 1.3f, 0.85f };
    public static readonly IReadOnlyList<float> InterfaceScales = new[] { 1f, 1.15f, 1.3f, 0.85f };
    public const float MinLookSensitivity = 0.25f;
    public const float MaxLookSensitivity = 2f;

    private static readonly ConditionalWeakTable<GameInstance, PlayerSettings> s_ofGame = new();

    private readonly GameInstance _game;

    private PlayerSettings(GameInstance game)
    {
        _game = game;
        PrefsStore p = game.Prefs;
        Fullscreen = p.GetInt(SavedKeys.Fullscreen) == 1;
        (int w, int h) = (p.GetInt(SavedKeys.WindowWidth), p.GetInt(SavedKeys.WindowHeight));
        WindowSize = WindowSizes.Contains((w, h)) ? (w, h) : WindowSizes[0];
        Vsync = !p.HasKey(SavedKeys.Vsync) || p.GetInt(SavedKeys.Vsync) == 1;
        float text = p.GetFloat(SavedKeys.TextSize);
        TextSize = TextSizes.Contains(text) ? text : 1f;
        InvertLook = p.GetInt(SavedKeys.InvertLook) == 1;
        float look = p.GetFloat(SavedKeys.LookSensitivity);
        LookSensitivity = look is >= MinLookSensitivity and <= MaxLookSensitivity ? look : 1f;
        PauseOnFocusLoss = !p.HasKey(SavedKeys.PauseOnFocusLoss) || p.GetInt(SavedKeys.PauseOnFocusLoss) == 1;
        Interstitials = !p.HasKey(SavedKeys.Interstitials) || p.GetInt(SavedKeys.Interstitials) == 1;
        OnScreenControls = p.GetInt(SavedKeys.OnScreenControls) == 1;
        SprintToggles = p.GetInt(SavedKeys.SprintToggles) == 1;
        GuardToggles = p.GetInt(SavedKeys.GuardToggles) == 1;
        float shake = p.GetFloat(SavedKeys.CameraShake);
        CameraShake = !p.HasKey(SavedKeys.CameraShake) || !float.IsFinite(shake) ? 1f : Math.Clamp(shake, 0f, 1f);
        ColourBlindPalette = p.GetInt(SavedKeys.ColourBlindPalette) == 1;
        Captions = p.GetInt(SavedKeys.Captions) == 1;
        float scale = p.GetFloat(SavedKeys.InterfaceScale);
        InterfaceScale = InterfaceScales.Contains(scale) ? scale : 1f;
    }

    /// <summary>The settings of this game, read on first use.</summary>
    public static PlayerSettings Of(GameInstance game) => s_ofGame.GetValue(game, g => new PlayerSettings(g));

    public bool Fullscreen { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; }
    public bool Vsync { get; private set; }
    public float TextSize { get; private set; }
    public bool InvertLook { get; private set; }
    public float LookSensitivity { get; private set; }
    public bool PauseOnFocusLoss { get; private set; }
    public bool Interstitials { get; private set; }

    /// <summary>The on-screen stick and buttons in a level; off by default, as on a desktop the keys and pad play.</summary>
    public bool OnScreenControls { get; private set; }

    /// <summary>A press of sprint starts it and the next stops it, instead of holding the key.</summary>
    public bool SprintToggles { get; private set; }

    /// <summary>A press of guard raises it and the next lowers it, instead of holding the button.</summary>
    public bool GuardToggles { get; private set; }

    /// <summary>How strongly the camera shakes, 0 (never) to 1 (as designed).</summary>
    public float CameraShake { get; private set; }

    /// <summary>Markers, bars and arrows in the colour-blind-safe colours (<see cref="MarkerPalette"/>).</summary>
    public bool ColourBlindPalette { get; private set; }

    /// <summary>A line on screen for each sound cue, with the way it came from; off by default.</summary>
    public bool Captions { get; private set; }

    /// <summary>The size of the panels and HUD; the window's interface scale is this times the text size.</summary>
    public float InterfaceScale { get; private set; }

    /// <summary>At start: only a window the player has set in the game overrides the host's own settings.</summary>
    public void ApplySavedToWindow()
    {
        PrefsStore p = _game.Prefs;
        if (p.HasKey(SavedKeys.Fullscreen) || p.HasKey(SavedKeys.WindowWidth) || p.HasKey(SavedKeys.Vsync)
            || p.HasKey(SavedKeys.TextSize) || p.HasKey(SavedKeys.PauseOnFocusLoss) || p.HasKey(SavedKeys.InterfaceScale))
        {
            ApplyToWindow();
        }
    }

    /// <summary>Hands the window's part to the host.</summary>
    public void ApplyToWindow() =>
        _game.Window.Request(Fullscreen, WindowSize.Width, WindowSize.Height, Vsync, PauseOnFocusLoss, TextSize * InterfaceScale);

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        _game.Prefs.SetInt(SavedKeys.Fullscreen, on ? 1 : 0);
        ApplyToWindow();
    }

    /// <summary>The next of <see cref="WindowSizes"/>; width and height are saved as one.</summary>
    public void NextWindowSize()
    {
        int i = WindowSizes.ToList().IndexOf(WindowSize);
        WindowSize = WindowSizes[(i + 1) % WindowSizes.Count];
        _game.Prefs.WriteTogether(g =>
        {
            g.SetInt(SavedKeys.WindowWidth, WindowSize.Width);
            g.SetInt(SavedKeys.WindowHeight, WindowSize.Height);
        });
        ApplyToWindow();
    }

    public void SetVsync(bool on)
    {
        Vsync = on;
        _game.Prefs.SetInt(SavedKeys.Vsync, on ? 1 : 0);
        ApplyToWindow();
    }

    public void NextTextSize()
    {
        int i = TextSizes.ToList().IndexOf(TextSize);
        TextSize = TextSizes[(i + 1) % TextSizes.Count];
        _game.Prefs.SetFloat(SavedKeys.TextSize, TextSize);
        ApplyToWindow();
    }

    public void SetInvertLook(bool on)
    {
        InvertLook = on;
        _game.Prefs.SetInt(SavedKeys.InvertLook, on ? 1 : 0);
    }

    public void SetLookSensitivity(float value)
    {
        LookSensitivity = float.IsFinite(value) ? Math.Clamp(value, MinLookSensitivity, MaxLookSensitivity) : 1f;
        _game.Prefs.SetFloat(SavedKeys.LookSensitivity, LookSensitivity);
    }

    public void SetPauseOnFocusLoss(bool on)
    {
        PauseOnFocusLoss = on;
        _game.Prefs.SetInt(SavedKeys.PauseOnFocusLoss, on ? 1 : 0);
        ApplyToWindow();
    }

    public void SetInterstitials(bool on)
    {
        Interstitials = on;
        _game.Prefs.SetInt(SavedKeys.Interstitials, on ? 1 : 0);
    }

    public void SetOnScreenControls(bool on)
    {
        OnScreenControls = on;
        _game.Prefs.SetInt(SavedKeys.OnScreenControls, on ? 1 : 0);
    }

    public void SetSprintToggles(bool on)
    {
        SprintToggles = on;
        _game.Prefs.SetInt(SavedKeys.SprintToggles, on ? 1 : 0);
    }

    public void SetGuardToggles(bool on)
    {
        GuardToggles = on;
        _game.Prefs.SetInt(SavedKeys.GuardToggles, on ? 1 : 0);
    }

    public void SetCameraShake(float strength)
    {
        CameraShake = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 1f;
        _game.Prefs.SetFloat(SavedKeys.CameraShake, CameraShake);
    }

    public void SetColourBlindPalette(bool on)
    {
        ColourBlindPalette = on;
        _game.Prefs.SetInt(SavedKeys.ColourBlindPalette, on ? 1 : 0);
        MarkerPalette.Apply(_game);
    }

    public void SetCaptions(bool on)
    {
        Captions = on;
        _game.Prefs.SetInt(SavedKeys.Captions, on ? 1 : 0);
    }

    public void NextInterfaceScale()
    {
        int i = InterfaceScales.ToList().IndexOf(InterfaceScale);
        InterfaceScale = InterfaceScales[(i + 1) % InterfaceScales.Count];
        _game.Prefs.SetFloat(SavedKeys.InterfaceScale, InterfaceScale);
        ApplyToWindow();
    }
}
