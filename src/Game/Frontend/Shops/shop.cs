using System.Globalization;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>
/// The pet-supply shop: treats, balls and food for its own balance "coins", which gets a start bonus
/// each time the shop starts. A purchase takes the coins and adds the item in one group of saved keys,
/// flushed at once; too few coins shows the <see cref="go"/> notice for three seconds instead.
/// </summary>
public class shop : Component
{
    public const int StartBonus = 500;
    public const int TreatPrice = 100;
    public const int BallPrice = 50;
    public const int FoodPrice = 30;
    public const float NoticeSeconds = 3f;

    public Text? coins;
    public Text? treats;
    public Text? ball;
    public Text? food;
    /// <summary>Shown when the balance is too low.</summary>
    public SceneObject? go;
    /// <summary>Shown after a purchase.</summary>
    public SceneObject? showpanel;

    protected override void BeforeFirstFrame() =>
        Game.Prefs.SetInt(SavedKeys.PetCoins, CoinBalance.Add(Game.Prefs.GetInt(SavedKeys.PetCoins), StartBonus));

    protected override void Tick()
    {
        ShowKey(coins, SavedKeys.PetCoins);
        ShowKey(treats, SavedKeys.Treats);
        ShowKey(ball, SavedKeys.Balls);
        ShowKey(food, SavedKeys.Food);
    }

    public void buy() => Buy(TreatPrice, SavedKeys.Treats);

    public void ball1() => Buy(BallPrice, SavedKeys.Balls);

    public void food1() => Buy(FoodPrice, SavedKeys.Food);

    public IEnumerator<Wait> abc()
    {
        go?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        go?.SetActive(false);
    }

    public IEnumerator<Wait> abc1()
    {
        showpanel?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        showpanel?.SetActive(false);
    }

    private void Buy(int price, string item)
    {
        int balance = Game.Prefs.GetInt(SavedKeys.PetCoins);
        int owned = Game.Prefs.GetInt(item);
        // A count already at the most a number holds could not grow: the coins stay where they are.
        if (!CoinBalance.CanPay(balance, price) || owned == int.MaxValue)
        {
            StartRoutine(abc());
            return;
        }
        Game.Prefs.WriteTogether(g =>
        {
            g.SetInt(SavedKeys.PetCoins, balance - price);
            g.SetInt(item, CoinBalance.Add(owned, 1));
        });
        Game.Prefs.Flush();
        StartRoutine(abc1());
    }

    private void ShowKey(Text? label, string key)
    {
        if (label != null)
        {
            label.Value = Game.Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }
    }
}
