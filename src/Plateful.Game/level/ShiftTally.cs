namespace Plateful.Game.Level;

/// <summary>
/// The shift in figures, counted where the level already decides each event (a payment, a refused delivery, a
/// customer out of patience, a burnt item, a trash loss) and shown when the shift is looked back on. Class-wide,
/// reset with the level state; counting stops once the level has finished, so the figures are the shift's own.
/// </summary>
public static class ShiftTally
{
    static double waitedSum;

    /// <summary>Goes up with every change of the figures, so what shows them can tell when to write them again.</summary>
    public static int Version { get; private set; }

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
        Version++;
    }

    /// <summary>Whether an event is counted (only while the level runs); one that is changes the figures.</summary>
    static bool Count()
    {
        if (MainGameController.gameIsFinished) return false;
        Version++;
        return true;
    }

    public static void CustomerServed(double waitedSeconds)
    {
        if (!Count()) return;
        Served++;
        waitedSum += waitedSeconds;
    }

    public static void WrongOrder(int missed)
    {
        if (!Count()) return;
        Lost++;
        WrongOrders++;
        MissedToWrongOrders += missed;
    }

    public static void OutOfPatience()
    {
        if (Count()) Lost++;
    }

    public static void ItemBurnt()
    {
        if (Count()) Burnt++;
    }

    public static void TrashedFor(int loss)
    {
        if (!Count()) return;
        Trashed++;
        TrashLoss += loss;
    }
}
