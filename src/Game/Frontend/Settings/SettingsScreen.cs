/*
 * Connects the settings page's widgets to the game's shared PlayerSettings. A widget's change goes
 * through a public method here to PlayerSettings, which stores it and applies any effect on the
 * window or marker colours. Text that steps through choices is then redrawn from the stored value,
 * while toggles and sliders already show what the player did. Enabling the page refreshes every
 * widget, and each frame Tick decides which page an Escape press belongs to.
 */
using System.Globalization;
using Wildpath.Game.Audio;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// The settings screen's controls besides the volumes: each shows the saved setting when the screen
/// opens and saves its change at once (<see cref="PlayerSettings"/>). Escape backs out one step: from
/// the controls page (<see cref="ControlsScreen"/>) or the accessibility page to the settings, and
/// from the settings out, as their buttons do.
/// </summary>
public class SettingsScreen : Component
{
    /// <summary>
    /// Every widget reference is optional: one left null is skipped when values are shown.
    /// </summary>
    public Toggle? Fullscreen;
    public Text? WindowSize;
    public Toggle? Vsync;
    public Text? TextSize;
    public Toggle? InvertLook;
    public Slider? LookSensitivity;
    public Toggle? PauseOnFocusLoss;
    public Toggle? Interstitials;
    public Toggle? OnScreenControls;
    public Text? SprintMode;
    public Text? GuardMode;
    public Slider? CameraShake;
    public Text? CameraShakeValue;
    public Toggle? ColourBlindPalette;
    public Toggle? Captions;
    public Text? InterfaceScale;
    public ControlsScreen? Controls;
    public SceneObject? AccessibilityPage;
    public Button? AccessibilityBack;

    public const string Hold = "HOLD";
    public const string Press = "PRESS ON / OFF";

    /// <summary>
    /// PlayerSettings.Of keeps one instance per game, so a change made here is seen at once by
    /// everything else that reads the settings.
    /// </summary>
    private PlayerSettings Settings => PlayerSettings.Of(Game);

    protected override void BecameEnabled() => Show();

    protected override void Tick()
    {
        // Both tests are needed because either component may tick first. If this one does, the
        // controls page is still active; if the controls page does, it may already have closed
        // itself, and only EscapeTaken shows that this frame's press was used. Without that, one
        // press would back out two steps.
        if (!Game.Input.GetKeyDown(Key.Escape)
            || Controls is { } controls && (controls.SceneObject.ActiveSelf || controls.EscapeTaken))
        {
            return;
        }
        // Pressing the page's own back button keeps Escape and a click on the same path.
        if (AccessibilityPage is { ActiveSelf: true } && AccessibilityBack != null)
        {
            AccessibilityBack.Press();
        }
        else
        {
            // The way out belongs to the SoundManager on the parent object; with no parent or no
            // such component, Escape does nothing here.
            SceneObject.Parent?.GetComponent<SoundManager>()?.saveAudioSetting();
        }
    }

    public void SetFullscreen(bool on) => Settings.SetFullscreen(on);

    public void NextWindowSize()
    {
        Settings.NextWindowSize();
        Show();
    }

    public void SetVsync(bool on) => Settings.SetVsync(on);

    /// <summary>
    /// The change comes first so that Show reads the new value. Sizes wrap round: 100, 115, 130,
    /// 85, then 100 % again.
    /// </summary>
    public void NextTextSize()
    {
        Settings.NextTextSize();
        Show();
    }

    public void SetInvertLook(bool on) => Settings.SetInvertLook(on);

    public void SetLookSensitivity(float value) => Settings.SetLookSensitivity(value);

    public void SetPauseOnFocusLoss(bool on) => Settings.SetPauseOnFocusLoss(on);

    public void SetInterstitials(bool on) => Settings.SetInterstitials(on);

    public void SetOnScreenControls(bool on) => Settings.SetOnScreenControls(on);

    public void NextSprintMode()
    {
        Settings.SetSprintToggles(!Settings.SprintToggles);
        Show();
    }

    public void NextGuardMode()
    {
        Settings.SetGuardToggles(!Settings.GuardToggles);
        Show();
    }

    /// <summary>
    /// Only the percentage text needs redrawing, as the slider is already where the player left it.
    /// </summary>
    public void SetCameraShake(float strength)
    {
        Settings.SetCameraShake(strength);
        ShowShake();
    }

    public void SetColourBlindPalette(bool on) => Settings.SetColourBlindPalette(on);

    public void SetCaptions(bool on) => Settings.SetCaptions(on);

    public void NextInterfaceScale()
    {
        Settings.NextInterfaceScale();
        Show();
    }

    private void Show()
    {
        PlayerSettings s = Settings;
        // Setting widgets without notifying keeps a refresh from being treated as a player's
        // change, which would write each setting back to the saved keys.
        Fullscreen?.SetIsOnWithoutNotify(s.Fullscreen);
        if (WindowSize != null)
        {
            WindowSize.Value = string.Create(CultureInfo.InvariantCulture, $"{s.WindowSize.Width} x {s.WindowSize.Height}");
        }
        Vsync?.SetIsOnWithoutNotify(s.Vsync);
        if (TextSize != null)
        {
            // Rounding hides float error, so 1.15 reads "115 %".
            TextSize.Value = string.Create(CultureInfo.InvariantCulture, $"{Math.Round(s.TextSize * 100)} %");
        }
        InvertLook?.SetIsOnWithoutNotify(s.InvertLook);
        LookSensitivity?.SetValueWithoutNotify(s.LookSensitivity);
        PauseOnFocusLoss?.SetIsOnWithoutNotify(s.PauseOnFocusLoss);
        Interstitials?.SetIsOnWithoutNotify(s.Interstitials);
        OnScreenControls?.SetIsOnWithoutNotify(s.OnScreenControls);
        if (SprintMode != null)
        {
            SprintMode.Value = s.SprintToggles ? Press : Hold;
        }
        if (GuardMode != null)
        {
            GuardMode.Value = s.GuardToggles ? Press : Hold;
        }
        CameraShake?.SetValueWithoutNotify(s.CameraShake);
        ShowShake();
        ColourBlindPalette?.SetIsOnWithoutNotify(s.ColourBlindPalette);
        Captions?.SetIsOnWithoutNotify(s.Captions);
        if (InterfaceScale != null)
        {
            InterfaceScale.Value = string.Create(CultureInfo.InvariantCulture, $"{Math.Round(s.InterfaceScale * 100)} %");
        }
    }

    private void ShowShake()
    {
        if (CameraShakeValue != null)
        {
            // Reads the stored strength, already limited to 0 to 1, rather than the slider's raw
            // value: 0.256 shows as "SHAKE 26 %".
            CameraShakeValue.Value = string.Create(CultureInfo.InvariantCulture, $"SHAKE {Math.Round(Settings.CameraShake * 100)} %");
        }
    }
}
