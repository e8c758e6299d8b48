using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>The rate-us bar: above 3 the store's rate button, 3 or less the feedback form.</summary>
public class barManager : Component
{
    public Slider? slider;
    public SceneObject? RateusButton;
    public SceneObject? FeedBack;

    public void FillValue()
    {
        if (slider == null)
        {
            return;
        }
        bool high = slider.Value > 3f;
        RateusButton?.SetActive(high);
        FeedBack?.SetActive(!high);
    }
}
