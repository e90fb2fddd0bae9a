using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>
/// The shift in figures, counted where the level already decides each event (a payment, a refused delivery, a
/// customer out of patience, a burnt item, a trash loss) and shown when the shift is looked back on. Class-wide
/// (kept by the world), reset with the level state; counting stops once the level has finished, so the figures are the shift's own.
/// </summary>
public static class ShiftTally
{
    sealed class Figures
    {
        public double waitedSum;
        public int version, served, lost, wrongOrders, missedToWrongOrders, burnt, trashed, trashLoss;
    }

    static Figures F => World.Current.Session<Figures>();

    /// <summary>Goes up with every change of the figures, so what shows them can tell when to write them again.</summary>
    public static int Version => F.version;

    /// <summary>Customers who paid.</summary>
    public static int Served => F.served;
    /// <summary>Customers who left without paying: refused a wrong delivery, or ran out of patience.</summary>
    public static int Lost => F.lost;
    /// <summary>Wrong deliveries (each sends its customer away unpaid).</summary>
    public static int WrongOrders => F.wrongOrders;
    /// <summary>What the customers sent away by a wrong delivery would have paid at that moment.</summary>
    public static int MissedToWrongOrders => F.missedToWrongOrders;
    public static int Burnt => F.burnt;
    /// <summary>Plate loads and burnt items thrown away, and what they cost.</summary>
    public static int Trashed => F.trashed;
    public static int TrashLoss => F.trashLoss;

    /// <summary>Seconds from walking in to paying, over the customers served; 0 before the first.</summary>
    public static double AverageWait => F.served > 0 ? F.waitedSum / F.served : 0;

    public static void Reset()
    {
        var f = F;
        f.served = f.lost = f.wrongOrders = f.missedToWrongOrders = f.burnt = f.trashed = f.trashLoss = 0;
        f.waitedSum = 0;
        f.version++;
    }

    /// <summary>The figures to count an event in (only while the level runs); one that is changes them.</summary>
    static Figures? Counting()
    {
        if (MainGameController.gameIsFinished) return null;
        var f = F;
        f.version++;
        return f;
    }

    public static void CustomerServed(double waitedSeconds)
    {
        if (Counting() is not { } f) return;
        f.served++;
        f.waitedSum += waitedSeconds;
    }

    public static void WrongOrder(int missed)
    {
        if (Counting() is not { } f) return;
        f.lost++;
        f.wrongOrders++;
        f.missedToWrongOrders += missed;
    }

    public static void OutOfPatience()
    {
        if (Counting() is { } f) f.lost++;
    }

    public static void ItemBurnt()
    {
        if (Counting() is { } f) f.burnt++;
    }

    public static void TrashedFor(int loss)
    {
        if (Counting() is not { } f) return;
        f.trashed++;
        f.trashLoss += loss;
    }
}
