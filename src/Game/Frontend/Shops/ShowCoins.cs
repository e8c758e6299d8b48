using System.Globalization;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>
/// Shows "Coins" on its label. Coins that arrive (an advert, a prize) are counted up to the new balance
/// over <see cref="CountSeconds"/> of real time, so the player sees them come in; a payment shows at once.
/// </summary>
public class ShowCoins : Component
{
    public const float CountSeconds = 0.8f;

    public Text? CoinsCounter;

    private double _shown = double.NaN;
    private double _rate;

    /// <summary>The number the label shows now.</summary>
    public int Shown => double.IsNaN(_shown) ? 0 : (int)_shown;

    protected override void Created()
    {
        if (!Game.Prefs.HasKey(SavedKeys.Coins))
        {
            Game.Prefs.SetInt(SavedKeys.Coins, 0);
        }
        CoinsCounter ??= GetComponent<Text>();
    }

    protected override void Tick()
    {
        if (!Game.Prefs.HasKey(SavedKeys.Coins))
        {
            return;
        }
        int balance = Game.Prefs.GetInt(SavedKeys.Coins);
        if (double.IsNaN(_shown) || balance < _shown)
        {
            _shown = balance;
        }
        else if (balance > _shown)
        {
            // The pace is set by what is left to count, so any amount takes about the same time.
            _rate = Math.Max(_rate, (balance - _shown) / CountSeconds);
            _shown = Math.Min(balance, _shown + _rate * Clock.RealDelta);
        }
        if (_shown >= balance)
        {
            _rate = 0;
        }
        if (CoinsCounter != null)
        {
            CoinsCounter.Value = ((int)_shown).ToString(CultureInfo.InvariantCulture);
        }
    }
}
