using Plateful.Engine;

namespace Plateful.Game.State;

/// <summary>One kitchen upgrade: its key number ("shopItem-" + n), its price in coins, the money it adds to every
/// paid order, its name in the shop and its picture in the shop and in every kitchen's dining room.</summary>
public sealed record Upgrade(int Index, int Price, int Bonus, string Name, string Picture);

/// <summary>
/// The kitchen upgrades: the one table that the shop (names, prices, bonus texts, pictures), the payment of an order
/// and the kitchens' dining rooms read. Upgrade n shows as the n-th upgrade object of every game scene.
/// </summary>
public static class ShopUpgrades
{
    /// <summary>Prices rise with the bonuses, and the first is within a first level's prize.</summary>
    public static readonly Upgrade[] All =
    {
        new(1, 100, 2, "Potted Plant", "kitchen/upgrade_plant"),
        new(2, 300, 5, "Neon Sign", "kitchen/upgrade_neon"),
        new(3, 600, 8, "Wall Clock", "kitchen/upgrade_clock"),
    };

    public static bool Bought(Upgrade u) => SettingsStore.GetInt(Keys.ShopItem(u.Index)) == 1;

    /// <summary>What the bought upgrades add to a paid order.</summary>
    public static int BonusOfBought()
    {
        int sum = 0;
        foreach (var u in All)
            if (Bought(u)) sum += u.Bonus;
        return sum;
    }
}
