using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>The coin balance as the money screens read and show it.</summary>
public static class Coins
{
    /// <summary>The stored balance. A value no prize or purchase can leave (below 0) is used as it is, and said.</summary>
    public static int Read()
    {
        int balance = Stored.Int(Keys.PlayerMoney);
        if (balance < 0) Log.Write($"Coins: the stored balance is {Text(balance)}, below 0; shown and used as it is");
        return balance;
    }

    /// <summary>The balance plus a pack's coins or a prize, stopping at the storable limits instead of wrapping round.</summary>
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        if (sum is >= int.MinValue and <= int.MaxValue) return (int)sum;
        int limit = sum > int.MaxValue ? int.MaxValue : int.MinValue;
        Log.Write($"Coins: the balance stops at {Text(limit)}");
        return limit;
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
