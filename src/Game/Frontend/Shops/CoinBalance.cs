namespace Wildpath.Game.Frontend.Shops;

/// <summary>
/// Arithmetic of saved balances and counts: a sum stops at the integer maximum instead of wrapping to a
/// negative number, and nothing goes below 0. A price is paid only from a balance at least as large.
/// </summary>
public static class CoinBalance
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    /// <summary>A balance equal to the price is enough; a negative price is no price at all.</summary>
    public static bool CanPay(int balance, int price) => price >= 0 && balance >= price;
}
