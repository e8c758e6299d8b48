using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>The rate-us bar: above 3 the store's rate button, 3 or less the feedback form.</summary>
public class barManager : Component
{
    public Slider? slider;
    public SceneObject? RateusButton;
    public SceneObject? FeedBack;

    /// <summary>The five stars over the bar, lit up to the rating given.</summary>
    public Image[] stars = Array.Empty<Image>();

    private static readonly Color s_lit = new(0.98f, 0.8f, 0.2f);
    private static readonly Color s_unlit = new(0.29f, 0.35f, 0.4f);

    public void FillValue()
    {
        if (slider == null)
        {
            return;
        }
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is Image star)
            {
                star.Color = i < slider.Value ? s_lit : s_unlit;
            }
        }
        bool high = slider.Value > 3f;
        RateusButton?.SetActive(high);
        FeedBack?.SetActive(!high);
    }
}
