using System.Globalization;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>
/// One list of the outfit shop (hats, masks or coats of one animal): a button per item, built when the
/// list is created; a tap previews the item, and on an owned one makes it the worn item of the list's
/// slot; the buy button buys the previewed item with "Coins". Ownership and the remembered selection
/// live in the saved keys ItemName + index and ItemName + "SelectedIndex"; item 0 is owned from the
/// start and never sold. A purchase takes the coins and gives the item in one group of saved keys,
/// flushed before it counts, so no kill can take the one without the other.
/// </summary>
public class ItemManager : Component
{
    public static readonly Color SelectedTint = new(0.6f, 0.6f, 0.6f);

    public Text? Title;
    /// <summary>Parent of the buttons; its first child is not an item (item i is child i + 1).</summary>
    public SceneObject? Container;
    public Template? ItemPrefab;
    public string ItemName = "";
    /// <summary>The price of each item in "Coins"; the content check wants one per icon, none negative.</summary>
    [Limit(0, int.MaxValue, What = "a price in coins")]
    [Covers(nameof(sprite))]
    public int[] ItemPrice = Array.Empty<int>();
    public int SelectedIndex;
    public Button? BuyButton;
    [RuntimeState] public SceneObject[] ItemGameObject = Array.Empty<SceneObject>();
    public Sprite[] sprite = Array.Empty<Sprite>();
    public SceneObject[] IapItems = Array.Empty<SceneObject>();
    public SceneObject[] lapItem1 = Array.Empty<SceneObject>();
    public bool facemaskboy;
    public bool textureboy;
    public bool texturegirl;
    public bool Hatboy;
    public bool Hatgirl;
    public bool facemaskgirl;

    protected override void Created()
    {
        string remembered = SavedKeys.ItemSelected(ItemName);
        if (!Game.Prefs.HasKey(remembered))
        {
            Game.Prefs.WriteTogether(g =>
            {
                g.SetInt(remembered, 0);
                g.SetInt(SavedKeys.ItemOwned(ItemName, 0), 1);
            });
        }
        if (ItemPrice.Length < sprite.Length)
        {
            Game.Log.Warn($"Item list '{ItemName}' has {ItemPrice.Length} prices for {sprite.Length} items; the items without one are not for sale");
        }
        SelectedIndex = Game.Prefs.GetInt(remembered);
        if (SelectedIndex < 0 || SelectedIndex >= sprite.Length)
        {
            Game.Log.Warn(string.Format(CultureInfo.InvariantCulture,
                "Saved \"{0}\" is {1}, not an item from 0 to {2}; item 0 is shown", remembered, SelectedIndex, sprite.Length - 1));
            SelectedIndex = 0;
        }
        SetUpStartItems();
        DeselectItems(SelectedIndex);
        if (Title != null)
        {
            Title.Value = ItemName;
        }
        SetBuyable(false);
    }

    public void SetUpStartItems()
    {
        ItemGameObject = new SceneObject[sprite.Length];
        Game.Prefs.WriteTogether(g =>
        {
            for (int i = 0; i < sprite.Length; i++)
            {
                if (!Game.Prefs.HasKey(SavedKeys.ItemOwned(ItemName, i)))
                {
                    g.SetInt(SavedKeys.ItemOwned(ItemName, i), 0);
                }
            }
        });
        for (int i = 0; i < sprite.Length; i++)
        {
            if (ItemPrefab == null || Container == null)
            {
                break;
            }
            SceneObject button = Game.Spawn(ItemPrefab.Prototype, Container);
            button.Name = "Item " + i.ToString(CultureInfo.InvariantCulture);
            ItemGameObject[i] = button;
            int index = i;
            button.GetComponent<Button>()?.OnClick.AddListener(() => ItemSelected(index));
            button.GetComponent<MyItem>()?.SetUpProduct(sprite[i], PriceOf(i), IsOwned(i));
        }
    }

    public void ItemSelected(int Index)
    {
        if (Index < 0 || Index >= sprite.Length)
        {
            return;
        }
        SelectedIndex = Index;
        if (Index != 0 && !IsOwned(Index))
        {
            SetBuyable(PriceOf(Index) >= 0);
            DeselectItems(Index);
        }
        else
        {
            SetBuyable(false);
            Game.Prefs.SetInt(SavedKeys.ItemSelected(ItemName), Index);
            DeselectItems(Index);
        }
    }

    public void BuySelectedItem()
    {
        int index = SelectedIndex;
        int coins = Game.Prefs.GetInt(SavedKeys.Coins);
        int price = PriceOf(index);
        if (index > 0 && index < sprite.Length && !IsOwned(index) && CoinBalance.CanPay(coins, price))
        {
            Log("item purchased");
            ItemGameObject[index]?.GetComponent<MyItem>()?.SetUpProduct(sprite[index], price, true);
            Game.Prefs.WriteTogether(g =>
            {
                g.SetInt(SavedKeys.Coins, coins - price);
                g.SetInt(SavedKeys.ItemOwned(ItemName, index), 1);
            });
            Game.Prefs.Flush();
            SetBuyable(false);
        }
        DeselectItems(index);
    }

    public void DeselectItems(int selected)
    {
        if (Container != null)
        {
            for (int i = 0; i < Container.Children.Count; i++)
            {
                if (Container.Children[i].GetComponent<Image>() is Image image)
                {
                    image.Color = i == selected + 1 ? SelectedTint : Color.White;
                }
            }
        }
        if (IsOwned(selected))
        {
            WriteWorn(selected);
        }
        Show(IapItems, selected);
        Show(lapItem1, selected);
        // Whatever else shows the list's items (the coat on the stage) hears of the preview.
        SendMessage("PreviewItem", selected);
    }

    /// <summary>Item 0 is owned whatever its key says; others when their key is not 0.</summary>
    public bool IsOwned(int index) =>
        index == 0 || (index > 0 && index < sprite.Length && Game.Prefs.GetInt(SavedKeys.ItemOwned(ItemName, index)) != 0);

    /// <summary>The item's price, or -1 for an item the price list does not reach.</summary>
    public int PriceOf(int index) => index >= 0 && index < ItemPrice.Length ? ItemPrice[index] : -1;

    private void WriteWorn(int selected)
    {
        (bool Flag, string Key)[] slots =
        {
            (textureboy, SavedKeys.MaleCoat), (texturegirl, SavedKeys.FemaleCoat), (Hatboy, SavedKeys.MaleHat),
            (facemaskboy, SavedKeys.MaleMask), (Hatgirl, SavedKeys.FemaleHat), (facemaskgirl, SavedKeys.FemaleMask),
        };
        Game.Prefs.WriteTogether(g =>
        {
            foreach ((bool flag, string key) in slots)
            {
                if (flag)
                {
                    g.SetInt(key, selected);
                }
            }
        });
    }

    private static void Show(SceneObject[] items, int selected)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.SetActive(false);
        }
        if (selected >= 0 && selected < items.Length)
        {
            items[selected]?.SetActive(true);
        }
    }

    private void SetBuyable(bool on)
    {
        if (BuyButton != null)
        {
            BuyButton.Interactable = on;
        }
    }
}
