using System.Numerics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The main menu's moving panels: the four that slide in when the menu opens, the rate-us and shop
/// pop-ups, the daily-reward panel and the character selection. Its object carries the tag "UIManager".
/// A pop-up that has slid out of view is switched off, so nothing off screen is drawn or clicked.
/// </summary>
public class UIManager : Component
{
    public const float PopupSlideSeconds = 0.5f;
    public const float PanelSlideSeconds = 1f;

    public static readonly Vector2 RateusHidden = new(-820f, 0f);
    public static readonly Vector2 ShopHidden = new(0f, -1111.762f);
    public static readonly Vector2 DailyRewardHidden = new(0f, -1502f);

    /// <summary>The menu's own rectangle; nothing moves it.</summary>
    public RectTransform? MainMenu;
    public RectTransform? CharacterSelection;
    /// <summary>The panels that slide in to (0, 0) one after another as the menu opens (at least four).</summary>
    public RectTransform[] rectTransforms = Array.Empty<RectTransform>();
    public RectTransform? RateusPopup;
    public RectTransform? ShopPopup;
    public RectTransform? DailyReward;
    [RuntimeState] public bool canshowReward;
    public SceneObject? boyy;
    public SceneObject? girl;

    protected override void Created()
    {
        // The opening panels wait clear of the screen whatever its shape, in the direction the scene gave.
        foreach (RectTransform panel in rectTransforms)
        {
            panel.AnchoredPosition = OffScreen.Clear(panel, panel.AnchoredPosition);
        }
        // The daily window waits for the opening panels; the prizes ask for it once their clock is ready.
        DailyReward?.SceneObject.SetActive(false);
    }

    protected override void BeforeFirstFrame() => StartRoutine(MenuShow());

    public IEnumerator<Wait> MenuShow()
    {
        canshowReward = false;
        yield return Wait.Seconds(0f);
        float[] waits = { 1f, 1f, 2f, 1f };
        for (int i = 0; i < waits.Length; i++)
        {
            if (i < rectTransforms.Length)
            {
                rectTransforms[i].TweenAnchoredPosition(Vector2.Zero, 0.5f);
            }
            yield return Wait.Seconds(waits[i]);
        }
        canshowReward = true;
    }

    public void showRateus() => SlideIn(RateusPopup, PopupSlideSeconds, RateusHidden);

    public void hideRateus() => SlideOut(RateusPopup, RateusHidden, PopupSlideSeconds);

    public void showShop() => SlideIn(ShopPopup, PopupSlideSeconds, ShopHidden);

    public void hidesShop() => SlideOut(ShopPopup, ShopHidden, PopupSlideSeconds);

    public void MenuPlay()
    {
        if (CharacterSelection != null)
        {
            CharacterSelection.SceneObject.SetActive(true);
            CharacterSelection.TweenScale(Vector3.One, 1f);
        }
        SceneObject? shown = Game.Prefs.GetInt(SavedKeys.Animal) == 1 ? boyy : girl;
        shown?.SetActive(true);
    }

    /// <summary>Shrinks the character selection away; the model it showed stays as it is.</summary>
    public void ShowMenu()
    {
        if (CharacterSelection == null)
        {
            return;
        }
        RectTransform panel = CharacterSelection;
        panel.TweenScale(Vector3.Zero, 1f).OnComplete(() => panel.SceneObject.SetActive(false));
    }

    public void ShowDailyReward() => StartRoutine(ShowDR());

    public void HideDailyReward() => SlideOut(DailyReward, DailyRewardHidden, 1f);

    public IEnumerator<Wait> ShowDR()
    {
        yield return Wait.Until(() => canshowReward);
        SlideIn(DailyReward, 1f, DailyRewardHidden);
    }

    // A pop-up slides in from where it hides; if it was switched off there, it comes back clear of the screen.
    private static void SlideIn(RectTransform? popup, float seconds, Vector2 hidden)
    {
        // A kept prize panel stands in for this menu's copy, which is gone: nothing of it to move.
        if (popup == null || popup.SceneObject.IsDestroyed)
        {
            return;
        }
        if (!popup.SceneObject.ActiveSelf)
        {
            popup.AnchoredPosition = OffScreen.Clear(popup, hidden);
            popup.SceneObject.SetActive(true);
        }
        popup.TweenAnchoredPosition(Vector2.Zero, seconds).SetSnapping();
    }

    private static void SlideOut(RectTransform? popup, Vector2 hidden, float seconds)
    {
        if (popup == null || popup.SceneObject.IsDestroyed || !popup.SceneObject.ActiveSelf)
        {
            return;
        }
        popup.TweenAnchoredPosition(OffScreen.Clear(popup, hidden), seconds).SetSnapping()
            .OnComplete(() => popup.SceneObject.SetActive(false));
    }
}
