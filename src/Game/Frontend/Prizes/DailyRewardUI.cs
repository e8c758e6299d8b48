using System.Globalization;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>One day's tile of the daily-prize panel: its day, its prize and whether it is claimed.</summary>
public class DailyRewardUI : Component
{
    public bool showRewardName;
    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Color colorClaim = new(0.98f, 0.80f, 0.25f);
    public Color colorUnclaimed = new(0.35f, 0.35f, 0.40f);
    /// <summary>A day already taken: neither the gold of the one to claim nor the grey of those to come.</summary>
    public Color colorClaimed = new(0.30f, 0.48f, 0.36f);
    /// <summary>Shown over a claimed day (a "CLAIMED" stamp); optional.</summary>
    public SceneObject? claimedMark;
    /// <summary>How bright the prize's picture stays on a claimed day.</summary>
    public float claimedIconAlpha = 0.4f;

    /// <summary>Counted from 1.</summary>
    public int day;
    public Reward reward = new();
    public DailyRewardState state;

    protected override void Created()
    {
        if (imageRewardBackground != null)
        {
            colorUnclaimed = imageRewardBackground.Color;
        }
    }

    public void Initialize()
    {
        if (textDay != null)
        {
            textDay.Value = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        }
        if (textReward != null)
        {
            string amount = reward.reward.ToString(CultureInfo.InvariantCulture);
            textReward.Value = reward.reward >= 1 ? (showRewardName ? amount + " " + reward.unit : amount) : reward.unit;
        }
        if (imageReward != null)
        {
            imageReward.Sprite = reward.sprite;
        }
    }

    public void Refresh()
    {
        if (imageRewardBackground != null)
        {
            imageRewardBackground.Color = state switch
            {
                DailyRewardState.UNCLAIMED_AVAILABLE => colorClaim,
                DailyRewardState.CLAIMED => colorClaimed,
                _ => colorUnclaimed,
            };
        }
        bool claimed = state == DailyRewardState.CLAIMED;
        claimedMark?.SetActive(claimed);
        if (imageReward != null)
        {
            Color c = imageReward.Color;
            imageReward.Color = new Color(c.R, c.G, c.B, claimed ? claimedIconAlpha : 1f);
        }
    }
}
