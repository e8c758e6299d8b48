using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>What an item button shows: its icon, its price, the price badge shown while it is not owned.</summary>
[Serializable]
public class IAPProduct
{
    public Image? sprite;
    public Text? priceText;
    public SceneObject? PriceTag;
    public bool PurchaseStatus;
}
