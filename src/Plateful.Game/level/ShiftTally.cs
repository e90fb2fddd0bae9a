namespace Plateful.Game.Level;

/// <summary>
/// The shift in figures, counted where the level already decides each event (a payment, a refused delivery, a
/// customer out of patience, a burnt item, a trash loss) and shown when the shift is looked back on. Class-wide,
/// reset with the level state; counting stops once the level has finished, so the figures are the shift's own.
/// </summary>
public static class ShiftTally
{
    static double waitedSum;

    /// <summary>Customers who paid.</summary>
    public static int Served { get; private set; }
    /// <summary>Customers who left without paying: refused a wrong delivery, or ran out of patience.</summary>
    public static int Lost { get; private set; }
    /// <summary>Wrong deliveries (each sends its customer away unpaid).</summary>
    public static int WrongOrders { get; private set; }
    /// <summary>What the customers sent away by a wrong delivery would have paid at that moment.</summary>
    public static int MissedToWrongOrders { get; private set; }
    public static int Burnt { get; private set; }
    /// <summary>Plate loads and burnt items thrown away, and what they cost.</summary>
    public static int Trashed { get; private set; }
    public static int TrashLoss { get; private set; }

    /// <summary>Seconds from walking in to paying, over the customers served; 0 before the first.</summary>
    public static double AverageWait => Served > 0 ? waitedSum / Served : 0;

    public static void Reset()
    {
        Served = Lost = WrongOrders = MissedToWrongOrders = Burnt = Trashed = TrashLoss = 0;
        waitedSum = 0;
    }

    static bool Counting => !MainGameController.gameIsFinished;

    public static void CustomerServed(double waitedSeconds)
    {
        if (!Counting) return;
        Served++;
        waitedSum += waitedSeconds;
    }

    public static void WrongOrder(int missed)
    {
        if (!Counting) return;
        Lost++;
        WrongOrders++;
        MissedToWrongOrders += missed;
    }

    public static void OutOfPatience()
    {
        if (Counting) Lost++;
    }

    public static void ItemBurnt()
    {
        if (Counting) Burnt++;
    }

    public static void TrashedFor(int loss)
    {
        if (!Counting) return;
        Trashed++;
        TrashLoss += loss;
    }
}
