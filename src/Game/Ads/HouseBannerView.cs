/*
 * Fills a newly spawned banner with one advert's content; HouseAdverts.ShowBanner calls Show once
 * per banner, after placing the strip.
 */
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>The banner strip's picture and line.</summary>
public sealed class HouseBannerView : Component
{
    /// <summary>
    /// Any of these may be left null: Show skips it and still fills the others.
    /// </summary>
    public Image? Picture;
    public Text? Line;
    public Text? Badge;

    internal void Show(HouseAdvertContent content, bool testMode)
    {
        if (Picture != null)
        {
            // A null picture is assigned too, replacing whatever sprite the template had.
            Picture.Sprite = content.Picture;
        }
        if (Line != null)
        {
            Line.Value = content.Title + "  -  " + content.Message;
        }
        if (Badge != null)
        {
            Badge.Value = testMode ? "TEST AD" : "AD";
        }
    }
}
