using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission;

/// <summary>
/// Every HUD widget and pop-up panel of a level, the switches that show and hide the HUD and the
/// player's controls, and the level's screen fader.
/// </summary>
public class HUD_PopupManager : Component
{
    public Canvas? HUD;
    public Canvas? PlayerControls;
    /// <summary>Carries the HUD navigation component that the level hands the player and camera.</summary>
    public SceneObject? Minimap;
    public Text? ScoreText;
    public Image? TimeBar;
    public Text? TimeText;
    public Button? PauseButton;
    public Button? SitInCar;
    public Button? GetOutOfCar;
    public Button? ActionButton;
    public Toggle? WalkModeToggle;
    public Button? AttackB;
    public Button? SAttack1;
    public Button? SAttack2;
    public Button? JumpUp;
    public Image? HealthBar;
    public Image? staminaBar;
    public Canvas? PopCanvas;
    public SceneObject? PausePopup;
    public SceneObject? LevelUpPopup;
    public SceneObject? LevelFailPopup;
    public SceneObject? RateUsPopup;
    public Button? StartOKButton;
    public Text? LevelDescptionT;
    /// <summary>Shows the current objective in the player's words while playing; optional.</summary>
    public Text? ObjectiveText;
    /// <summary>The failure panel's message: it says why the level was lost; optional.</summary>
    public Text? FailReasonText;
    /// <summary>Copied when the level has no screen fader of its own.</summary>
    public Template? faderPrefab;
    /// <summary>The level's screen fader, found or made before the first frame.</summary>
    [RuntimeState] public ScreenFader? fader;
    public Dropdown? ObjectiveList;
    public Button? CutSceneSkip;

    protected override void BeforeFirstFrame()
    {
        onHideHUD();
        fader = FindLevelFader() ?? MakeFader();
        fader.FadeOut(1f);
    }

    /// <summary>
    /// The player's on-screen controls are up. Whatever hides them (the intro, the pause panel, an
    /// action offer, the outcome) also holds the animal against the keyboard and pad. A level without
    /// on-screen controls never holds it.
    /// </summary>
    public bool ControlsShown => PlayerControls is not { IsDestroyed: false } controls || controls.IsActiveAndEnabled;

    public void onHideHUD()
    {
        SetEnabled(HUD, false);
        SetEnabled(PlayerControls, false);
    }

    public void onShowHUD()
    {
        SetEnabled(HUD, true);
        SetEnabled(PlayerControls, true);
    }

    public void onhideControl()
    {
        PauseButton?.SceneObject.SetActive(false);
        if (PlayerControls != null)
        {
            SetEnabled(PlayerControls.SceneObject.GetComponent<Canvas>(), false);
            SetEnabled(PlayerControls, false);
        }
    }

    public void onshowcontrol()
    {
        PauseButton?.SceneObject.SetActive(true);
        if (PlayerControls != null)
        {
            SetEnabled(PlayerControls.SceneObject.GetComponent<Canvas>(), true);
            SetEnabled(PlayerControls, true);
            PlayerControls.SceneObject.SetActive(true);
        }
    }

    private static void SetEnabled(Canvas? canvas, bool on)
    {
        if (canvas != null && !canvas.IsDestroyed)
        {
            canvas.Enabled = on;
        }
    }

    // The scene's own fader, wherever it sits: a second one would leave the first covering the screen.
    private ScreenFader? FindLevelFader()
    {
        foreach (SceneObject root in Game.Roots)
        {
            if (root.IsDestroyed || !root.ActiveSelf)
            {
                continue;
            }
            ScreenFader? found = root.GetComponentInChildren<ScreenFader>(includeInactive: false);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private ScreenFader MakeFader()
    {
        if (faderPrefab != null)
        {
            SceneObject copy = Spawn(faderPrefab);
            ScreenFader? made = copy.GetComponentInChildren<ScreenFader>(true);
            if (made != null)
            {
                return made;
            }
            LogWarning($"The fader template '{faderPrefab.Name}' has no screen fader; using a plain one");
        }
        var obj = Game.CreateObject("Screen Fader", null);
        return obj.AddComponent<ScreenFader>();
    }
}
