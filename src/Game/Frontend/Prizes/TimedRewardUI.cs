/*
 * Copies one prize into a tile's text and image widgets. The panel sets index and reward before it
 * calls Initialize; a later change to reward shows only after another call.
 */
using System.Globalization;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>One prize to choose on the timed-prize panel.</summary>
public class TimedRewardUI : Component
{
    public Text? textReward;
    public Text? textUnit;
    public Image? imageReward;
    public Button? button;
    public int index;
    public Reward reward = new();

    public void Initialize()
    {
        if (textUnit != null)
        {
            textUnit.Value = reward.unit;
        }
        if (textReward != null)
        {
            // An amount below 1 leaves the number blank.
            textReward.Value = reward.reward >= 1 ? reward.reward.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (imageReward != null)
        {
            imageReward.Sprite = reward.sprite;
        }
    }
}
