using System.Globalization;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>One button of an item list: its icon, price and whether it is owned.</summary>
public class MyItem : Component
{
    public IAPProduct Product = new();

    /// <summary>A negative price is an item without one (a short price list): the badge says so.</summary>
    public void SetUpProduct(Sprite? sprite, int price, bool status)
    {
        if (Product.sprite != null)
        {
            Product.sprite.Sprite = sprite;
        }
        if (Product.priceText != null)
        {
            Product.priceText.Value = price >= 0 ? price.ToString(CultureInfo.InvariantCulture) : "-";
        }
        Product.PurchaseStatus = status;
        Product.PriceTag?.SetActive(!status);
    }
}
